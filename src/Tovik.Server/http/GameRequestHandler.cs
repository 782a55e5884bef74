using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Protocol;
using Tovik.Server.Rules;

namespace Tovik.Server.Http;

/// <summary>
/// The game-server path: Basic authentication, the body {"game_id","data"}, the envelope, the
/// connection record, the session token, and the answer {"error","message","data"} whose data
/// is the envelope of the return record. Every answer past authentication is HTTP 200.
/// </summary>
public sealed class GameRequestHandler(
    BasicCredentials credentials,
    string gameId,
    byte[] envelopeKey,
    SessionRules sessions,
    ProfileRules profiles,
    SettlementRules settlements,
    DailyAchievementRules achievements,
    ShopRules shop,
    TimeProvider clock,
    ILogger<GameRequestHandler> logger)
{
    private static readonly HashSet<string> _withoutSession =
        [RequestType.UTILITY_GET_TIME, RequestType.AUTH_LOGIN, RequestType.AUTH_REFRESH_TOKEN];

    private static readonly HashSet<string> _known =
    [
        RequestType.UTILITY_GET_TIME, RequestType.AUTH_LOGIN, RequestType.AUTH_REFRESH_TOKEN,
        RequestType.USER_GET_PROFILE, RequestType.USER_SET_PROFILE, RequestType.USER_FINISH_TUTORIAL,
        RequestType.TRANSACTION_CALCULATE_GAME, RequestType.TRANSACTION_DOUBLE_COIN, RequestType.USER_GET_ACHIEVEMENT,
        RequestType.TRANSACTION_CLAIM_ACHIEVEMENT, RequestType.TRANSACTION_BUY_ITEM, RequestType.USER_CHANGE_INVENTORY,
    ];

    public async Task HandleAsync(HttpContext context)
    {
        if (await credentials.ReadBodyAsync(context, "game") is not { } body)
        {
            return;
        }

        var (code, record) = await ProcessAsync(body);
        var payload = record is null ? new JObject() : JObject.FromObject(record);
        payload["Error"] = (int)code;
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject
        {
            ["error"] = (int)code,
            ["message"] = code == Error.Type.NoError ? "" : code.ToString(),
            ["data"] = EnvelopeCipher.Encrypt(payload.ToString(Formatting.None), envelopeKey),
        });
    }

    /// <summary>The code and the return record of one request body.</summary>
    public async Task<(Error.Type Code, ReturnData? Record)> ProcessAsync(byte[] body)
    {
        var type = "";
        try
        {
            var connection = Open(body);
            type = connection.Type;
            var record = await DispatchAsync(connection);
            logger.LogDebug("{RequestType} answered", type);
            return (Error.Type.NoError, record);
        }
        catch (GameRuleException e)
        {
            logger.LogDebug("{RequestType} refused with {Code}", _known.Contains(type) ? type : "(unknown)", (int)e.Code);
            return (e.Code, null);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            // The store's exceptions carry SQL and codes, never parameter values.
            logger.LogError(e, "{RequestType} failed in the store", type);
            return (Error.Type.DatabaseError, null);
        }
        catch (Exception e)
        {
            logger.LogError(e, "{RequestType} failed", type);
            return (Error.Type.Undefined, null);
        }
    }

    private Connection Open(byte[] body)
    {
        var outer = JsonText.ParseObject(body) ?? throw Wrong("The body is not a JSON object.");
        if (outer["game_id"] is not JValue { Type: JTokenType.String } outerGame || (string?)outerGame != gameId)
        {
            throw new GameRuleException(Error.Type.WrongHeaderData, "Unknown game.");
        }

        if (outer["data"] is not JValue { Type: JTokenType.String } envelope
            || !EnvelopeCipher.TryDecrypt((string)envelope!, envelopeKey, out var plain))
        {
            throw Wrong("The envelope does not open.");
        }

        var inner = JsonText.ParseObject(plain) ?? throw Wrong("The envelope does not hold a JSON object.");
        if (inner["req_type"] is not JValue { Type: JTokenType.String } typeToken
            || !IsTextOrAbsent(inner["user_id"]) || !IsTextOrAbsent(inner["token"]) || !IsTextOrAbsent(inner["game_id"])
            || inner["data"] is { Type: not (JTokenType.Object or JTokenType.Null) })
        {
            throw Wrong("The envelope does not hold a connection record.");
        }

        if ((string?)inner["game_id"] != gameId)
        {
            throw new GameRuleException(Error.Type.WrongHeaderData, "Unknown game.");
        }

        return new Connection((string)typeToken!, (string?)inner["user_id"], (string?)inner["token"], inner["data"]);
    }

    private async Task<ReturnData> DispatchAsync(Connection c)
    {
        if (!_known.Contains(c.Type))
        {
            throw new GameRuleException(Error.Type.RequestTypeNotFound, "Unknown request type.");
        }

        var user = _withoutSession.Contains(c.Type) ? "" : await sessions.AuthenticateAsync(c.UserId, c.Token);
        return c.Type switch
        {
            RequestType.UTILITY_GET_TIME => Now(),
            RequestType.AUTH_LOGIN => await sessions.LoginAsync(c.UserId, RecordReader.Read<TokenRequestData>(c.Data)),
            RequestType.AUTH_REFRESH_TOKEN => await sessions.RefreshAsync(c.UserId, RecordReader.Read<TokenRequestData>(c.Data)),
            RequestType.USER_GET_PROFILE => await profiles.GetAsync(user),
            RequestType.USER_SET_PROFILE => await profiles.SetAsync(user, RecordReader.Read<UserRequestData>(c.Data)),
            RequestType.USER_FINISH_TUTORIAL => await profiles.FinishTutorialAsync(user),
            RequestType.TRANSACTION_CALCULATE_GAME => await settlements.CalculateAsync(user, RecordReader.Read<CalculateRequestData>(c.Data)),
            RequestType.TRANSACTION_DOUBLE_COIN => await settlements.DoubleAsync(user, RecordReader.Read<TransactionRequestData>(c.Data)),
            RequestType.USER_GET_ACHIEVEMENT => await achievements.GetAsync(user),
            RequestType.TRANSACTION_CLAIM_ACHIEVEMENT => await achievements.ClaimAsync(user, RecordReader.Read<RedeemAchievementRequestData>(c.Data)),
            RequestType.TRANSACTION_BUY_ITEM => await shop.BuyAsync(user, RecordReader.Read<ShopRequestData>(c.Data)),
            _ => await shop.EquipAsync(user, RecordReader.Read<ShopRequestData>(c.Data)),
        };
    }

    private TimeReturnData Now()
    {
        var now = clock.GetUtcNow();
        return new TimeReturnData { timestamp = now.ToUnixTimeMilliseconds(), date_time = now.UtcDateTime };
    }

    private static bool IsTextOrAbsent(JToken? token) => token is null || token.Type is JTokenType.String or JTokenType.Null;

    private static GameRuleException Wrong(string reason) => new(Error.Type.WrongBodyData, reason);

    private sealed record Connection(string Type, string? UserId, string? Token, JToken? Data);
}
