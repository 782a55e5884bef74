using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Protocol;

namespace Tovik;

/// <summary>
/// The game's only network client. A request is built, encrypted and logged on the frame thread,
/// transferred on the thread pool, and answered back on the frame thread: the answer is decrypted,
/// its code classified by scope, the standard popup shown where the scope asks for one, an expired
/// login token renewed once and the request resent, and the record delivered to the sender's
/// callback at most once. One of two indicators shows while a request is open: the front overlay
/// for a request with a callback (the player waits), the back indicator for one without.
/// </summary>
public class RequestManager : Component
{
    /// <summary>Template key of the back indicator.</summary>
    public const string LoadingBackKey = "LoadingBack";

    private readonly Dictionary<Loading, int> _loadingCountDict = new() { [Loading.Front] = 0, [Loading.Back] = 0 };
    private string? _userId;
    private string _token = "";
    private SceneObject? _frontLoading;
    private SceneObject? _backLoading;
    private bool _alreadyRefreshToken;
    private readonly StringBuilder _json = new();
    private StringWriter? _jsonText;
    private readonly CharsReader _payloadText = new();
    private JsonSerializer? _serializer;
    private string? _keyHex;
    private byte[]? _key;
    private string? _prefixGameId;
    private byte[]? _prefix;
    private (string User, string Password, string Value) _auth;
    private bool _quiet;
    private readonly List<Action> _heldPopups = [];
    private (Uri Base, string Path, Uri Url) _url;

    /// <summary>Which indicator a request shows.</summary>
    public enum Loading
    {
        Front = 0,
        Back = 1,
    }

    /// <summary>The client the transfers go through; the process's shared one unless a test scripts its own.</summary>
    public HttpMessageInvoker Http { get; set; } = GameHttp.Shared;

    /// <summary>The server's address ending in "/"; none means no server: nothing is sent, callbacks get "NoConnection".</summary>
    public Uri? ServerBase { get; set; }

    /// <summary>How long a request may take before it counts as failed.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(ConnectionSettings.TIMEOUT_DURATION);

    /// <summary>Requests sent and not yet handled.</summary>
    public int OpenRequests { get; private set; }

    public int FrontCount => _loadingCountDict[Loading.Front];

    public int BackCount => _loadingCountDict[Loading.Back];

    public string? UserId => _userId;

    /// <summary>Whether a login token is held (its value never leaves this class but on the wire).</summary>
    public bool HasToken => _token.Length > 0;

    /// <summary>Creates the back indicator, hidden, under the service root.</summary>
    public async Task LoadAssetAsync(AddressableManager addressable)
    {
        _backLoading = await addressable.InstantiateAsync(LoadingBackKey, Transform);
        _backLoading.SetActive(false);
    }

    public void SetFrontLoading(SceneObject? loading) => _frontLoading = loading;

    /// <summary>
    /// True behind the splash: requests show no indicator, and a failure's popup waits. Set back to false, the
    /// indicators of the requests still open show and the popups that waited open.
    /// </summary>
    public bool Quiet
    {
        get => _quiet;
        set
        {
            if (_quiet == value)
            {
                return;
            }

            _quiet = value;
            if (!value)
            {
                // Shown only, never hidden here: the game screen may hold the front overlay up for itself.
                if (FrontCount > 0)
                {
                    _frontLoading?.SetActive(true);
                }

                if (BackCount > 0)
                {
                    _backLoading?.SetActive(true);
                }

                var held = _heldPopups.ToArray();
                _heldPopups.Clear();
                foreach (var show in held)
                {
                    show();
                }
            }
        }
    }

    protected override void Awake() => ServerBase = ConnectionSettings.ServerBase;

    /// <summary>
    /// Waits, without holding up the frames, for the server the host is starting, and sends to it;
    /// a server that fails to start leaves the game without one, as offline play.
    /// </summary>
    public async Task ConnectAsync()
    {
        if (ConnectionSettings.ServerStarting is not { } starting)
        {
            return;
        }

        try
        {
            ServerBase = await starting;
            Log.Info("The game server inside the game listens on " + ServerBase);
        }
        catch (Exception error)
        {
            ServerBase = null;
            Log.Error("The game server inside the game could not start; playing offline: " + error.Message);
        }
    }

    /// <summary>The user whose requests follow; the login token is cleared until the login sets one.</summary>
    public void Initialize(string? userId)
    {
        _userId = userId;
        _token = "";
    }

    public void SetServerToken(string? token) => _token = token ?? "";

    /// <summary>Sends a game-server request; <paramref name="callback"/> receives the answer once, on the frame thread.</summary>
    public void Post<T>(string type, IRequestData? data, Action<T>? callback)
        where T : ReturnData => Post(type, data, callback, callback is null ? Loading.Back : Loading.Front);

    /// <summary>
    /// Sends a game-server request with the indicator given: <see cref="Loading.Back"/> lets the player go on while
    /// the callback still hears the answer, failures included, and no popup is shown for it.
    /// </summary>
    public void Post<T>(string type, IRequestData? data, Action<T>? callback, Loading loading)
        where T : ReturnData
    {
        ArgumentNullException.ThrowIfNull(type);
        if (RequestType.REQUEST_CHECK_ID.Contains(type) && string.IsNullOrEmpty(_userId))
        {
            Log.Info("Attempt to Request but UserId is Null. Type:" + type + " Data:" + LogMask.Json(data));
            callback?.Invoke(ReturnRecords.Read<T>(new JObject { ["Error"] = (int)Error.Type.NoConnection })!);
            return;
        }

        if (ServerBase is null)
        {
            // Offline play: no traffic, and the sender settles on the device as it does without a connection.
            callback?.Invoke(ReturnRecords.Read<T>(new JObject { ["Error"] = (int)Error.Type.NoConnection })!);
            return;
        }

        var connection = new ConnectionData<T>
        {
            req_type = type,
            user_id = string.IsNullOrEmpty(_userId) ? null : _userId,
            token = _token,
            game_id = ConnectionSettings.GameId,
            data = data,
            Callback = callback,
        };
        var open = Open(loading);

        // The record's JSON and then the body around its envelope are written as UTF-8 into pooled buffers: the
        // body is the compact JSON of {"game_id", "data"} with the envelope text as "data", byte for byte.
        var plain = WriteJson(connection, out var plainLength);
        var prefix = BodyPrefix(ConnectionSettings.GameId);
        var body = ArrayPool<byte>.Shared.Rent(prefix.Length + EnvelopeCipher.EnvelopeLength(plainLength) + 2);
        int bodyLength;
        try
        {
            prefix.CopyTo(body, 0);
            bodyLength = prefix.Length + EnvelopeCipher.EncryptTo(plain.AsSpan(0, plainLength), ServerKey, body.AsSpan(prefix.Length));
            body[bodyLength++] = (byte)'"';
            body[bodyLength++] = (byte)'}';
            if (Log.IsEnabled(LogLevel.Debug))
            {
                // The cipher text is the token under a key every copy of the game holds, so only its size is logged.
                Log.Debug("[SEND] Raw:" + LogMask.JsonText(Encoding.UTF8.GetString(plain, 0, plainLength)) + " \nCypher:(" + bodyLength.ToString(CultureInfo.InvariantCulture) + " characters)");
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(body);
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(plain);
        }

        _ = SendGameAsync(connection, open, body, bodyLength);
    }

    /// <summary>The game server's key, decoded once while the setting stays the same.</summary>
    private byte[] ServerKey
    {
        get
        {
            var hex = Secrets.ServerKeySecret;
            if (!ReferenceEquals(hex, _keyHex))
            {
                _key = HexText.FromHex(hex);
                _keyHex = hex;
            }

            return _key!;
        }
    }

    /// <summary>The body's bytes before the envelope text: {"game_id":"...","data":" for this game id.</summary>
    private byte[] BodyPrefix(string gameId)
    {
        if (!string.Equals(gameId, _prefixGameId, StringComparison.Ordinal))
        {
            _prefix = Encoding.UTF8.GetBytes("{\"game_id\":" + JsonConvert.ToString(gameId) + ",\"data\":\"");
            _prefixGameId = gameId;
        }

        return _prefix!;
    }

    /// <summary>The compact wire JSON of <paramref name="record"/> as UTF-8 in a pooled buffer the caller returns.</summary>
    private byte[] WriteJson(object record, out int length)
    {
        _json.Clear();
        _jsonText ??= new StringWriter(_json, CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(_jsonText) { ArrayPool = PooledChars.Instance, CloseOutput = false })
        {
            (_serializer ??= JsonSerializer.CreateDefault(WireJson.Settings)).Serialize(writer, record);
        }

        length = 0;
        foreach (var chunk in _json.GetChunks())
        {
            length += Encoding.UTF8.GetByteCount(chunk.Span);
        }

        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        var at = 0;
        foreach (var chunk in _json.GetChunks())
        {
            at += Encoding.UTF8.GetBytes(chunk.Span, buffer.AsSpan(at));
        }

        return buffer;
    }

    /// <summary>Sends a content-endpoint request; <paramref name="callback"/> receives the answer once, on the frame thread.</summary>
    public void Post<T>(string type, Action<T>? callback)
        where T : ReturnData
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ServerBase is null)
        {
            callback?.Invoke(ReturnRecords.Read<T>(new JObject { ["Error"] = (int)Error.Type.NoConnection })!);
            return;
        }

        var form = new FormData<T> { req_type = type, name = "Apk", app_id = ConnectionSettings.AppId, Callback = callback };
        var open = Open(callback is null ? Loading.Back : Loading.Front);
        var body = JsonConvert.SerializeObject(form, WireJson.Settings);
        Log.Debug("[SEND] Raw:" + body);
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(body.Length));
        _ = SendContentAsync(form, open, bytes, Encoding.UTF8.GetBytes(body, bytes));
    }

    private OpenRequest Open(Loading loading)
    {
        OpenRequests++;
        SetActiveLoading(loading, true);
        return new OpenRequest(loading);
    }

    private async Task SendGameAsync<T>(ConnectionData<T> connection, OpenRequest open, byte[] body, int length)
        where T : ReturnData
    {
        var frames = EngineRuntime.Require().Context;
        Answer? answer = null;
        Exception? failure = null;
        try
        {
            answer = await Transfer(Url(ConnectionSettings.RequestPath), body, length, Auth(ConnectionSettings.AuthUsername, ConnectionSettings.AuthPassword)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            failure = e;
        }

        await new FrameSwitch(frames);
        try
        {
            if (failure is null && answer!.Value.Status >= 400)
            {
                failure = new HttpRequestException($"HTTP {answer.Value.Status.ToString(CultureInfo.InvariantCulture)}", null, (System.Net.HttpStatusCode)answer.Value.Status);
            }

            if (failure is null)
            {
                GameAnswer(connection, open, answer!.Value.Body.AsSpan(0, answer.Value.Length));
                return;
            }
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            answer?.Return();
        }

        GameFailure(connection, open, failure);
    }

    private void GameAnswer<T>(ConnectionData<T> connection, OpenRequest open, ReadOnlySpan<byte> body)
        where T : ReturnData
    {
        var (error, message, payload) = ReadGameAnswer(body);
        var response = new ResponseData(error, message, payload);
        var handed = CheckError(response, connection, open);
        _alreadyRefreshToken = false;
        if (!handed)
        {
            Release(open);
        }

        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug("[RETURN] ReqType:" + connection.req_type + " Data:" + LogMask.Json(response.data));
        }

        var scope = Error.GetScope(error);
        if (scope is Error.Scope.Success || (scope is Error.Scope.Expected && !open.Renewing))
        {
            connection.ExecuteCallback(response.data);
        }
    }

    /// <summary>
    /// Reads the answer's code, message and envelope straight from its UTF-8 bytes, and the payload from the
    /// decrypted envelope: an empty or missing envelope is an empty payload.
    /// </summary>
    private (int Error, string? Message, JToken Payload) ReadGameAnswer(ReadOnlySpan<byte> body)
    {
        var reader = new System.Text.Json.Utf8JsonReader(body, new System.Text.Json.JsonReaderOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        int? error = null;
        string? message = null;
        var envelope = ReadOnlySpan<byte>.Empty;
        byte[]? unescaped = null;
        try
        {
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject)
            {
                throw new JsonException("The answer is not a JSON object.");
            }

            while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
            {
                // A name given twice counts with its last value.
                var name = reader.ValueTextEquals("error") ? 1 : reader.ValueTextEquals("message") ? 2 : reader.ValueTextEquals("data") ? 3 : 0;
                reader.Read();
                switch (name)
                {
                    case 1:
                        error = reader.TokenType == System.Text.Json.JsonTokenType.Number && reader.TryGetInt32(out var code) ? code : null;
                        break;
                    case 2:
                        message = reader.TokenType == System.Text.Json.JsonTokenType.String ? reader.GetString() : null;
                        reader.Skip();
                        break;
                    case 3 when reader.TokenType == System.Text.Json.JsonTokenType.String:
                        if (reader.ValueIsEscaped)
                        {
                            unescaped = Encoding.UTF8.GetBytes(reader.GetString()!);
                            envelope = unescaped;
                        }
                        else
                        {
                            envelope = body.Slice((int)reader.TokenStartIndex + 1, reader.ValueSpan.Length);
                        }

                        break;
                    case 3 when reader.TokenType == System.Text.Json.JsonTokenType.Null:
                        envelope = ReadOnlySpan<byte>.Empty;
                        break;
                    case 3:
                        throw new JsonException("The answer's data is not an envelope text.");
                    default:
                        reader.Skip();
                        break;
                }
            }
        }
        catch (System.Text.Json.JsonException broken)
        {
            throw new JsonException("The answer is not readable JSON: " + broken.Message, broken);
        }

        if (error is not { } found)
        {
            throw new JsonException("The answer carries no error code.");
        }

        if (envelope.IsEmpty)
        {
            return (found, message, new JObject());
        }

        var plain = EnvelopeCipher.DecryptToRented(envelope, ServerKey, out var length);
        char[]? chars = null;
        try
        {
            chars = ArrayPool<char>.Shared.Rent(Math.Max(1, Encoding.UTF8.GetCharCount(plain, 0, length)));
            _payloadText.Reset(chars, Encoding.UTF8.GetChars(plain, 0, length, chars, 0));
            return (found, message, ParsePayload(_payloadText));
        }
        finally
        {
            _payloadText.Clear();
            ArrayPool<byte>.Shared.Return(plain);
            if (chars is not null)
            {
                ArrayPool<char>.Shared.Return(chars);
            }
        }
    }

    /// <summary>The payload's JSON as a tree, read as <see cref="JToken.Parse(string)"/> reads it: one value, then nothing but comments.</summary>
    private static JToken ParsePayload(TextReader text)
    {
        using var reader = new JsonTextReader(text) { ArrayPool = PooledChars.Instance, CloseInput = false };
        var token = JToken.Load(reader);
        while (reader.Read())
        {
            // Anything past the value other than a comment throws in the reader.
        }

        return token;
    }

    /// <summary>Classifies the answer; true when it went to <see cref="HandleError"/>, which releases the indicator itself.</summary>
    private bool CheckError<T>(ResponseData response, ConnectionData<T> connection, OpenRequest open)
        where T : ReturnData
    {
        var handed = false;
        if (response.error != 0)
        {
            var scope = Error.GetScope(response.error);
            if (scope != Error.Scope.Expected)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unexpected error. Scope:{0} Error:{1}", scope, response.error));
                var payload = response.data;
                HandleError(scope, open, () => connection.ExecuteCallback(payload));
                handed = true;
            }
            else if (response.error == (int)Error.Type.TokenExpired && !_alreadyRefreshToken
                && connection.req_type != RequestType.AUTH_REFRESH_TOKEN)
            {
                // A refused renewal must not ask for another one: the chain ends at the first.
                RenewToken(connection, open);
            }

            if (response.data is null || response.data.Type == JTokenType.Null)
            {
                response.data = new JObject { ["Error"] = response.error };
            }
        }

        if (response.data is JObject obj)
        {
            obj["Error"] = response.error;
        }

        return handed;
    }

    /// <summary>
    /// Asks for a new login token and, once it arrives, sends the failed request again. The sender
    /// hears nothing of the expiry unless the renewal fails: then it gets the expired answer once.
    /// </summary>
    private void RenewToken<T>(ConnectionData<T> failed, OpenRequest open)
        where T : ReturnData
    {
        open.Renewing = true;
        var type = failed.req_type!;
        var data = failed.data;
        var callback = failed.Callback;
        failed.Callback = null;
        var stored = DataSelf.Instance?.Device?.ServerToken;
        Post<TokenReturnData>(RequestType.AUTH_REFRESH_TOKEN, new TokenRequestData { token = string.IsNullOrEmpty(stored) ? _token : stored }, renewed =>
        {
            if (renewed.Error != 0)
            {
                callback?.Invoke(ReturnRecords.Read<T>(new JObject { ["Error"] = (int)Error.Type.TokenExpired })!);
                return;
            }

            _token = renewed.token ?? "";
            if (DataSelf.Instance?.Device is { } device)
            {
                device.ServerToken = _token;
                Manager.Instance?.PlayerPref.SaveTable<DeviceData>(true);
            }

            _alreadyRefreshToken = true;
            Post(type, data, callback, open.Loading);
        }, open.Loading);
    }

    private void GameFailure<T>(ConnectionData<T> connection, OpenRequest open, Exception failure)
        where T : ReturnData
    {
        Log.Warning("Error Post. Message:" + failure.Message + " Data:" + LogMask.Json(DataOf(failure)));
        if (open.Released)
        {
            // The answer was handled and then a callback failed: the indicator is already down and
            // the callback already called; there is nothing left to report to the player.
            return;
        }

        var response = new ResponseData((int)Error.Type.JSON);
        HandleError(Error.Scope.Connection, open, () => connection.ExecuteCallback(response.data));
    }

    private async Task SendContentAsync<T>(FormData<T> form, OpenRequest open, byte[] body, int length)
        where T : ReturnData
    {
        var frames = EngineRuntime.Require().Context;
        Answer answer = default;
        Exception? failure = null;
        try
        {
            answer = await Transfer(Url(ConnectionSettings.ContentPath), body, length, Auth(ConnectionSettings.ContentUsername, ConnectionSettings.ContentPassword)).ConfigureAwait(false);
            if (answer.Status >= 400)
            {
                failure = new HttpRequestException($"HTTP {answer.Status.ToString(CultureInfo.InvariantCulture)}", null, (System.Net.HttpStatusCode)answer.Status);
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            failure = e;
        }

        await new FrameSwitch(frames);
        var text = answer.Body is null ? "" : Encoding.UTF8.GetString(WithoutMark(answer.Body.AsSpan(0, answer.Length)));
        answer.Return();
        if (failure is not null)
        {
            ContentFailure(form, open, failure);
            return;
        }

        try
        {
            var outer = JObject.Parse(text);
            var error = outer["error"]?.Type is JTokenType.Integer ? (int)outer["error"]! : throw new JsonException("The answer carries no error code.");
            var payload = outer["data"];
            if (error == 0 && payload is not JObject)
            {
                throw new JsonException("A successful content answer carries no data object.");
            }

            var response = new ResponseData(error, (string?)outer["message"], payload);
            var scope = Error.GetScope(error);
            if (error != 0 && scope != Error.Scope.Expected)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unexpected error. Scope:{0} Error:{1}", scope, error));
                var data = response.data;
                HandleError(scope, open, () => form.ExecuteCallback(data));
            }

            Log.Debug("[RETURN] ReqType:" + form.req_type + " Data:" + LogMask.Json(response.data));
            if (scope is Error.Scope.Success or Error.Scope.Expected)
            {
                Release(open);
                form.ExecuteCallback(response.data);
            }
        }
        catch (Exception handling)
        {
            ContentFailure(form, open, handling);
        }
    }

    private void ContentFailure<T>(FormData<T> form, OpenRequest open, Exception failure)
        where T : ReturnData
    {
        if (open.Released)
        {
            Log.Warning("[UNEXPECTED ERROR] Message:" + failure.Message + ".");
            return;
        }

        int code;
        if (failure is HttpRequestException http)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[NO CONNECTION] StatusCode: {0} Message:{1}", (long)(http.StatusCode ?? 0), failure.Message));
            code = (int)Error.Type.NoConnection;
        }
        else if (failure is OperationCanceledException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[NO CONNECTION] StatusCode: {0} Message:{1}", 0L, failure.Message));
            code = (int)Error.Type.NoConnection;
        }
        else
        {
            Log.Warning("[UNEXPECTED ERROR] Message:" + failure.Message + ".");
            code = (int)Error.Type.Unexpected;
        }

        var response = new ResponseData(code);
        HandleError(Error.GetScope(code), open, () => form.ExecuteCallback(response.data));
    }

    /// <summary>Reports a failure: a popup whose button delivers it for a front request, at once for a back one.</summary>
    private void HandleError(Error.Scope scope, OpenRequest open, Action action)
    {
        if (open.Loading == Loading.Front)
        {
            var key = scope switch
            {
                Error.Scope.System or Error.Scope.Unexpected => "SystemError",
                Error.Scope.Connection => "NoConnection",
                _ => null,
            };
            if (key is not null && _quiet)
            {
                _heldPopups.Add(() => ShowError(key, action));
            }
            else if (key is not null && Manager.Instance?.Popup is not null)
            {
                ShowError(key, action);
            }
            else if (key is not null)
            {
                action();
            }
        }
        else
        {
            action();
        }

        Release(open);
    }

    private static void ShowError(string key, Action action)
    {
        if (Manager.Instance?.Popup is { } popup)
        {
            popup.Info.SetTermText(key).SetButtonListener(action).Show();
        }
        else
        {
            action();
        }
    }

    private void Release(OpenRequest open)
    {
        if (open.Released)
        {
            return;
        }

        open.Released = true;
        OpenRequests--;
        SetActiveLoading(open.Loading, false);
    }

    private void SetActiveLoading(Loading type, bool isActive)
    {
        var count = Math.Max(0, _loadingCountDict[type] + (isActive ? 1 : -1));
        _loadingCountDict[type] = count;
        var indicator = type == Loading.Front ? _frontLoading : _backLoading;
        if (!_quiet)
        {
            indicator?.SetActive(count > 0);
        }
    }

    /// <summary>
    /// The POST itself, on the thread pool; the caller resumes on the frame thread. <paramref name="body"/> is a pooled
    /// buffer this call returns; the answer's bytes come in another that the answer's reader returns.
    /// </summary>
    private Task<Answer> Transfer(Uri url, byte[] body, int length, string authorization)
    {
        var http = Http;
        var timeout = Timeout;
        return Task.Run(async () =>
        {
            try
            {
                using var cancel = new CancellationTokenSource(timeout);
                using var request = new HttpRequestMessage(HttpMethod.Post, url);
                request.Content = new ByteArrayContent(body, 0, length);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
                using var response = await http.SendAsync(request, cancel.Token).ConfigureAwait(false);
                var (bytes, read) = await ReadBodyAsync(response.Content, cancel.Token).ConfigureAwait(false);
                return new Answer((int)response.StatusCode, bytes, read);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(body);
            }
        });
    }

    /// <summary>The answer's body in a pooled buffer: of the declared length at once, or grown while it arrives.</summary>
    private static async Task<(byte[] Buffer, int Length)> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        var declared = content.Headers.ContentLength;
        var buffer = ArrayPool<byte>.Shared.Rent(declared is > 0 and < int.MaxValue ? (int)declared.Value : 4096);
        var length = 0;
        try
        {
            using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                var read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
                if (read == 0)
                {
                    return (buffer, length);
                }

                length += read;
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>The text without a leading UTF-8 byte-order mark, which a text reader would drop too.</summary>
    private static ReadOnlySpan<byte> WithoutMark(ReadOnlySpan<byte> text) =>
        text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? text[3..] : text;

    private string Auth(string username, string password)
    {
        if (!string.Equals(_auth.User, username, StringComparison.Ordinal) || !string.Equals(_auth.Password, password, StringComparison.Ordinal))
        {
            _auth = (username, password, GetAuthString(username, password));
        }

        return _auth.Value;
    }

    private Uri Url(string path)
    {
        var server = ServerBase!;
        if (!ReferenceEquals(_url.Base, server) || !string.Equals(_url.Path, path, StringComparison.Ordinal))
        {
            _url = (server, path, new Uri(server, path));
        }

        return _url.Url;
    }

    /// <summary>"Basic " and the Base64 of the ISO-8859-1 bytes of user, ":" and password.</summary>
    public static string GetAuthString(string username, string password) =>
        "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(username + ":" + password));

    private static Dictionary<string, object?> DataOf(Exception failure)
    {
        var data = new Dictionary<string, object?>();
        foreach (System.Collections.DictionaryEntry entry in failure.Data)
        {
            data[entry.Key.ToString() ?? ""] = entry.Value?.ToString();
        }

        return data;
    }

    /// <summary>An answer's status and body; the body is a pooled buffer, returned once read.</summary>
    private readonly record struct Answer(int Status, byte[]? Body, int Length)
    {
        public void Return()
        {
            if (Body is not null)
            {
                ArrayPool<byte>.Shared.Return(Body);
            }
        }
    }

    /// <summary>One request between sending and handling: its indicator is released exactly once.</summary>
    private sealed class OpenRequest(Loading loading)
    {
        public Loading Loading { get; } = loading;

        public bool Released { get; set; }

        /// <summary>The answer was an expired token and a renewal took over the delivery.</summary>
        public bool Renewing { get; set; }
    }
}
