using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Tovik.Server.Http;

/// <summary>
/// Reads request bodies: JSON only, up to a fixed size. A body that cannot be read (too slow,
/// broken chunks, too large, another media type) is answered with its status and one warning
/// line, never with an exception that would reach the host.
/// </summary>
public static class BodyReader
{
    /// <summary>The largest body any endpoint accepts.</summary>
    public const int Limit = 64 * 1024;

    /// <summary>The body's bytes (empty when there is none), or null after answering 415, 413, 408 or 400.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext context)
    {
        var request = context.Request;
        var hasBody = context.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody ?? request.ContentLength > 0;
        if (hasBody && !IsJson(request.ContentType))
        {
            context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return null;
        }

        if (request.ContentLength > Limit)
        {
            await TooLargeAsync(context);
            return null;
        }

        try
        {
            if (request.ContentLength is { } length)
            {
                // The length is known and within the limit: read straight into a buffer of that size.
                return await ReadExactlyAsync(request.Body, new byte[length], context.RequestAborted);
            }

            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > Limit)
                {
                    await TooLargeAsync(context);
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
        catch (BadHttpRequestException e)
        {
            // Slow bodies (408) and broken chunked bodies (400) land here; the reason is Kestrel's own text.
            context.Response.StatusCode = e.StatusCode;
            if (e.StatusCode != StatusCodes.Status413PayloadTooLarge)
            {
                Logger(context).LogWarning("Refused the body of {Method} {Path} with {Status}: {Reason}", request.Method, request.Path, e.StatusCode, e.Message);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            // The client went away mid-body; there is nobody to answer.
            return null;
        }
    }

    // The server ends a body at its declared length, so fewer bytes only come from a body cut short.
    private static async Task<byte[]> ReadExactlyAsync(Stream body, byte[] buffer, CancellationToken cancellationToken)
    {
        var filled = 0;
        int read;
        while (filled < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(filled), cancellationToken)) > 0)
        {
            filled += read;
        }

        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>
    /// Answers 413 at once and closes the connection: the rest of the body is never read, and
    /// sending the answer before the server gives up on the connection keeps it from being lost.
    /// </summary>
    private static async Task TooLargeAsync(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
        context.Response.Headers.Connection = "close";
        await context.Response.CompleteAsync();
    }

    /// <summary>Whether a Content-Type names JSON, in UTF-8 when it names a charset at all.</summary>
    public static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var media)
        && media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        && IsUtf8(media);

    /// <summary>Whether a Content-Type names no charset or UTF-8: bodies are read as UTF-8, so any other would be misread.</summary>
    public static bool NamesUtf8OrNoCharset(string? contentType) =>
        !MediaTypeHeaderValue.TryParse(contentType, out var media) || IsUtf8(media);

    private static bool IsUtf8(MediaTypeHeaderValue media) =>
        !media.Charset.HasValue
        || media.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)
        || media.Charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);

    private static ILogger Logger(HttpContext context) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(BodyReader).FullName!);
}
