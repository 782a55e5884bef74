/*
 * Turns the game's calls for sign-in, reports, boards, names, achievements and recorded runs into
 * HTTP requests to the game server. A public call that needs the server starts an async method and
 * drops its task, so failures are caught and logged inside, and a waiting caller hears them as
 * none or false. SignInAsync fills the address and id token that the other requests depend on.
 * SendAsync and SendForBytesAsync both go through TransferAsync, which works on the thread pool
 * and returns to the frame thread before its result or exception is seen. Shared fields therefore
 * change on the frame thread and take no lock.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.ExceptionServices;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// The games service of the desktop, served by the game server under /games/v1/. The machine's
/// account (made by the server on first start, kept in the account file) signs in at every start;
/// an account the server no longer knows is replaced by a new one. Transfers run on the thread pool,
/// answers come back on the frame thread.
/// </summary>
public sealed class ServerGamesServices : IGamesServices
{
    /// <summary>
    /// Has no leading slash on purpose: it is resolved relative to the server address, and a slash
    /// would drop any folder in that address.
    /// </summary>
    private const string BasePath = "games/v1/";

    /// <summary>
    /// Asked again for every transfer and by IsAvailable, so the address may appear, change or go
    /// away while the game runs.
    /// </summary>
    private readonly Func<Uri?> _server;
    private readonly string? _accountPath;
    private readonly HttpMessageInvoker _http;
    /// <summary>
    /// Set whenever an account is made, but read back by LoadAccount only when there is no account
    /// path.
    /// </summary>
    private DeviceAccount? _memoryAccount;
    /// <summary>
    /// Empty while signed out; set together with the id token at the end of a successful sign-in.
    /// </summary>
    private string _email = "";
    private string _idToken = "";

    // The player's own score per board as the service last told it (a board read or a score report).
    private readonly Dictionary<string, long> _boardScores = new(StringComparer.Ordinal);

    /// <param name="server">The game server's address ending in "/", or none when there is no server.</param>
    /// <param name="accountPath">Where the account is kept; none keeps it in memory for this run only.</param>
    /// <param name="http">The client the transfers go through.</param>
    public ServerGamesServices(Func<Uri?> server, string? accountPath, HttpMessageInvoker http)
    {
        _server = server;
        _accountPath = accountPath;
        _http = http;
    }

    /// <summary>
    /// Applies to one transfer, from sending to the last byte of the answer. A sign-in that has to
    /// make an account spends it anew on each request. A change counts from the next transfer on.
    /// </summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(ConnectionSettings.TIMEOUT_DURATION);

    /// <summary>True once the account of this machine was lost or refused and a new one made; the login tells the player.</summary>
    public bool AccountReplaced { get; private set; }

    /// <summary>
    /// Tells only that an address is set; no request is made to see whether the server answers.
    /// </summary>
    public bool IsAvailable => _server() is not null;

    /// <summary>
    /// Looks only at whether a token is held, not at its age. It stays true after the server has
    /// stopped accepting the token, which is why several calls below handle a 401 by signing in
    /// again.
    /// </summary>
    public bool IsAuthenticated => _idToken.Length > 0;

    public string Email => _email;

    public string IdToken => _idToken;

    public void Authenticate(Action<bool> onResult)
    {
        // Checked here and not in the async method, where the exception would end up in the
        // dropped task and the caller would never see it. The other public methods with a callback
        // do the same.
        ArgumentNullException.ThrowIfNull(onResult);
        _ = AuthenticateAsync(onResult);
    }

    /// <summary>
    /// Progress is held to 0 to 100 and then cut to a whole number: 99.9 is sent as 99, 150 as 100.
    /// The id is escaped so that a slash in it cannot change the path.
    /// </summary>
    public void ReportProgress(string achievementId, double progress) =>
        _ = ReportAsync($"achievements/{Uri.EscapeDataString(achievementId)}/progress", new JObject { ["progress"] = (int)Math.Clamp(progress, 0, 100) });

    /// <summary>
    /// Gives no answer to the caller; what the service counted shows up later through BoardScore.
    /// </summary>
    public void ReportScore(long score, string leaderboardId) => _ = ReportScoreAsync(score, leaderboardId);

    public long? BoardScore(string leaderboardId) => _boardScores.TryGetValue(leaderboardId, out var score) ? score : null;

    public void LoadBoard(string leaderboardId, int top, Action<LeaderboardPage?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = LoadBoardAsync(leaderboardId, top, onResult);
    }

    private async Task AuthenticateAsync(Action<bool> onResult)
    {
        var signedIn = false;
        try
        {
            signedIn = await SignInAsync();
        }
        catch (Exception e)
        {
            // Whatever went wrong, the login must hear an answer, or it would wait for ever.
            Log.Warning("The games service could not sign in: " + e.Message);
        }

        // Stands outside the try, so the callback runs once, and an exception thrown by it is not
        // logged as a failed sign-in.
        onResult(signedIn);
    }

    /// <summary>
    /// Returns false when there is no server or the sign-in is refused, and throws when a transfer
    /// fails or no account can be made; callers must handle both. In either case the player is left
    /// signed out, because the fields are cleared first and filled last.
    /// </summary>
    private async Task<bool> SignInAsync()
    {
        // Kept for the comparison further down, since the next line clears the field. After a
        // failed attempt this is empty, so the next success also clears the board scores.
        var before = _email;
        _email = "";
        _idToken = "";
        AccountReplaced = false;
        if (_server() is null)
        {
            return false;
        }

        // A missing or unusable account file gives null here, which leads straight to a new
        // account.
        var account = LoadAccount() ?? await CreateAccountAsync();
        var (status, body) = await SendAsync(HttpMethod.Post, "signin", Credentials(account), null);
        // Only 401 and 400 count as an unknown account. With another status, such as 503, the
        // stored account is left alone and the method returns false, so a passing server fault
        // does not cost the player the account.
        if (status is HttpStatusCode.Unauthorized or HttpStatusCode.BadRequest)
        {
            Log.Warning($"The games service does not know the account {account.Email} any more; a new account is made.");
            // Replaces the stored account as well. The sign-in is then tried once more only: a
            // second refusal falls through to the check below and returns false.
            account = await CreateAccountAsync();
            AccountReplaced = true;
            (status, body) = await SendAsync(HttpMethod.Post, "signin", Credentials(account), null);
        }

        // The body is parsed only after a 200, so an error page that is not JSON still leads to
        // the log line with its status. A 200 without a token counts as a refusal.
        if (status != HttpStatusCode.OK || (string?)JObject.Parse(body)["id_token"] is not { Length: > 0 } idToken)
        {
            Log.Warning("The games service refused the sign-in: HTTP " + ((int)status).ToString(CultureInfo.InvariantCulture));
            return false;
        }

        // Scores belong to a player: signing in again with the same address, as after an expired
        // token, keeps them, while another account must not show the previous player's.
        if (!string.Equals(before, account.Email, StringComparison.Ordinal))
        {
            _boardScores.Clear();
        }

        // Both fields are set with no await between them, so frame code never sees a token without
        // its address.
        _email = account.Email;
        _idToken = idToken;
        return true;
    }

    /// <summary>
    /// Throws instead of returning null, so SignInAsync can use the result unchecked. No bearer is
    /// sent, as there is no signed-in player yet.
    /// </summary>
    private async Task<DeviceAccount> CreateAccountAsync()
    {
        // The server makes the account's name on the boards in the player's language.
        var language = DataSelf.Instance?.Device?.Language == SystemLanguage.Spanish ? "es" : "en";
        var (status, body) = await SendAsync(HttpMethod.Post, "accounts", new JObject { ["language"] = language }, null);
        // Only 201 is taken as success; any other status leaves this null and ends in the
        // exception below.
        var json = status == HttpStatusCode.Created ? JObject.Parse(body) : null;
        if ((string?)json?["email"] is not { Length: > 0 } email || (string?)json["device_secret"] is not { Length: > 0 } secret)
        {
            throw new HttpRequestException("The games service made no account: HTTP " + ((int)status).ToString(CultureInfo.InvariantCulture), null, status);
        }

        var account = new DeviceAccount(email, secret);
        _memoryAccount = account;
        if (_accountPath is not null)
        {
            // Saved before the caller signs in with it, so if that sign-in fails, the next attempt
            // loads this account instead of making another.
            account.Save(_accountPath);
        }

        Log.Info("A games-services account was made for this computer: " + email);
        return account;
    }

    /// <summary>
    /// The file is read at each sign-in and not cached, so deleting it is enough to make the next
    /// sign-in start a new account.
    /// </summary>
    private DeviceAccount? LoadAccount() => _accountPath is null ? _memoryAccount : DeviceAccount.Load(_accountPath);

    /// <summary>
    /// A negative score is sent as 0. ReportAsync deals with transfer failures itself and gives
    /// null for them, so only the parsing needs a try here.
    /// </summary>
    private async Task ReportScoreAsync(long score, string leaderboardId)
    {
        // The answer holds the player's best as the board counts it, which may be below the score sent.
        if (await ReportAsync($"leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores", new JObject { ["score"] = Math.Max(0, score) }) is { } answer)
        {
            try
            {
                // An answer {"best":{"score":800}} to a report of 1200 stores 800. A missing or
                // non-integer score leaves the stored value as it was.
                if (JObject.Parse(answer)["best"]?["score"] is JValue { Type: JTokenType.Integer } best)
                {
                    _boardScores[leaderboardId] = (long)best;
                }
            }
            catch (JsonException e)
            {
                Log.Warning("The games service's answer to a score cannot be read: " + e.Message);
            }
        }
    }

    /// <summary>Posts a report; the answer's body when the service took it, else none (and a log line).</summary>
    private async Task<string?> ReportAsync(string path, JObject body)
    {
        // A report made while signed out is dropped without a log line; it is not queued for a
        // later sign-in.
        if (!IsAuthenticated)
        {
            return null;
        }

        try
        {
            var (status, answer) = await SendAsync(HttpMethod.Post, path, body, _idToken);
            // SignInAsync runs only after a 401. The second send reads _idToken again because the
            // sign-in has replaced it. If the sign-in returns false, the status is still 401 and
            // is logged below.
            if (status == HttpStatusCode.Unauthorized && await SignInAsync())
            {
                // The id token ran out during a long session: sign in again and report once more.
                (status, answer) = await SendAsync(HttpMethod.Post, path, body, _idToken);
            }

            if (status == HttpStatusCode.OK)
            {
                return answer;
            }

            Log.Warning($"The games service did not take a report to {path}: HTTP {(int)status}");
        }
        catch (Exception e)
        {
            Log.Warning($"The games service did not take a report to {path}: {e.Message}");
        }

        return null;
    }

    public void LoadAchievements(Action<IReadOnlyDictionary<string, int>?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = LoadAchievementsAsync(onResult);
    }

    public void LoadName(Action<string?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = LoadNameAsync(onResult);
    }

    public void ChangeName(string name, Action<string?, bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = ChangeNameAsync(name, onResult);
    }

    private async Task LoadNameAsync(Action<string?> onResult)
    {
        // Stays null when signed out, on any status but 200, on a missing field and on an
        // exception, so the callback has one answer for all of them.
        string? name = null;
        try
        {
            if (IsAuthenticated)
            {
                var (status, body) = await SendAsync(HttpMethod.Get, "players/me/name", null, _idToken);
                name = status == HttpStatusCode.OK ? (string?)JObject.Parse(body)["display_name"] : null;
            }
        }
        catch (Exception e)
        {
            Log.Warning("The player's name cannot be read: " + e.Message);
        }

        onResult(name);
    }

    private async Task ChangeNameAsync(string wanted, Action<string?, bool> onResult)
    {
        (string?, bool) answer = (null, false);
        try
        {
            if (IsAuthenticated)
            {
                var (status, body) = await SendAsync(HttpMethod.Put, "players/me/name", new JObject { ["display_name"] = wanted }, _idToken);
                // On success the name comes from the server's answer and not from the wanted one.
                // A 409 means that another player holds the name, which is the only case that sets
                // the flag.
                answer = status switch
                {
                    HttpStatusCode.OK => ((string?)JObject.Parse(body)["display_name"], false),
                    HttpStatusCode.Conflict => (null, true),
                    _ => (null, false),
                };
                // A taken name is an ordinary answer for the player to act on, so it is not
                // logged.
                if (status is not (HttpStatusCode.OK or HttpStatusCode.Conflict))
                {
                    Log.Warning("The name was refused: HTTP " + ((int)status).ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("The name cannot be changed: " + e.Message);
        }

        onResult(answer.Item1, answer.Item2);
    }

    private async Task LoadAchievementsAsync(Action<IReadOnlyDictionary<string, int>?> onResult)
    {
        // Null tells the caller that nothing could be read; a list without entries gives an empty
        // dictionary instead.
        Dictionary<string, int>? states = null;
        if (IsAuthenticated)
        {
            try
            {
                var (status, body) = await SendAsync(HttpMethod.Get, "achievements", null, _idToken);
                if (status == HttpStatusCode.Unauthorized && await SignInAsync())
                {
                    (status, body) = await SendAsync(HttpMethod.Get, "achievements", null, _idToken);
                }

                if (status == HttpStatusCode.OK && JObject.Parse(body)["achievements"] is JArray list)
                {
                    // A missing progress counts as 0. Ids must differ: ToDictionary throws on a
                    // repeated one, and the whole read then ends as null.
                    states = list.OfType<JObject>().ToDictionary(a => (string?)a["achievement_id"] ?? "", a => (int?)a["progress"] ?? 0);
                }
            }
            catch (Exception e)
            {
                Log.Warning("The games-service achievements cannot be read: " + e.Message);
            }
        }

        onResult(states);
    }

    private async Task LoadBoardAsync(string leaderboardId, int top, Action<LeaderboardPage?> onResult)
    {
        LeaderboardPage? page = null;
        if (IsAuthenticated)
        {
            try
            {
                var path = $"leaderboards/{Uri.EscapeDataString(leaderboardId)}?top={top.ToString(CultureInfo.InvariantCulture)}";
                var (status, body) = await SendAsync(HttpMethod.Get, path, null, _idToken);
                if (status == HttpStatusCode.Unauthorized && await SignInAsync())
                {
                    (status, body) = await SendAsync(HttpMethod.Get, path, null, _idToken);
                }

                // ReadBoard throws on an entry without rank or score. The catch then leaves both
                // the page null and the remembered score untouched.
                page = status == HttpStatusCode.OK ? ReadBoard(JObject.Parse(body)) : null;
                if (page is not null)
                {
                    // A page without the player's entry stores 0, so BoardScore can tell "no score
                    // on this board" from "never asked".
                    _boardScores[leaderboardId] = page.Player?.Score ?? 0;
                }
            }
            catch (Exception e)
            {
                Log.Warning("The leaderboard cannot be read: " + e.Message);
            }
        }

        onResult(page);
    }

    public void LoadReplay(string replayId, Action<byte[]?> onResult)
    {
        // Without this check a null id would fail inside the async method's try and show up only
        // as a log line.
        ArgumentNullException.ThrowIfNull(replayId);
        ArgumentNullException.ThrowIfNull(onResult);
        _ = LoadReplayAsync(replayId, onResult);
    }

    private async Task LoadReplayAsync(string replayId, Action<byte[]?> onResult)
    {
        byte[]? record = null;
        if (IsAuthenticated)
        {
            try
            {
                var path = "replays/" + Uri.EscapeDataString(replayId);
                var (status, bytes) = await SendForBytesAsync(path, _idToken);
                if (status == HttpStatusCode.Unauthorized && await SignInAsync())
                {
                    (status, bytes) = await SendForBytesAsync(path, _idToken);
                }

                if (status == HttpStatusCode.OK)
                {
                    record = bytes;
                }
                else
                {
                    Log.Warning($"The run {replayId} cannot be had: HTTP {(int)status}");
                }
            }
            catch (Exception e)
            {
                Log.Warning($"The run {replayId} cannot be had: {e.Message}");
            }
        }

        onResult(record);
    }

    public void RequestDataPage(Action<Uri?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = RequestDataPageAsync(onResult);
    }

    public void LoadHeldData(Action<int?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        _ = LoadHeldDataAsync(onResult);
    }

    /// <summary>
    /// Works on this machine only and sends nothing to the server. With neither a file nor a
    /// remembered account, the next sign-in gets null from LoadAccount and makes a new one. The
    /// fields are cleared before the file is touched, so the player is signed out even if the
    /// delete throws.
    /// </summary>
    public void ForgetAccount()
    {
        _memoryAccount = null;
        _boardScores.Clear();
        _email = "";
        _idToken = "";
        if (_accountPath is not null && File.Exists(_accountPath))
        {
            File.Delete(_accountPath);
        }
    }

    private async Task RequestDataPageAsync(Action<Uri?> onResult)
    {
        Uri? page = null;
        try
        {
            if (IsAuthenticated)
            {
                var (status, body) = await SendAsync(HttpMethod.Post, "players/me/data-page", new JObject(), _idToken);
                if (status == HttpStatusCode.Created && Uri.TryCreate((string?)JObject.Parse(body)["url"], UriKind.Absolute, out var url) && url.Scheme is "http" or "https")
                {
                    page = url;
                }
                else
                {
                    Log.Warning("The data page address was refused: HTTP " + ((int)status).ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("The data page address cannot be had: " + e.Message);
        }

        onResult(page);
    }

    private async Task LoadHeldDataAsync(Action<int?> onResult)
    {
        int? held = null;
        try
        {
            if (IsAuthenticated)
            {
                var (status, body) = await SendAsync(HttpMethod.Get, "players/me", null, _idToken);
                if (status == HttpStatusCode.OK && JObject.Parse(body)["held"] is JObject kinds)
                {
                    // Adds up the counts of all kinds: 2 and 3 give 5, and an empty object gives
                    // 0. A value that is not a number throws and ends as null, so a partial sum is
                    // not reported.
                    held = kinds.Properties().Sum(p => (int)p.Value);
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("What the server holds cannot be read: " + e.Message);
        }

        onResult(held);
    }

    private static LeaderboardPage ReadBoard(JObject board)
    {
        // Rank and score are required, and the cast throws without them. A missing name becomes
        // empty, and an empty replay id becomes null, so callers need to test only for null.
        static LeaderboardEntry Entry(JToken e) => new((long)e["rank"]!, (string?)e["display_name"] ?? "", (long)e["score"]!, (string?)e["replay_id"] is { Length: > 0 } id ? id : null);
        // Keeps the server's order; nothing is sorted here. A missing list gives an empty top.
        var top = (board["entries"] as JArray ?? []).Select(Entry).ToList();
        // A JSON null is not a JObject, so it gives no player entry, just like a missing field.
        var player = board["player"] is JObject own ? Entry(own) : null;
        return new LeaderboardPage(top, player);
    }

    /// <summary>
    /// The secret travels only in the sign-in body; later requests carry the id token instead.
    /// </summary>
    private static JObject Credentials(DeviceAccount account) =>
        new() { ["email"] = account.Email, ["device_secret"] = account.DeviceSecret };

    /// <summary>
    /// A GET whose answer is bytes (a record), on the thread pool like <see cref="SendAsync"/>; an answer longer than
    /// any record can be is not read past that bound and fails.
    /// </summary>
    private Task<(HttpStatusCode Status, byte[] Body)> SendForBytesAsync(string path, string bearer) =>
        TransferAsync(HttpMethod.Get, path, null, bearer, async (response, cancel) =>
        {
            // The body of an error answer is left unread, as the caller looks only at the status
            // then.
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return Array.Empty<byte>();
            }

            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var kept = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                // Tested before the chunk is written, so the kept bytes never pass the bound; an
                // answer of exactly the bound is accepted.
                if (kept.Length + read > RunRecordFormat.MaxRecordBytes)
                {
                    // Travels through TransferAsync to LoadReplayAsync, which logs it and answers
                    // null.
                    throw new InvalidDataException($"The answer is longer than a record can be ({RunRecordFormat.MaxRecordBytes} bytes).");
                }

                kept.Write(buffer, 0, read);
            }

            return kept.ToArray();
        });

    /// <summary>One call to the service on the thread pool; the awaiting code resumes on the frame thread, failure or not.</summary>
    private Task<(HttpStatusCode Status, string Body)> SendAsync(HttpMethod method, string path, JObject? body, string? bearer) =>
        TransferAsync(method, path, body is null ? null : Encoding.UTF8.GetBytes(body.ToString(Formatting.None)), bearer,
            (response, cancel) => response.Content.ReadAsStringAsync(cancel));

    /// <summary>
    /// Sends a request on the thread pool and reads its answer there with <paramref name="read"/>, within <see cref="Timeout"/>;
    /// the awaiting code resumes on the frame thread, failure or not.
    /// </summary>
    private async Task<(HttpStatusCode Status, T Body)> TransferAsync<T>(
        HttpMethod method, string path, byte[]? bytes, string? bearer, Func<HttpResponseMessage, CancellationToken, Task<T>> read)
    {
        // Taken before the work moves to the pool, because the switch at the end needs it to get
        // back.
        var frames = EngineRuntime.Require().Context;
        // With a server path of "/play/", "signin" becomes "/play/games/v1/signin"; without the
        // closing slash, "play" would be lost.
        var url = new Uri(_server() ?? throw new HttpRequestException("There is no game server."), BasePath + path);
        var http = _http;
        // Copied, so that a change to the property during the transfer does not reach the pool
        // code.
        var timeout = Timeout;
        (HttpStatusCode, T) result = default!;
        // Holds the exception until the code is back on the frame thread; let through at once, it
        // would run the callers' catch blocks and callbacks on a pool thread.
        ExceptionDispatchInfo? failure = null;
        try
        {
            result = await Task.Run(async () =>
            {
                // One token covers both the request and the reading of the body. When time runs
                // out, the cancellation comes out as an exception and is handled like any failed
                // transfer.
                using var cancel = new CancellationTokenSource(timeout);
                // Built anew for each transfer, since HttpClient refuses to send the same message
                // twice; a retry after a 401 therefore comes through here again.
                using var request = new HttpRequestMessage(method, url);
                if (bytes is not null)
                {
                    request.Content = new ByteArrayContent(bytes);
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                }

                if (bearer is not null)
                {
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                }

                using var response = await http.SendAsync(request, cancel.Token).ConfigureAwait(false);
                // The body is read before the response is disposed. An error status does not
                // throw: it is returned as a value, and each caller decides what it means.
                return (response.StatusCode, await read(response, cancel.Token).ConfigureAwait(false));
            }).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }

        await new FrameSwitch(frames);
        // Must come after the switch. It rethrows with the stack trace of the first throw, and the
        // default result below is never returned after a failure.
        failure?.Throw();
        return result;
    }
}
