using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Protocol;
using Tovik.Server.Metrics;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Server.Http;

/// <summary>
/// The game-server path: Basic authentication, the body {"game_id","data"}, the envelope, the
/// connection record, the session token, and the answer {"error","message","data"} whose data
/// is the envelope of the return record. Every answer past authentication is HTTP 200.
/// </summary>
public sealed class GameRequestHandler
{
    private readonly BasicCredentials _credentials;
    private readonly string _gameId;
    private readonly byte[] _envelopeKey;
    private readonly TimeProvider _clock;
    private readonly ILogger<GameRequestHandler> _logger;
    private readonly SignInLimits _limits;
    private readonly ServerMetrics _metrics;

    // Every request type the server answers, and only these: a type missing here is unknown (1003).
    private readonly Dictionary<string, Route> _routes;

    public GameRequestHandler(
        BasicCredentials credentials,
        string gameId,
        byte[] envelopeKey,
        SessionRules sessions,
        ProfileRules profiles,
        SettlementRules settlements,
        DailyAchievementRules achievements,
        ShopRules shop,
        OfflineSyncRules offline,
        TimeProvider clock,
        SignInLimits limits,
        ServerMetrics metrics,
        ILogger<GameRequestHandler> logger)
    {
        _credentials = credentials;
        _gameId = gameId;
        _envelopeKey = envelopeKey;
        _clock = clock;
        _logger = logger;
        _limits = limits;
        _metrics = metrics;
        _routes = new(StringComparer.Ordinal)
        {
            [RequestType.UTILITY_GET_TIME] = WithoutSession(_ => Task.FromResult(Now())),
            [RequestType.AUTH_LOGIN] = WithoutSession(c => sessions.LoginAsync(c.UserId, RecordReader.Read<TokenRequestData>(c.Data))),
            [RequestType.AUTH_REFRESH_TOKEN] = WithoutSession(c => sessions.RefreshAsync(c.UserId, RecordReader.Read<TokenRequestData>(c.Data))),
            [RequestType.USER_GET_PROFILE] = WithSession((user, _) => profiles.GetAsync(user)),
            [RequestType.USER_SET_PROFILE] = WithSession((user, c) => profiles.SetAsync(user, RecordReader.Read<UserRequestData>(c.Data))),
            [RequestType.USER_FINISH_TUTORIAL] = WithSession((user, _) => profiles.FinishTutorialAsync(user)),
            [RequestType.TRANSACTION_CALCULATE_GAME] = WithLogin((login, c) => settlements.CalculateAsync(login.UserId, RecordReader.Read<CalculateRequestData>(c.Data), login.IssuedAt)),
            [RequestType.TRANSACTION_DOUBLE_COIN] = WithSession((user, c) => settlements.DoubleAsync(user, RecordReader.Read<TransactionRequestData>(c.Data))),
            [RequestType.USER_GET_ACHIEVEMENT] = WithSession((user, _) => achievements.GetAsync(user)),
            [RequestType.TRANSACTION_CLAIM_ACHIEVEMENT] = WithSession((user, c) => achievements.ClaimAsync(user, RecordReader.Read<RedeemAchievementRequestData>(c.Data))),
            [RequestType.TRANSACTION_BUY_ITEM] = WithSession((user, c) => shop.BuyAsync(user, RecordReader.Read<ShopRequestData>(c.Data))),
            [RequestType.USER_CHANGE_INVENTORY] = WithSession((user, c) => shop.EquipAsync(user, RecordReader.Read<ShopRequestData>(c.Data))),
            [RequestType.TRANSACTION_SYNC_OFFLINE] = WithLogin((login, c) => offline.SyncAsync(login, ReadJournal(c.Data))),
        };

        // Every type but these three needs the session token of the connection's user.
        Route WithSession<T>(Func<string, Connection, Task<T>> answer)
            where T : ReturnData => async c => await answer(await sessions.AuthenticateAsync(c.UserId, c.Token), c);

        // The same, for the rules that need to know when the session logged in.
        Route WithLogin<T>(Func<SessionRecord, Connection, Task<T>> answer)
            where T : ReturnData => async c => await answer(await sessions.AuthenticateSessionAsync(c.UserId, c.Token), c);
    }

    private delegate Task<ReturnData> Route(Connection connection);

    public async Task HandleAsync(HttpContext context)
    {
        if (await _credentials.ReadBodyAsync(context, "game") is not { } body)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        DatabaseTime.Start();
        if (await ProcessAsync(body, () => _limits.TryLoginAsync(context)) is not var (type, code, record))
        {
            return;
        }

        _metrics.Game(type, code, Stopwatch.GetElapsedTime(started), DatabaseTime.Elapsed);
        // The record is this request's own, so its code is set in place and it is written straight to text.
        var payload = record ?? new ReturnData();
        payload.Error = (int)code;
        await JsonText.WriteAsync(context, StatusCodes.Status200OK, new JObject
        {
            ["error"] = (int)code,
            ["message"] = code == Error.Type.NoError ? "" : code.ToString(),
            ["data"] = EnvelopeCipher.Encrypt(JsonConvert.SerializeObject(payload), _envelopeKey),
        });
    }

    /// <summary>
    /// The request type (as a metrics label), the code and the return record of one request body;
    /// null when a login was turned away (429 answered).
    /// </summary>
    private async Task<(string Type, Error.Type Code, ReturnData? Record)?> ProcessAsync(byte[] body, Func<Task<bool>> admitLogin)
    {
        var type = "";
        try
        {
            var connection = Open(body);
            type = connection.Type;
            if (type == RequestType.AUTH_LOGIN && !await admitLogin())
            {
                return null;
            }

            var record = await DispatchAsync(connection);
            _logger.LogDebug("{RequestType} answered", type);
            return (type, Error.Type.NoError, record);
        }
        catch (GameRuleException e)
        {
            _logger.LogDebug("{RequestType} refused with {Code}", _routes.ContainsKey(type) ? type : "(unknown)", (int)e.Code);
            return (Label(type), e.Code, null);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            // The store's exceptions carry SQL and codes, never parameter values.
            _logger.LogError(e, "{RequestType} failed in the store", type);
            return (Label(type), Error.Type.DatabaseError, null);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "{RequestType} failed", type);
            return (Label(type), Error.Type.Undefined, null);
        }
    }

    // Only the types the server answers become labels, so a flood of made-up types cannot grow the figures.
    private string Label(string type) => _routes.ContainsKey(type) ? type : ServerMetrics.NoType;

    private Connection Open(byte[] body)
    {
        var outer = JsonText.ParseObject(body) ?? throw Wrong("The body is not a JSON object.");
        if (outer["game_id"] is not JValue { Type: JTokenType.String } outerGame || (string?)outerGame != _gameId)
        {
            throw new GameRuleException(Error.Type.WrongHeaderData, "Unknown game.");
        }

        if (outer["data"] is not JValue { Type: JTokenType.String } envelope
            || !EnvelopeCipher.TryDecrypt((string)envelope!, _envelopeKey, out var plain))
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

        if ((string?)inner["game_id"] != _gameId)
        {
            throw new GameRuleException(Error.Type.WrongHeaderData, "Unknown game.");
        }

        return new Connection((string)typeToken!, (string?)inner["user_id"], (string?)inner["token"], inner["data"]);
    }

    private Task<ReturnData> DispatchAsync(Connection c) =>
        _routes.TryGetValue(c.Type, out var route)
            ? route(c)
            : throw new GameRuleException(Error.Type.RequestTypeNotFound, "Unknown request type.");

    private static Route WithoutSession<T>(Func<Connection, Task<T>> answer)
        where T : ReturnData => async c => await answer(c);

    private TimeReturnData Now()
    {
        var now = _clock.GetUtcNow();
        return new TimeReturnData { timestamp = now.ToUnixTimeMilliseconds(), date_time = now.UtcDateTime };
    }

    /// <summary>The entries of a journal, each read as strictly as a record of its own.</summary>
    private static List<OfflineEntry> ReadJournal(JToken? data) =>
        data is JObject journal && journal["Entries"] is JArray entries && entries.Count <= OfflineSyncRules.MostEntries
            ? [.. entries.Select(RecordReader.Read<OfflineEntry>)]
            : throw Wrong("The journal needs an array of at most " + OfflineSyncRules.MostEntries.ToString(System.Globalization.CultureInfo.InvariantCulture) + " entries.");

    private static bool IsTextOrAbsent(JToken? token) => token is null || token.Type is JTokenType.String or JTokenType.Null;

    private static GameRuleException Wrong(string reason) => new(Error.Type.WrongBodyData, reason);

    private sealed record Connection(string Type, string? UserId, string? Token, JToken? Data);
}
