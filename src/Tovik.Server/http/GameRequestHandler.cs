/*
 * Answers the encrypted game protocol over HTTP. HandleAsync gets an authenticated body,
 * ProcessAsync opens its two JSON layers (the outer body, then the decrypted envelope) and
 * dispatches through a route table built in the constructor, and Answer encrypts the record that
 * comes back. Refusals travel as GameRuleException and become codes in ProcessAsync. The decrypted
 * envelope sits in a rented buffer that the connection's data points into, so the buffer is given
 * back only once the route has finished. WarmUp runs the same path without an HttpContext.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tovik.Protocol;
using Tovik.Server.Metrics;
using Tovik.Server.Replays;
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
    /// <summary>
    /// Kept as bytes so both JSON layers can compare their game_id with the reader's raw text,
    /// without making a string per request.
    /// </summary>
    private readonly byte[] _gameIdUtf8;
    private readonly byte[] _envelopeKey;
    private readonly TimeProvider _clock;
    private readonly ILogger<GameRequestHandler> _logger;
    private readonly SignInLimits _limits;
    private readonly ServerMetrics _metrics;

    // Defined once, so a request with debug logging off allocates nothing for its log lines.
    private static readonly Action<ILogger, string, Exception?> _answered =
        LoggerMessage.Define<string>(LogLevel.Debug, default, "{RequestType} answered");

    private static readonly Action<ILogger, string, int, Exception?> _refused =
        LoggerMessage.Define<string, int>(LogLevel.Debug, default, "{RequestType} refused with {Code}");

    // Every request type the server answers, and only these: a type missing here is unknown (1003).
    private readonly Dictionary<string, Route> _routes;

    // The route names as UTF-8, so a known type is found without making a string of it.
    private readonly (byte[] Utf8, string Name)[] _typeNames;

    /// <summary>
    /// Builds the route table from the rule objects. Each route parses its own payload inside its
    /// lambda; where no player scope is given, the session is authenticated before that parsing
    /// starts, so a stale token is reported ahead of a malformed payload.
    /// </summary>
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
        ReplayRules replays,
        TimeProvider clock,
        SignInLimits limits,
        ServerMetrics metrics,
        ILogger<GameRequestHandler> logger)
    {
        _credentials = credentials;
        _gameId = gameId;
        _gameIdUtf8 = Encoding.UTF8.GetBytes(gameId);
        _envelopeKey = envelopeKey;
        _clock = clock;
        _logger = logger;
        _limits = limits;
        _metrics = metrics;
        // Ordinal, so a type matches by its exact characters, just as the byte comparison in
        // TypeName does.
        _routes = new(StringComparer.Ordinal)
        {
            [RequestType.UTILITY_GET_TIME] = WithoutSession(_ => Task.FromResult(Now())),
            [RequestType.AUTH_LOGIN] = WithoutSession(c => sessions.LoginAsync(c.UserId, RecordReader.Read<TokenRequestData>(c.Data))),
            [RequestType.AUTH_REFRESH_TOKEN] = WithoutSession(c => sessions.RefreshAsync(c.UserId, RecordReader.Read<TokenRequestData>(c.Data))),
            [RequestType.USER_GET_PROFILE] = WithSession((user, _) => profiles.GetAsync(user)),
            [RequestType.USER_SET_PROFILE] = WithSession((user, c) => profiles.SetAsync(user, RecordReader.Read<UserRequestData>(c.Data)), Player()),
            [RequestType.USER_FINISH_TUTORIAL] = WithSession((user, _) => profiles.FinishTutorialAsync(user), Player()),
            [RequestType.TRANSACTION_CALCULATE_GAME] = WithLogin(
                (login, c) => settlements.CalculateAsync(login.UserId, RecordReader.Read<CalculateRequestData>(c.Data), login.IssuedAt), Player(today: true, settles: true)),
            [RequestType.TRANSACTION_DOUBLE_COIN] = WithSession((user, c) => settlements.DoubleAsync(user, RecordReader.Read<TransactionRequestData>(c.Data)), Player(today: true)),
            [RequestType.USER_GET_ACHIEVEMENT] = WithSession((user, _) => achievements.GetAsync(user), Player(today: true)),
            [RequestType.TRANSACTION_CLAIM_ACHIEVEMENT] = WithSession(
                (user, c) => achievements.ClaimAsync(user, RecordReader.Read<RedeemAchievementRequestData>(c.Data)), Player(today: true)),
            [RequestType.TRANSACTION_BUY_ITEM] = WithSession((user, c) => shop.BuyAsync(user, RecordReader.Read<ShopRequestData>(c.Data)), Player()),
            [RequestType.USER_CHANGE_INVENTORY] = WithSession((user, c) => shop.EquipAsync(user, RecordReader.Read<ShopRequestData>(c.Data)), Player()),
            [RequestType.TRANSACTION_SYNC_OFFLINE] = WithLogin((login, c) => offline.SyncAsync(login, ReadJournal(c.Data))),
            [RequestType.TRANSACTION_UPLOAD_REPLAY] = WithSession((user, c) => replays.UploadAsync(user, RecordReader.Read<UploadReplayRequestData>(c.Data))),
        };

        // Taken from the finished table, so a route added above is also found by TypeName. This
        // has to stay after the table is filled.
        _typeNames = [.. _routes.Keys.Select(k => (Encoding.UTF8.GetBytes(k), k))];

        // Every type but these three needs the session token of the connection's user. A type that
        // goes on to write the player names what it reads, so the store may read it with the session.
        Route WithSession<T>(Func<string, Connection, Task<T>> answer, Func<PlayerScope>? next = null)
            where T : ReturnData => WithLogin((login, c) => answer(login.UserId, c), next);

        // The same, for the rules that need to know when the session logged in.
        Route WithLogin<T>(Func<SessionRecord, Connection, Task<T>> answer, Func<PlayerScope>? next = null)
            where T : ReturnData => next is null
                ? async c => await answer(await sessions.AuthenticateSessionAsync(c.UserId, c.Token), c)
                : async c => await sessions.AnswerAsync(c.UserId, c.Token, next(), login => answer(login, c));

        // The user is the session's; the day is today's, as the rules will take it.
        Func<PlayerScope> Player(bool today = false, bool settles = false) =>
            () => new PlayerScope("", today ? DailyAchievements.DayOf(clock.GetUtcNow()) : null, settles);
    }

    /// <summary>
    /// A Task of a derived record is not a Task of ReturnData, so the wrappers that build routes
    /// await the rule's own record type and hand it on as the base type.
    /// </summary>
    private delegate Task<ReturnData> Route(Connection connection);

    /// <summary>
    /// Wraps one request from authentication to the flushed answer. Game errors do not surface as
    /// exceptions here; they arrive as a code with a null record.
    /// </summary>
    public async Task HandleAsync(HttpContext context)
    {
        if (await _credentials.ReadBodyAsync(context, "game") is not { } body)
        {
            return;
        }

        // Both clocks start after the body has been read, so the time a slow client takes to send
        // it stays out of the figures.
        var started = Stopwatch.GetTimestamp();
        DatabaseTime.Start();
        // Null means the login limiter has already answered, so nothing more may be written, and
        // the request is not counted in the game metrics either.
        if (await ProcessAsync(body, () => _limits.TryLoginAsync(context)) is not var (type, code, record))
        {
            return;
        }

        // Recorded before the answer is built and sent, so encryption and the client's download
        // speed are not part of the measured time.
        _metrics.Game(type, code, Stopwatch.GetElapsedTime(started), DatabaseTime.Elapsed);
        using var answer = Answer(code, record);
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        // Headers are fixed once the response starts, so the length is set before the first write.
        // It is known exactly because the whole answer is already in the buffer.
        response.ContentLength = answer.Length;
        response.BodyWriter.Write(answer.Written);
        await response.BodyWriter.FlushAsync(context.RequestAborted);
    }

    /// <summary>
    /// Runs one time request through the whole path, and every record's reader and writer once, so
    /// the first clients do not wait for the compiler. Called before the server takes requests.
    /// </summary>
    public void WarmUp()
    {
        // The inner record is written first because the outer body carries it as encrypted text.
        // The time request suits this run, since its route needs only the clock, neither a session
        // nor the store.
        using var inner = new JsonBuffer();
        RecordWriter.Write(inner, new ConnectionData { req_type = RequestType.UTILITY_GET_TIME, token = "", game_id = _gameId });
        using var body = new JsonBuffer();
        RecordWriter.Write(body, new RequestEncryptedData { game_id = _gameId, data = EnvelopeCipher.Encrypt(Encoding.UTF8.GetString(inner.Written), _envelopeKey) });
        // Null can come back only for a login, so taking the value of this time request holds. The
        // admission callback is a stub because there is no HttpContext to judge.
        var (_, code, record) = ProcessAsync(body.Written.ToArray(), () => Task.FromResult(true)).GetAwaiter().GetResult()!.Value;
        using (Answer(code, record))
        {
        }

        // Request records are listed by hand, so a new one must be added here to be warmed. Each
        // has to accept an object without members, as an exception would leave WarmUp.
        var empty = "{}"u8.ToArray();
        RecordReader.Read<TokenRequestData>(empty);
        RecordReader.Read<UserRequestData>(empty);
        RecordReader.Read<CalculateRequestData>(empty);
        RecordReader.Read<TransactionRequestData>(empty);
        RecordReader.Read<RedeemAchievementRequestData>(empty);
        RecordReader.Read<ShopRequestData>(empty);
        RecordReader.Read<OfflineEntry>(empty);
        RecordReader.Read<UploadReplayRequestData>(empty);
        using var written = new JsonBuffer();
        // Return records are found by reflection, so new ones in that assembly are picked up by
        // themselves. Each concrete one needs a public parameterless constructor, or
        // CreateInstance throws.
        foreach (var type in typeof(ReturnData).Assembly.GetTypes().Where(t => typeof(ReturnData).IsAssignableFrom(t) && !t.IsAbstract))
        {
            // One buffer serves all the types, so it is emptied before each record.
            written.Clear();
            RecordWriter.Write(written, Activator.CreateInstance(type));
        }
    }

    /// <summary>The answer {"error","message","data"}, its data the envelope of the return record with the code set.</summary>
    private JsonBuffer Answer(Error.Type code, ReturnData? record)
    {
        // The record is this request's own, so its code is set in place.
        var payload = record ?? new ReturnData();
        // The code appears twice in an answer, in the open and inside the encrypted record. It is
        // set before the record is written so that the two agree. A refusal has no record and
        // sends a bare ReturnData.
        payload.Error = (int)code;
        using var plain = new JsonBuffer();
        RecordWriter.Write(plain, payload);

        // The encrypted length follows from the plain length, which lets the cipher write straight
        // into the answer. The fixed JSON pieces below take 31 bytes, so the 64 extra leave 33 for
        // the digits and the quoted code name.
        var envelope = EnvelopeCipher.EnvelopeLength(plain.Length);
        var answer = new JsonBuffer(envelope + 64);
        answer.Write("{\"error\":"u8);
        ((int)code).TryFormat(answer.GetSpan(11), out var digits, default, CultureInfo.InvariantCulture);
        // Moves past the digits just formatted. The 11 bytes asked for fit the longest int,
        // -2147483648.
        answer.Advance(digits);
        answer.Write(",\"message\":"u8);
        // No quotes are written by hand around this value, unlike around data below; WriteString
        // has to supply them.
        RecordWriter.WriteString(answer, code == Error.Type.NoError ? "" : code.ToString());
        answer.Write(",\"data\":\""u8);
        // GetSpan may hand out more room than asked for, so the span is cut to the exact envelope
        // length. The text goes between hand-written quotes without escaping, so the cipher's
        // output must consist of characters that JSON takes as they are.
        answer.Advance(EnvelopeCipher.EncryptTo(plain.Written, _envelopeKey, answer.GetSpan(envelope)[..envelope]));
        answer.Write("\"}"u8);
        // The caller owns the buffer and disposes of it after copying the bytes out.
        return answer;
    }

    /// <summary>
    /// The request type (as a metrics label), the code and the return record of one request body;
    /// null when a login was turned away (429 answered).
    /// </summary>
    private async Task<(string Type, Error.Type Code, ReturnData? Record)?> ProcessAsync(byte[] body, Func<Task<bool>> admitLogin)
    {
        // Stays empty until the envelope has opened, so a failure inside Open is counted under
        // NoType and logged as unknown.
        var type = "";
        // Declared outside the try so that the finally block can give the buffer back on each way
        // out, including the early return for a refused login.
        byte[]? plain = null;
        try
        {
            (var connection, plain) = Open(body);
            // The type is known only after decryption, so the login limit comes this late. A body
            // that does not open never reaches the limiter.
            type = connection.Type;
            if (type == RequestType.AUTH_LOGIN && !await admitLogin())
            {
                return null;
            }

            // Awaited here and not returned as a task: the catch blocks then see the rule's
            // exceptions, and the buffer stays rented while the route reads its data. A return
            // record must not keep a slice of that data, because the buffer is cleared before the
            // answer is written.
            var record = await DispatchAsync(connection);
            _answered(_logger, type, null);
            return (type, Error.Type.NoError, record);
        }
        catch (GameRuleException e)
        {
            // A type outside the table is the client's own text, so a fixed word is logged in its
            // place.
            _refused(_logger, _routes.ContainsKey(type) ? type : "(unknown)", (int)e.Code, null);
            return (Label(type), e.Code, null);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            // The store's exceptions carry SQL and codes, never parameter values.
            _logger.LogError(e, "{RequestType} failed in the store", type);
            // An InvalidOperationException counts as a store failure wherever in the path it was
            // thrown. Code in a route that wants another answer has to throw GameRuleException.
            return (Label(type), Error.Type.DatabaseError, null);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "{RequestType} failed", type);
            // The last resort: anything else still becomes an ordinary encrypted answer with the
            // code Undefined, so the client gets no bare HTTP error.
            return (Label(type), Error.Type.Undefined, null);
        }
        finally
        {
            if (plain is not null)
            {
                // Cleared because the bytes hold the decrypted request with its session token, and
                // the shared pool hands the array to unrelated code next.
                ArrayPool<byte>.Shared.Return(plain, clearArray: true);
            }
        }
    }

    // Only the types the server answers become labels, so a flood of made-up types cannot grow the figures.
    private string Label(string type) => _routes.ContainsKey(type) ? type : ServerMetrics.NoType;

    /// <summary>The connection record of a body, and the pooled buffer its plain envelope is in (given back by the caller).</summary>
    private (Connection Connection, byte[] Plain) Open(byte[] body)
    {
        // The loop below takes for granted that the body is one object: the first Read lands on
        // the opening brace, and the loop ends at the closing one.
        if (!StrictJson.IsOneObject(body))
        {
            throw Wrong("The body is not a JSON object.");
        }

        var reader = new Utf8JsonReader(body, StrictJson.Options);
        reader.Read();
        var gameFits = false;
        ReadOnlyMemory<byte>? envelope = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("game_id"u8))
            {
                reader.Read();
                // The token type is tested first because ValueTextEquals throws
                // InvalidOperationException on a number or null, which ProcessAsync would report
                // as a database error and not as a wrong game.
                gameFits = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(_gameIdUtf8);
            }
            else if (reader.ValueTextEquals("data"u8))
            {
                reader.Read();
                // Unescaped text is sliced from the body without a copy. TokenStartIndex points at
                // the opening quote and ValueSpan excludes both quotes: a token starting at byte
                // 20 with 64 characters gives bytes 21 to 84. Text with escapes has to be decoded
                // into a new array first.
                envelope = reader.TokenType != JsonTokenType.String ? null
                    : reader.ValueIsEscaped ? Encoding.UTF8.GetBytes(reader.GetString()!)
                    : body.AsMemory((int)reader.TokenStartIndex + 1, reader.ValueSpan.Length);
            }
            else
            {
                // Steps over the whole value, nested objects included, so a game_id or data deeper
                // inside is not taken for the body's own.
                reader.Skip();
            }
        }

        // Tested before decryption, so a request for another game is refused with WrongHeaderData
        // even if its envelope is broken, and costs no cipher work.
        if (!gameFits)
        {
            throw new GameRuleException(Error.Type.WrongHeaderData, "Unknown game.");
        }

        if (envelope is not { } text)
        {
            throw Wrong("The envelope does not open.");
        }

        byte[] plain;
        int length;
        try
        {
            // The rented array can be longer than the text, so only its first length bytes are
            // meaningful.
            plain = EnvelopeCipher.DecryptToRented(text.Span, _envelopeKey, out length);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            // Reported with the same code and reason as a body without data.
            throw Wrong("The envelope does not open.");
        }

        try
        {
            // On success the buffer passes to the caller together with a connection whose Data may
            // point into it.
            return (OpenEnvelope(plain.AsMemory(0, length)), plain);
        }
        catch
        {
            // The caller has not received the buffer yet, and its own variable is still null, so
            // its finally block would not return it. Returning it here is therefore needed and
            // cannot happen twice.
            ArrayPool<byte>.Shared.Return(plain, clearArray: true);
            throw;
        }
    }

    /// <summary>
    /// Reads the decrypted connection record in one pass. Unknown names are skipped, while a known
    /// name with the wrong kind of value refuses the whole record.
    /// </summary>
    private Connection OpenEnvelope(ReadOnlyMemory<byte> inner)
    {
        if (!StrictJson.IsOneObject(inner.Span))
        {
            throw Wrong("The envelope does not hold a JSON object.");
        }

        var reader = new Utf8JsonReader(inner.Span, StrictJson.Options);
        reader.Read();
        string? type = null;
        string? userId = null;
        string? token = null;
        var gameFits = false;
        // Turns false at the first field of a wrong kind and ends the loop, so the reader may be
        // left in the middle of a value without harm.
        var fits = true;
        ReadOnlyMemory<byte>? data = null;
        while (fits && reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("req_type"u8))
            {
                reader.Read();
                type = reader.TokenType == JsonTokenType.String ? TypeName(ref reader) : null;
                fits = type is not null;
            }
            else if (reader.ValueTextEquals("user_id"u8))
            {
                fits = TextOrNull(ref reader, out userId);
            }
            else if (reader.ValueTextEquals("token"u8))
            {
                fits = TextOrNull(ref reader, out token);
            }
            else if (reader.ValueTextEquals("game_id"u8))
            {
                reader.Read();
                // A null game_id is an allowed kind but leaves gameFits false, so it ends as
                // WrongHeaderData; a number there ends as WrongBodyData.
                fits = reader.TokenType is JsonTokenType.String or JsonTokenType.Null;
                gameFits = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(_gameIdUtf8);
            }
            else if (reader.ValueTextEquals("data"u8))
            {
                reader.Read();
                // Taken before Skip, which moves the reader on to the closing brace and
                // TokenStartIndex with it.
                var start = (int)reader.TokenStartIndex;
                fits = reader.TokenType is JsonTokenType.StartObject or JsonTokenType.Null;
                reader.Skip();
                // BytesConsumed now lies just past the closing brace: an object of 12 bytes
                // starting at byte 50 becomes the slice 50..62. It is a view of the rented buffer
                // and not a copy.
                data = reader.TokenType == JsonTokenType.EndObject ? inner[start..(int)reader.BytesConsumed] : null;
            }
            else
            {
                reader.Skip();
            }
        }

        // Tested ahead of the game id, since a loop that stopped early may not have reached it.
        // Only req_type and game_id are required here; a missing user id or token is passed on as
        // null.
        if (!fits || type is null)
        {
            throw Wrong("The envelope does not hold a connection record.");
        }

        if (!gameFits)
        {
            throw new GameRuleException(Error.Type.WrongHeaderData, "Unknown game.");
        }

        return new Connection(type, userId, token, data);
    }

    // A known type is the route's own string; an unknown one is made once for the log and the answer.
    private string TypeName(ref Utf8JsonReader reader)
    {
        // The caller has made sure the token is a string, as the comparison needs. Returning the
        // table's own name spares an allocation for each known request.
        foreach (var (utf8, name) in _typeNames)
        {
            if (reader.ValueTextEquals(utf8))
            {
                return name;
            }
        }

        // An unknown type is no error yet; DispatchAsync refuses it with RequestTypeNotFound, so
        // the log and the code can tell it from a malformed record.
        return reader.GetString()!;
    }

    /// <summary>
    /// Moves from the name to its value and accepts text or null. On false the reader may stand at
    /// the start of an object or array, so the caller must stop reading, as its loop does.
    /// </summary>
    private static bool TextOrNull(ref Utf8JsonReader reader, out string? text)
    {
        reader.Read();
        text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return reader.TokenType is JsonTokenType.String or JsonTokenType.Null;
    }

    private Task<ReturnData> DispatchAsync(Connection c) =>
        _routes.TryGetValue(c.Type, out var route)
            ? route(c)
            : throw new GameRuleException(Error.Type.RequestTypeNotFound, "Unknown request type.");

    /// <summary>
    /// Calls the rule without looking at the token, for types that come before a session exists,
    /// such as login, or need none, such as the time.
    /// </summary>
    private static Route WithoutSession<T>(Func<Connection, Task<T>> answer)
        where T : ReturnData => async c => await answer(c);

    private TimeReturnData Now()
    {
        // The clock is read once so that both fields describe the same instant.
        var now = _clock.GetUtcNow();
        return new TimeReturnData { timestamp = now.ToUnixTimeMilliseconds(), date_time = now.UtcDateTime };
    }

    /// <summary>The entries of a journal, each read as strictly as a record of its own.</summary>
    private static List<OfflineEntry> ReadJournal(ReadOnlyMemory<byte>? data)
    {
        static GameRuleException Refused() =>
            Wrong("The journal needs an array of at most " + OfflineSyncRules.MostEntries.ToString(CultureInfo.InvariantCulture) + " entries.");

        if (data is not { } json)
        {
            throw Refused();
        }

        var reader = new Utf8JsonReader(json.Span, StrictJson.Options);
        reader.Read();
        // Null until an Entries array is met, which keeps a missing array, refused at the end,
        // apart from an empty one, accepted as an empty list.
        List<OfflineEntry>? entries = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!reader.ValueTextEquals("Entries"u8))
            {
                reader.Skip();
                continue;
            }

            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw Refused();
            }

            entries = [];
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Tested before adding, so exactly MostEntries entries pass and the next one is
                // refused without being parsed or the rest being read.
                if (entries.Count == OfflineSyncRules.MostEntries)
                {
                    throw Refused();
                }

                // An entry that is not an object is refused by the record reader, as a missing data object is.
                var start = (int)reader.TokenStartIndex;
                // On an object this goes to the matching closing brace, which is why start was
                // taken first. On a plain value it stays put, so the test for EndObject below
                // fails.
                reader.Skip();
                entries.Add(RecordReader.Read<OfflineEntry>(reader.TokenType == JsonTokenType.EndObject ? json[start..(int)reader.BytesConsumed] : null));
            }
        }

        return entries ?? throw Refused();
    }

    /// <summary>
    /// The reason stays in the exception: neither the answer nor the log line for refusals carries
    /// it, only the code.
    /// </summary>
    private static GameRuleException Wrong(string reason) => new(Error.Type.WrongBodyData, reason);

    /// <summary>
    /// Data is valid only until ProcessAsync gives the rented buffer back, so nothing may hold on
    /// to a connection after its route has finished.
    /// </summary>
    private sealed record Connection(string Type, string? UserId, string? Token, ReadOnlyMemory<byte>? Data);
}
