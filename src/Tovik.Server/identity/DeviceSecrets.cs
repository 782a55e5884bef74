using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Identity;
using Tovik.Server.Storage;

namespace Tovik.Server.Identity;

/// <summary>
/// Salted, slow hashes of device secrets, so the store never holds a secret itself. A hash is
/// kept in <see cref="PasswordHasher{TUser}"/>'s layout, whose leading bytes name the format,
/// the function and its rounds, so the rounds can be raised later and older hashes still read.
/// Accounts made before that layout hold a bare PBKDF2-SHA256 hash with the salt in its own
/// column; they are read as they are and rewritten at their next successful sign-in.
/// </summary>
public static class DeviceSecrets
{
    private const int LegacyIterations = 100_000;
    private const int LegacyHashBytes = 32;

    private static readonly PasswordHasher<AccountRecord> _hasher = new();

    /// <summary>The hash to keep for a new secret; the account's own salt column stays empty.</summary>
    public static byte[] Hash(string secret) => Convert.FromBase64String(_hasher.HashPassword(null!, secret));

    public static SecretCheck Check(string secret, AccountRecord account)
    {
        if (account.Salt.Length > 0)
        {
            var legacy = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), account.Salt, LegacyIterations, HashAlgorithmName.SHA256, LegacyHashBytes);
            return CryptographicOperations.FixedTimeEquals(legacy, account.SecretHash) ? SecretCheck.MatchesOutdated : SecretCheck.Wrong;
        }

        return _hasher.VerifyHashedPassword(null!, Convert.ToBase64String(account.SecretHash), secret) switch
        {
            PasswordVerificationResult.Success => SecretCheck.Matches,
            PasswordVerificationResult.SuccessRehashNeeded => SecretCheck.MatchesOutdated,
            _ => SecretCheck.Wrong,
        };
    }
}
