/*
 * Serves the policy text to callers that pass Basic authentication, choosing the answer by
 * req_type. When ReadBodyAsync yields null, nothing further is written here.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace Tovik.Server.Http;

/// <summary>The content endpoint: plain JSON, its own Basic authentication, the privacy policy.</summary>
public sealed class ContentHandler(BasicCredentials credentials, string policyName, string policyContent)
{
    public async Task HandleAsync(HttpContext context)
    {
        if (await credentials.ReadBodyAsync(context, "content") is not { } body)
        {
            return;
        }

        // A body that parses to null and a req_type that is missing or not a string share one
        // code, WrongBodyData. Refusals keep status 200, so a client has to look at error and not
        // at the status.
        var form = JsonText.ParseObject(body);
        var answer = form?["req_type"] is not JValue { Type: JTokenType.String } type
            ? Failure(Error.Type.WrongBodyData)
            : (string?)type == RequestType.TOVIK_POLICY
                ? new JObject
                {
                    ["error"] = 0,
                    ["message"] = "",
                    ["data"] = new JObject { ["name"] = policyName, ["content"] = policyContent },
                }
                : Failure(Error.Type.RequestTypeNotFound);
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, answer);
    }

    private static JObject Failure(Error.Type code) => new()
    {
        ["error"] = (int)code,
        ["message"] = code.ToString(),
        ["data"] = new JObject(),
    };
}
