/*
 * Issues and checks signed tokens without storing any, so validity rests on the key, the
 * configured issuer and audience, and the clock. Issue joins header and claims, and Sign computes
 * the HMAC over that exact text. TryValidate recomputes it over the received parts and reads the
 * claims only once the signature matches. Both directions share the unpadded base64url helpers.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Tovik.Server.Identity;

/// <summary>
/// The games-services id tokens: compact JWTs signed with HMAC-SHA256, carrying the e-mail,
/// the audience (the game id), the issuer and an expiry. Only HS256 is accepted.
/// </summary>
public sealed class IdTokens(byte[] key, string issuer, string audience, TimeSpan lifetime, TimeProvider clock)
{
    private static readonly string _header = Base64Url("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8);

    public TimeSpan Lifetime => lifetime;

    public string Issue(string email)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var claims = new JObject
        {
            ["iss"] = issuer,
            ["sub"] = email,
            ["email"] = email,
            ["aud"] = audience,
            ["iat"] = now,
            ["exp"] = now + (long)lifetime.TotalSeconds,
        };
        // The signature covers the encoded text, not the JSON, so validation never has to
        // reproduce this serialization.
        var body = _header + "." + Base64Url(Encoding.UTF8.GetBytes(claims.ToString(Newtonsoft.Json.Formatting.None)));
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>The e-mail of a token that is well formed, signed with our key, for our game and unexpired.</summary>
    public bool TryValidate(string? token, out string email)
    {
        // Stays empty on each refusal before the claims are accepted; callers should use it only
        // when the result is true.
        email = "";
        var parts = token?.Split('.');
        if (parts is not { Length: 3 })
        {
            return false;
        }

        try
        {
            var header = JObject.Parse(Encoding.UTF8.GetString(FromBase64Url(parts[0])));
            if ((string?)header["alg"] != "HS256")
            {
                return false;
            }

            var signature = FromBase64Url(parts[2]);
            // Compares in constant time, so timing does not reveal how many leading bytes matched;
            // a signature of another length is simply unequal.
            if (!CryptographicOperations.FixedTimeEquals(signature, Sign(parts[0] + "." + parts[1])))
            {
                return false;
            }

            var claims = JObject.Parse(Encoding.UTF8.GetString(FromBase64Url(parts[1])));
            var expiry = claims["exp"];
            // The expiry second itself is already too late: issued at 1000 with a 3600-second
            // lifetime, a token passes at 4599 and fails at 4600.
            if (expiry?.Type != JTokenType.Integer || (long)expiry <= clock.GetUtcNow().ToUnixTimeSeconds())
            {
                return false;
            }

            if ((string?)claims["iss"] != issuer || (string?)claims["aud"] != audience || claims["email"]?.Type != JTokenType.String)
            {
                return false;
            }

            email = (string)claims["email"]!;
            return email.Length > 0;
        }
        catch (Exception e) when (e is FormatException or Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
        {
            return false;
        }
    }

    private byte[] Sign(string text) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(text));

    private static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding Base64Url trimmed: a 32-byte signature is 43 characters, remainder
        // 3, so one "=" makes 44. Remainder 1 cannot encode whole bytes.
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException("Not base64url.") };
        return Convert.FromBase64String(padded);
    }
}
