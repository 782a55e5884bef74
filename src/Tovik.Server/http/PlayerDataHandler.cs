using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using Tovik.Server.Identity;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Server.Http;

/// <summary>
/// The player's data: with a bearer id token, a one-time link to the data page or the deletion
/// itself; without one, the page at that link and its form. Links start with <paramref name="linkBase"/>,
/// never with the request's Host header, which the client writes.
/// </summary>
public sealed class PlayerDataHandler(PlayerDataRules rules, IdTokens idTokens, Func<Uri> linkBase)
{
    public const string PagePath = "/privacy/data";

    /// <summary>Answers the address of the player's data page, valid for a few minutes and for one deletion.</summary>
    public async Task PageAddressAsync(HttpContext context)
    {
        if (await PlayerAsync(context) is not { } userId || await BodyReader.ReadAsync(context) is null)
        {
            return;
        }

        var code = await rules.IssueCodeAsync(userId);
        await JsonText.WriteAsync(context, StatusCodes.Status201Created, new JObject
        {
            ["url"] = new Uri(linkBase(), PagePath.TrimStart('/') + "?code=" + Uri.EscapeDataString(code)).AbsoluteUri,
            ["expires_in"] = (long)rules.CodeLifetime.TotalSeconds,
        });
    }

    /// <summary>What is held on the signed-in player, kind by kind.</summary>
    public async Task HeldAsync(HttpContext context)
    {
        if (await PlayerAsync(context) is not { } userId)
        {
            return;
        }

        var held = await rules.CountAsync(userId);
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject { ["held"] = Counts(held) });
    }

    /// <summary>Deletes everything on the signed-in player; a repeat answers zeros.</summary>
    public async Task DeleteAsync(HttpContext context)
    {
        if (await PlayerAsync(context) is not { } userId)
        {
            return;
        }

        var deleted = await rules.DeleteAsync(userId);
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject { ["deleted"] = Counts(deleted) });
    }

    public async Task ShowPageAsync(HttpContext context)
    {
        var code = context.Request.Query["code"].ToString();
        var (state, held) = await rules.ViewAsync(code);
        await HtmlAsync(context, state, state == DataCodeState.Live ? PlayerDataPage.Held(code, held) : PlayerDataPage.Refused(state));
    }

    public async Task DeleteFromPageAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType || !BodyReader.NamesUtf8OrNoCharset(context.Request.ContentType))
        {
            context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }

        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var (state, deleted) = await rules.DeleteWithCodeAsync(form["code"].ToString());
        await HtmlAsync(context, state, state == DataCodeState.Live ? PlayerDataPage.Deleted(deleted) : PlayerDataPage.Refused(state));
    }

    private static JObject Counts(PlayerDataCounts counts)
    {
        var json = new JObject();
        foreach (var (kind, count) in counts.ByKind())
        {
            json[kind] = count;
        }
        return json;
    }

    private static Task HtmlAsync(HttpContext context, DataCodeState state, string html)
    {
        var response = context.Response;
        response.StatusCode = state switch
        {
            DataCodeState.Live => StatusCodes.Status200OK,
            DataCodeState.Unknown => StatusCodes.Status404NotFound,
            _ => StatusCodes.Status410Gone,
        };
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        response.Headers.XFrameOptions = "DENY";
        response.Headers["Referrer-Policy"] = "no-referrer";
        return response.WriteAsync(html, context.RequestAborted);
    }

    /// <summary>The signed-in player's address, or null after answering 401.</summary>
    private async Task<string?> PlayerAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && idTokens.TryValidate(header["Bearer ".Length..].Trim(), out var email))
        {
            return email;
        }

        context.Response.Headers.WWWAuthenticate = "Bearer";
        await JsonText.WriteAsync(context, StatusCodes.Status401Unauthorized, new JObject { ["error"] = "a valid id token is required" });
        return null;
    }
}
