/*
 * Translates HTTP requests for accounts, sign-in, achievements, names, leaderboards and replays
 * into calls on GamesServicesRules, and their results into JSON or record bytes. A handler checks
 * in a fixed order (bearer token, known id, body, field) and stops at the first failure. The
 * helpers return null once an error has been answered, so a handler that gets null must return
 * without writing. Account creation and sign-in take no token; sign-in hands out the one the
 * others require. A valid token may belong to an account that is gone, which the rules report as
 * null and the handlers answer with 401.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using Tovik.Server.Identity;
using Tovik.Server.Rules;

namespace Tovik.Server.Http;

/// <summary>
/// The games-services stand-in under /games/v1/: accounts made by the server, sign-in
/// answering id tokens, and, with a bearer id token, achievement progress and leaderboards.
/// </summary>
public sealed partial class GamesServicesHandler(
    GamesServicesRules rules, IdTokens idTokens, IReadOnlySet<string> achievementIds, IReadOnlySet<string> leaderboardIds)
{
    /// <summary>
    /// The upper limit for top in BoardAsync, which also puts it into the error text.
    /// </summary>
    private const int MaxTop = 100;

    // The achievements in the order the list answers them, sorted once rather than on every request.
    private readonly string[] _achievementsInOrder = [.. achievementIds.Order(StringComparer.Ordinal)];

    /// <summary>
    /// Asks for exactly one @ with no white space: 1 to 64 characters before it and 1 to 190 after.
    /// It does not ask for a dot, and it expects text that is already trimmed.
    /// </summary>
    [GeneratedRegex(@"^[^@\s]{1,64}@[^@\s]{1,190}$")]
    private static partial Regex EmailShape();

    /// <summary>Makes an account and answers its address and device secret; a body {"language":"es"} makes its name in Spanish.</summary>
    public async Task CreateAccountAsync(HttpContext context)
    {
        if (await BodyReader.ReadAsync(context) is not { } bytes)
        {
            return;
        }

        // The body is optional, and the language never causes a refusal: an empty body, a missing
        // or non-text language and any value other than exactly "es" all give English.
        var language = bytes.Length > 0 && JsonText.ParseObject(bytes)?["language"] is JValue { Type: JTokenType.String } asked && (string?)asked == "es" ? "es" : "en";
        var account = await rules.CreateAccountAsync(language);
        // No other answer here contains the device secret, and SignInAsync demands it, so the
        // client has to keep it from this one.
        await JsonText.WriteAsync(context, StatusCodes.Status201Created, new JObject
        {
            ["email"] = account.Email,
            ["device_secret"] = account.DeviceSecret,
        });
    }

    public async Task SignInAsync(HttpContext context)
    {
        var body = await ReadAsync(context);
        if (body is null)
        {
            return;
        }

        if (body["email"] is not JValue { Type: JTokenType.String } emailToken
            || body["device_secret"] is not JValue { Type: JTokenType.String } secretToken)
        {
            await FailAsync(context, StatusCodes.Status400BadRequest, "email and device_secret are required texts");
            return;
        }

        // The address is normalised before both the shape check and the lookup, so letter case and
        // surrounding spaces do not matter. The secret is used exactly as sent.
        var email = ((string)emailToken!).Trim().ToLowerInvariant();
        var secret = (string)secretToken!;
        // Lengths of 8 and 512 both pass. Checked here so that text of the wrong shape never
        // reaches the rules.
        if (!EmailShape().IsMatch(email) || secret.Length is < 8 or > 512)
        {
            await FailAsync(context, StatusCodes.Status400BadRequest, "not an e-mail address, or a device secret of 8 to 512 characters");
            return;
        }

        // Null stands for an unknown account and a wrong secret alike, and the answer does not
        // tell the client which it was.
        var token = await rules.SignInAsync(email, secret);
        if (token is null)
        {
            await FailAsync(context, StatusCodes.Status401Unauthorized, "no such account, or another device secret");
            return;
        }

        // The lifetime is given in whole seconds; the cast drops any fraction.
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject
        {
            ["id_token"] = token,
            ["expires_in"] = (long)idTokens.Lifetime.TotalSeconds,
        });
    }

    public async Task ReportProgressAsync(HttpContext context, string id)
    {
        // The order matters: the body is read only after the token and the id have passed.
        // Whichever call yields null has already answered.
        if (await PlayerAsync(context, id, achievementIds) is not { } email || await ReadAsync(context) is not { } body)
        {
            return;
        }

        // Json.NET marks whole numbers of any size as Integer, so the kind alone does not prove
        // the value fits. 3000000000 passes the first test and is stopped by FitsInt, while 1.0 is
        // a Float and fails at once.
        if (body["progress"] is not JValue { Type: JTokenType.Integer } progress || !FitsInt((JValue)progress, out var value) || value < 0)
        {
            await FailAsync(context, StatusCodes.Status400BadRequest, "progress must be a whole number from 0");
            return;
        }

        if (await rules.ReportProgressAsync(email, id, value) is not { } state)
        {
            await FailAsync(context, StatusCodes.Status401Unauthorized, "the account was deleted");
            return;
        }

        // Shows the state the rules returned and not the number that was sent.
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject
        {
            ["achievement_id"] = state.Id,
            ["progress"] = state.Progress,
            ["unlocked"] = state.Unlocked,
        });
    }

    /// <summary>Every achievement of the game with the player's progress, unlocked or not.</summary>
    public async Task AchievementsAsync(HttpContext context)
    {
        if (await BearerAsync(context) is not { } email)
        {
            return;
        }

        // The whole sorted list is passed in because the rules need to be told which achievements
        // exist, including those the player has not started.
        if (await rules.AchievementsAsync(email, _achievementsInOrder) is not { } states)
        {
            await FailAsync(context, StatusCodes.Status401Unauthorized, "the account was deleted");
            return;
        }

        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject
        {
            ["achievements"] = new JArray(states.Select(state => new JObject
            {
                ["achievement_id"] = state.Id,
                ["progress"] = state.Progress,
                ["unlocked"] = state.Unlocked,
            })),
        });
    }

    public async Task NameAsync(HttpContext context)
    {
        if (await BearerAsync(context) is not { } email)
        {
            return;
        }

        if (await rules.NameAsync(email) is not { } name)
        {
            await FailAsync(context, StatusCodes.Status401Unauthorized, "the account was deleted");
            return;
        }

        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject { ["display_name"] = name });
    }

    public async Task ChangeNameAsync(HttpContext context)
    {
        if (await BearerAsync(context) is not { } email || await ReadAsync(context) is not { } body)
        {
            return;
        }

        if (body["display_name"] is not JValue { Type: JTokenType.String } wanted)
        {
            await FailAsync(context, StatusCodes.Status400BadRequest, "display_name is a required text");
            return;
        }

        // Only the kind of value is checked here; whether the name is acceptable or free is for
        // the rules to judge.
        var change = await rules.ChangeNameAsync(email, (string)wanted!);
        // Any other outcome falls to 400, so a new NameOutcome with another meaning needs its own
        // line here.
        var status = change.Outcome switch
        {
            NameOutcome.Changed => StatusCodes.Status200OK,
            NameOutcome.Taken => StatusCodes.Status409Conflict,
            NameOutcome.NoAccount => StatusCodes.Status401Unauthorized,
            _ => StatusCodes.Status400BadRequest,
        };
        // The status follows Outcome but the body follows Reason, so the rules must set Reason for
        // every outcome except Changed. Otherwise an error status would carry a display_name.
        await JsonText.WriteAsync(context, status, change.Reason is null
            ? new JObject { ["display_name"] = change.Name }
            : new JObject { ["error"] = change.Reason });
    }

    public async Task SubmitScoreAsync(HttpContext context, string id)
    {
        if (await PlayerAsync(context, id, leaderboardIds) is not { } email || await ReadAsync(context) is not { } body)
        {
            return;
        }

        // The long pattern also bounds the size: 9223372036854775808 is parsed as a BigInteger,
        // does not match and is refused with 400.
        if (body["score"] is not JValue { Type: JTokenType.Integer, Value: long score } || score < 0)
        {
            await FailAsync(context, StatusCodes.Status400BadRequest, "score must be a whole number from 0");
            return;
        }

        if (await rules.SubmitScoreAsync(email, id, score) is not { } best)
        {
            await FailAsync(context, StatusCodes.Status401Unauthorized, "the account was deleted");
            return;
        }

        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject
        {
            ["leaderboard_id"] = id,
            ["best"] = Entry(best),
        });
    }

    public async Task BoardAsync(HttpContext context, string id)
    {
        if (await PlayerAsync(context, id, leaderboardIds) is not { } email)
        {
            return;
        }

        // Used when top is absent or empty. Otherwise TryParse overwrites it, and a failed parse
        // leaves the method before the value is used.
        var top = 10;
        var asked = context.Request.Query["top"].ToString();
        // NumberStyles.None takes digits only, so a sign or a space fails. 100 passes and 101 does
        // not; a parameter given twice arrives joined by a comma and fails too.
        if (asked.Length > 0 && (!int.TryParse(asked, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out top) || top is < 1 or > MaxTop))
        {
            await FailAsync(context, StatusCodes.Status400BadRequest, $"top must be 1 to {MaxTop}");
            return;
        }

        // own is null when the rules have no entry for the player; the answer then carries an
        // explicit null and not a missing field.
        var (entries, own) = await rules.BoardAsync(email, id, top);
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject
        {
            ["leaderboard_id"] = id,
            ["entries"] = new JArray(entries.Select(Entry)),
            ["player"] = own is null ? JValue.CreateNull() : Entry(own),
        });
    }

    /// <summary>The record of a confirmed run (the record format's bytes), for any signed-in player to watch.</summary>
    public async Task ReplayAsync(HttpContext context, string id)
    {
        // Only the fact of being signed in counts here; whose token it is has no bearing on the
        // record.
        if (await BearerAsync(context) is not { } _)
        {
            return;
        }

        // Ids are the server's own hex names; anything else is no replay, and reaches no query.
        if (id.Length is < 1 or > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            || await rules.ConfirmedRecordAsync(id) is not { } record)
        {
            /// <summary>
            /// A malformed id and an unknown one get the same answer, though only a well-formed one
            /// has been looked up.
            /// </summary>
            await FailAsync(context, StatusCodes.Status404NotFound, "no such confirmed replay");
            return;
        }

        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/octet-stream";
        response.ContentLength = record.Length;
        // Asks caches not to keep the record, so a later request comes back here and has its token
        // checked again.
        response.Headers.CacheControl = "no-store";
        await response.Body.WriteAsync(record, context.RequestAborted);
    }

    /// <summary>
    /// The shape shared by a submitted score and the board's rows. An entry without a replay keeps
    /// the field, with null as its value.
    /// </summary>
    private static JObject Entry(BoardEntry e) => new()
    {
        ["rank"] = e.Rank,
        ["display_name"] = e.DisplayName,
        ["score"] = e.Score,
        ["replay_id"] = e.ReplayId is null ? JValue.CreateNull() : e.ReplayId,
    };

    /// <summary>The signed-in player's e-mail, or null after answering 401 or 404.</summary>
    private async Task<string?> PlayerAsync(HttpContext context, string id, IReadOnlySet<string> known)
    {
        // The token comes before the id, so a caller who is not signed in gets 401 whether or not
        // the id exists.
        if (await BearerAsync(context) is not { } email)
        {
            return null;
        }

        // The handler passes the set that suits its route, so a leaderboard id is not accepted
        // where an achievement is meant.
        if (!known.Contains(id))
        {
            await FailAsync(context, StatusCodes.Status404NotFound, "no such achievement or leaderboard");
            return null;
        }

        return email;
    }

    /// <summary>The e-mail of the bearer id token's player, or null after answering 401.</summary>
    private async Task<string?> BearerAsync(HttpContext context)
    {
        // A missing header gives an empty string, which fails the prefix test and ends in the same
        // 401 as a bad token.
        var header = context.Request.Headers.Authorization.ToString();
        // The scheme matches in any letter case and spaces around the token are dropped, so
        // "bearer  abc " is validated as "abc".
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            && idTokens.TryValidate(header["Bearer ".Length..].Trim(), out var email))
        {
            return email;
        }

        // Set before FailAsync, which starts the response; after that the headers can no longer
        // change.
        context.Response.Headers.WWWAuthenticate = "Bearer";
        await FailAsync(context, StatusCodes.Status401Unauthorized, "a valid id token is required");
        return null;
    }

    /// <summary>The body as a JSON object, or null after answering 400 or a status of <see cref="BodyReader"/>.</summary>
    private static async Task<JObject?> ReadAsync(HttpContext context)
    {
        if (await BodyReader.ReadAsync(context) is not { } bytes)
        {
            return null;
        }

        var body = JsonText.ParseObject(bytes);
        if (body is null)
        {
            // Falls through to the return below with body still null, which tells the caller that
            // the answer has been written.
            await FailAsync(context, StatusCodes.Status400BadRequest, "the body must be a JSON object");
        }

        return body;
    }

    private static bool FitsInt(JValue value, out int result)
    {
        // A BigInteger is not a long and fails here as well. The 0 is only a filler for the out
        // parameter: 3000000000 gives 0 and false, so the result counts only when the method
        // returns true.
        result = value.Value is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : 0;
        return value.Value is long m && m is >= int.MinValue and <= int.MaxValue;
    }

    /// <summary>
    /// Gives refusals one shape, an object with a single error text, which ChangeNameAsync also
    /// follows for the reasons it gets from the rules.
    /// </summary>
    private static Task FailAsync(HttpContext context, int status, string reason) =>
        JsonText.WriteAsync(context, status, new JObject { ["error"] = reason });
}
