using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tovik.Server.Http;

/// <summary>Checks an HTTP Basic "Authorization" header against one user name and password.</summary>
public sealed class BasicCredentials(string username, string password)
{
    // Compared as hashes so the comparison takes the same time whatever the lengths.
    private readonly byte[] _expected = SHA256.HashData(Encoding.Latin1.GetBytes(username + ":" + password));

    public bool Accepts(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        // Decoded and hashed on the stack: every game request passes here.
        var encoded = header.AsSpan("Basic ".Length).Trim();
        var most = (encoded.Length / 4 * 3) + 3;
        Span<byte> given = most <= 1024 ? stackalloc byte[most] : new byte[most];
        if (!Convert.TryFromBase64Chars(encoded, given, out var length))
        {
            return false;
        }

        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(given[..length], hash);
        return CryptographicOperations.FixedTimeEquals(hash, _expected);
    }

    /// <summary>
    /// The body of an authenticated request, or null after answering 401 (before anything of
    /// the body is read) or a status of <see cref="BodyReader"/>.
    /// </summary>
    public async Task<byte[]?> ReadBodyAsync(HttpContext context, string realm)
    {
        if (!Accepts(context.Request))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            context.Response.Headers.WWWAuthenticate = $"Basic realm=\"{realm}\", charset=\"ISO-8859-1\"";
            return null;
        }

        return await BodyReader.ReadAsync(context);
    }
}
