/*
 * Exercises RequestManager against a scripted HTTP handler: the form of what it sends, the code
 * each callback receives, the popups and loading indicators, token renewal, time-out and quiet
 * mode. A test queues its answers on _http, posts, and steps frames through Until, because
 * transfers finish on the thread pool while answers are handled in frames. Requests with a
 * callback count in FrontCount and those without in BackCount; OpenRequests tells when the
 * transfers are done. Answers are used up in the order they were queued, so they must be scripted
 * in the order of the requests.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Tovik.Engine;

namespace Tovik.Tests.Server;

public partial class RequestManagerTests : GameTest
{
    private const string Email = "player@example.com";
    private const string SessionToken = "SESS-0123456789abcdef0123456789abcdef";

    private readonly ScriptedHttp _http = new();
    private readonly RequestManager _request;

    /// <summary>
    /// Prepares the game up to a usable RequestManager with the scripted handler in place of the
    /// network. It leaves out _request.Initialize, so a test starts without a user id and calls
    /// Initialize itself when the request needs one.
    /// </summary>
    public RequestManagerTests()
    {
        GameBootstrap.Register();
        var manager = Manager.Instance!;
        Run(manager.LoadAssetsAsync());
        Run(DataSelf.Instance!.InitializeAsync());
        DataSelf.Instance!.CreateUser(Email);
        _request = manager.Request;
        _request.Http = new HttpMessageInvoker(_http);
        _request.ServerBase = new Uri("http://game.test/");
    }

    /// <summary>
    /// Peek throws on an empty stack and the cast throws on another kind of popup, so check
    /// InfoShown first where no popup is a possible outcome.
    /// </summary>
    private static PopupInfo Info => (PopupInfo)PopupBase.PopupStack.Peek();

    private static bool InfoShown => PopupBase.PopupStack.Count > 0;

    [Fact]
    public void A_request_is_compact_json_with_an_envelope_and_Basic_authentication_and_leaves_unset_members_out()
    {
        _http.AnswerGame(0, new { timestamp = 5 });
        _http.AnswerGame(0);
        _http.AnswerGame(0);
        var answers = new List<TimeReturnData>();

        // Posted before Initialize, so this request shows the form without a user: no user_id
        // member, an empty token, and no data member because the payload is null.
        _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, answers.Add);
        Assert.True(Until(() => answers.Count == 1), string.Join("\n", Host.Logs.Entries.Select(e => e.Message)));
        _request.Initialize(Email);
        _request.SetServerToken(SessionToken);
        _request.Post<UserReturnData>(RequestType.USER_SET_PROFILE, new UserRequestSetting().SetDoneRate().Build(), null);
        // The same request a second time. With equal content, the two bodies can differ only
        // through the encryption, which the NotEqual check below relies on to show that equal
        // requests do not produce equal envelopes.
        _request.Post<UserReturnData>(RequestType.USER_SET_PROFILE, new UserRequestSetting().SetDoneRate().Build(), null);
        Assert.True(Until(() => _request.OpenRequests == 0));

        var first = _http.Requests[0];
        Assert.Equal("http://game.test/api/v2/request", first.Url.ToString());
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes("GameManager:Kq!7wZ2#rT9pLx4$vB")), first.Authorization);
        Assert.Equal("application/json", first.ContentType);
        Assert.Matches(EnvelopeBody(), first.Body);
        Assert.Equal("""{"req_type":"utility.get_time","token":"","game_id":"pelloria"}""", _http.Connection(0).ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(5, answers[0].timestamp);
        // With three dollar signs only triple braces are filled in, so the single and double
        // braces of the JSON stay literal text.
        Assert.Equal(
            $$$"""{"req_type":"user.set_user_profile","user_id":"{{{Email}}}","token":"{{{SessionToken}}}","game_id":"pelloria","data":{"IsAlreadyRate":false}}""",
            _http.Connection(1).ToString(Newtonsoft.Json.Formatting.None));
        Assert.NotEqual(_http.Requests[1].Body, _http.Requests[2].Body);
        // The log may show the token's first KeptCharacters characters; the search is for the
        // remainder, which must not appear in any entry.
        Assert.DoesNotContain(Host.Logs.Entries, e => e.Message.Contains(SessionToken[LogMask.KeptCharacters..], StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_that_needs_a_user_id_is_answered_9001_at_once_without_traffic_or_indicator()
    {
        var answers = new List<UserReturnData>();

        _request.Post<UserReturnData>(RequestType.USER_GET_PROFILE, null, answers.Add);
        _request.Post<TokenReturnData>(RequestType.AUTH_LOGIN, new TokenRequestData { token = "ID-TOKEN-eyJhbGciOiJIUzI1NiJ9.secret" }, null);

        // No frame has run since Post, so the callback was called inside Post itself. The second
        // request has no callback, and its payload must stay out of the log although it was not
        // sent.
        Assert.Equal((int)Error.Type.NoConnection, Assert.Single(answers).Error);
        Assert.Empty(_http.Requests);
        Assert.Equal(0, _request.FrontCount + _request.BackCount);
        Assert.Equal(1, Logged(LogLevel.Info, "Attempt to Request but UserId is Null. Type:user.get_user_profile"));
        Assert.DoesNotContain(Host.Logs.Entries, e => e.Message.Contains("eyJhbGciOiJIUzI1NiJ9", StringComparison.Ordinal));
    }

    [Fact]
    public void The_front_overlay_stays_while_any_request_with_a_callback_is_open()
    {
        // Each Hold keeps one answer open until the test completes it, which lets the two requests
        // finish one at a time: FrontCount goes 2, 1, 0, and the overlay goes off only at 0.
        var first = _http.Hold();
        var second = _http.Hold();
        var answers = 0;
        var threads = new HashSet<int>();
        var overlay = Manager.Instance!.FrontLoading!;

        _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, _ => { answers++; threads.Add(Environment.CurrentManagedThreadId); });
        _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, _ => { answers++; threads.Add(Environment.CurrentManagedThreadId); });
        Host.Step(5);
        Assert.Equal(2, _request.FrontCount);
        Assert.True(overlay.ActiveSelf);

        first.SetResult(ScriptedHttp.Game(0));
        Assert.True(Until(() => answers == 1));
        Assert.Equal(1, _request.FrontCount);
        Assert.True(overlay.ActiveSelf);

        second.SetResult(ScriptedHttp.Game(0));
        Assert.True(Until(() => answers == 2));
        Assert.Equal(0, _request.FrontCount);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(0, _request.BackCount);

        // The answers came in on the thread pool; the callbacks ran in the frames, on this thread.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }

    /// <summary>
    /// Each row names an answer scripted in the test below. Row "1004", for example, opens the
    /// SystemError popup, and the callback gets 1004 once the popup is closed. Row "2506" opens
    /// none, and the callback gets the code together with the 77 coins sent beside it. The answers
    /// that cannot be read share code 1901 with the failed HTTP status.
    /// </summary>
    public static TheoryData<string, int, string?, int> Answers => new()
    {
        // answer, the code the callback gets, the popup shown first (none: delivered at once), and a field it keeps
        { "ok", 0, null, 0 },
        { "empty", 0, null, 0 },
        { "2506", 2506, null, 77 },
        { "1004", 1004, "SystemError", 0 },
        { "2501", 2501, "SystemError", 0 },
        { "http500", 1901, "NoConnection", 0 },
        { "garbage", 1901, "NoConnection", 0 },
        { "wrongKey", 1901, "NoConnection", 0 },
        // A payload longer than the reader's buffer, with characters of two and three bytes, reads whole.
        { "long", 0, null, 77 },
        { "trailing", 1901, "NoConnection", 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_reaches_the_callback_once_with_its_code_after_the_popup_its_scope_asks_for(string answer, int code, string? popup, int coins)
    {
        switch (answer)
        {
            case "ok": _http.AnswerGame(0, new { }); break;
            case "empty": _http.AnswerGame(0); break;
            case "2506": _http.AnswerGame(2506, new { UserTovikCoin = 77 }); break;
            case "1004": _http.AnswerGame(1004); break;
            case "2501": _http.AnswerGame(2501); break;
            case "http500": _http.Answer(ScriptedHttp.Json("{}", HttpStatusCode.InternalServerError)); break;
            case "garbage": _http.Answer(ScriptedHttp.Json("<html>oops</html>")); break;
            // The phrase has 13 characters and takes 16 bytes in UTF-8, so 400 of them make 5,200
            // characters or 6,400 bytes. The coins come after it, so 77 arrives only if the reader
            // gets through the whole text.
            case "long": _http.AnswerGame(0, new { Note = string.Concat(Enumerable.Repeat("Tir réussi ✓ ", 400)), UserTovikCoin = 77 }); break;
            // The envelope itself is well made and its object is complete; the extra "5" behind it
            // is what must fail. A reader that stopped after the object would deliver 77 coins and
            // code 0 instead of 1901.
            case "trailing": _http.Answer(ScriptedHttp.Json("{\"error\":0,\"message\":\"\",\"data\":\"" + Tovik.Protocol.EnvelopeCipher.Encrypt("{\"UserTovikCoin\":77} 5", Secrets.ShippedServerKeySecret) + "\"}")); break;
            // This has an envelope's shape, hex digits on both sides of a colon, so the answer's
            // outer JSON reads normally and the failure comes only from its data.
            case "wrongKey": _http.Answer(ScriptedHttp.Json("""{"error":0,"message":"","data":"00112233445566778899aabbccddeeff:00112233445566778899aabbccddeeff"}""")); break;
        }

        _request.Initialize(Email);
        var answers = new List<ShopReturnData>();
        _request.Post<ShopReturnData>(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData(ShopId.Weapon2), answers.Add);
        // OpenRequests drops to 0 when the answer has been handled, even if a popup still holds
        // the callback back. That is why the answers can be empty below.
        Assert.True(Until(() => _request.OpenRequests == 0));

        if (popup is not null)
        {
            Assert.Empty(answers);
            Assert.True(InfoShown);
            Assert.Equal(TermLookup.Translate("Popup/" + popup), Info.InfoText!.Content);
            // Closing the popup releases the callback, which is given two frames to run.
            Info.CloseButton!.Press();
            Host.Step(2);
        }
        else
        {
            Assert.False(InfoShown);
        }

        var delivered = Assert.Single(answers);
        Assert.Equal(code, delivered.Error);
        // A code other than 0 does not discard the data: 2506 still brings its 77 coins. Where no
        // data was read the field keeps its default of 0.
        Assert.Equal(coins, delivered.UserTovikCoin);
        Assert.Equal(0, _request.FrontCount);
        Assert.Equal(code == 1004 ? 1 : 0, Logged(LogLevel.Warning, "Unexpected error. Scope:System Error:1004"));
        Assert.Equal(0, Logged(LogLevel.Warning, "Error:2506"));
    }

    /// <summary>
    /// The same HTTP 500 opens the NoConnection popup when a callback waits for it, as the
    /// "http500" row above shows. With a null callback the request counts in BackCount instead, and
    /// its failure stays silent.
    /// </summary>
    [Fact]
    public void A_failing_request_without_a_callback_shows_no_popup_and_releases_the_back_indicator()
    {
        _http.Answer(ScriptedHttp.Json("{}", HttpStatusCode.InternalServerError));
        _request.Initialize(Email);

        // Checked before any frame runs: on a busy machine the answer may be back by the first one, which handles it.
        _request.Post<UserReturnData>(RequestType.USER_SET_PROFILE, new UserRequestData(), null);
        Assert.Equal(1, _request.BackCount);
        Assert.True(Until(() => _request.OpenRequests == 0));

        Assert.False(InfoShown);
        Assert.Equal(0, _request.BackCount);
        Assert.Equal(0, _request.FrontCount);
    }

    [Fact]
    public void An_expired_token_is_renewed_once_and_the_request_resent_with_the_new_token()
    {
        // The old token is set both in the device data and in the request manager, so the two
        // agree as they would for a signed-in player. After the renewal the new one must have
        // replaced it in both: in the resent request and in the saved device table.
        DataSelf.Instance!.Device.ServerToken = "OLD-token-kept-on-the-device";
        _request.Initialize(Email);
        _request.SetServerToken("OLD-token-kept-on-the-device");
        // In order: the purchase is refused as expired, the renewal hands out a new token, and the
        // resent purchase succeeds with 5 coins.
        _http.AnswerGame(3002);
        _http.AnswerGame(0, new { token = "NEW-token-from-the-renewal" });
        _http.AnswerGame(0, new { UserTovikCoin = 5 });
        var answers = new List<ShopReturnData>();

        _request.Post<ShopReturnData>(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData(ShopId.Weapon2), answers.Add);
        // The third request is counted while its answer may still be on the way, so the wait also
        // asks for no open requests.
        Assert.True(Until(() => _http.Requests.Count == 3 && _request.OpenRequests == 0));

        Assert.Equal(
            ["transaction.buy_item", "auth.refresh_token", "transaction.buy_item"],
            Enumerable.Range(0, 3).Select(i => (string?)_http.Connection(i)["req_type"]));
        Assert.Equal("OLD-token-kept-on-the-device", (string?)_http.Connection(1)["data"]!["token"]);
        Assert.Equal("NEW-token-from-the-renewal", (string?)_http.Connection(2)["token"]);
        Assert.Equal("Weapon2", (string?)_http.Connection(2)["data"]!["ShopId"]);
        Assert.Equal(5, Assert.Single(answers).UserTovikCoin);
        Assert.Equal("NEW-token-from-the-renewal", Manager.Instance!.PlayerPref.LoadTable<DeviceData>()!.ServerToken);
        Assert.False(InfoShown);
        // Both searched texts begin right after the four characters a masked token keeps, as in
        // "NEW-***", so either one in the log would mean a token was written beyond its mask.
        Assert.DoesNotContain(Host.Logs.Entries, e => e.Message.Contains("token-kept", StringComparison.Ordinal) || e.Message.Contains("token-from", StringComparison.Ordinal));
        Assert.Contains(Host.Logs.Entries, e => e.Message.Contains("[RETURN] ReqType:auth.refresh_token Data:{\"token\":\"NEW-***\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// 3002 is the code that starts a renewal, so a renewal answered with it would go round in
    /// circles if it were treated like other requests. 3001 covers a refusal with another code.
    /// </summary>
    [Theory]
    [InlineData(3002)]
    [InlineData(3001)]
    public void A_refused_renewal_starts_no_other_and_the_sender_gets_the_expiry_once(int renewalAnswer)
    {
        _request.Initialize(Email);
        _http.AnswerGame(3002);
        _http.AnswerGame(renewalAnswer);
        var answers = new List<ShopReturnData>();

        _request.Post<ShopReturnData>(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData(ShopId.Weapon2), answers.Add);
        Assert.True(Until(() => _http.Requests.Count == 2 && _request.OpenRequests == 0));
        // The test accepts a popup or none here. One that is open has to be closed, since it would
        // hold back the callback.
        if (InfoShown)
        {
            Info.CloseButton!.Press();
        }

        // Gives a further renewal or a second callback time to show up before the counts are
        // checked.
        Host.Step(30);

        Assert.Equal(2, _http.Requests.Count);
        // The sender hears about the expiry of its own request, also when the renewal was refused
        // with 3001.
        Assert.Equal((int)Error.Type.TokenExpired, Assert.Single(answers).Error);
    }

    /// <summary>
    /// An exception from the callback must not be taken for a failed request, which would call the
    /// same callback again with an error. It ends as one warning, and the request still leaves
    /// FrontCount.
    /// </summary>
    [Fact]
    public void A_callback_that_fails_is_not_called_again()
    {
        _http.AnswerGame(0);
        var calls = 0;

        _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, _ =>
        {
            calls++;
            throw new InvalidOperationException("the sender broke");
        });
        Assert.True(Until(() => _request.OpenRequests == 0));
        Host.Step(5);

        Assert.Equal(1, calls);
        Assert.Equal(0, _request.FrontCount);
        Assert.Equal(1, Logged(LogLevel.Warning, "Error Post. Message:the sender broke"));
    }

    [Fact]
    public void A_hanging_server_leaves_the_frames_running_under_the_overlay_until_the_time_out()
    {
        // The held answer is dropped and never completed, so only the time-out can end this
        // request.
        _ = _http.Hold();
        // Long enough that a loaded machine cannot lose it in the 20 frames checked before it.
        _request.Timeout = TimeSpan.FromSeconds(3);
        var answers = new List<TimeReturnData>();
        var frame = Host.Runtime.Time.FrameCount;

        _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, answers.Add);
        Host.Step(20);

        // Twenty steps gave twenty frames although the request was still open, so Post did not
        // block the game's thread.
        Assert.Equal(frame + 20, Host.Runtime.Time.FrameCount);
        Assert.True(Manager.Instance!.FrontLoading!.ActiveSelf);
        Assert.True(Until(() => InfoShown));
        Assert.Equal(TermLookup.Translate("Popup/NoConnection"), Info.InfoText!.Content);
        Info.CloseButton!.Press();
        Host.Step(2);
        Assert.Equal(1901, Assert.Single(answers).Error);
    }

    [Fact]
    public void While_quiet_no_indicator_shows_and_a_failures_popup_waits_until_quiet_ends()
    {
        // The first request stays open and the second fails, so that quiet ends with a transfer
        // running and a popup waiting.
        var open = _http.Hold();
        _http.Answer(ScriptedHttp.Json("<html>oops</html>"));
        var overlay = Manager.Instance!.FrontLoading!;
        var answers = new List<TimeReturnData>();
        _request.Quiet = true;

        _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, answers.Add);
        _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, answers.Add);
        // FrontCount falls from 2 to 1 once the failure has been handled. Its popup and its
        // callback both remain held back.
        Assert.True(Until(() => _request.FrontCount == 1));
        Host.Step(5);
        Assert.False(overlay.ActiveSelf);
        Assert.False(InfoShown);
        Assert.Empty(answers);

        // Quiet ends with one request still open: its indicator shows, and the failure's popup opens.
        _request.Quiet = false;
        // No frame runs between the assignment and these checks: setting Quiet to false shows the
        // overlay and opens the popup at once.
        Assert.True(overlay.ActiveSelf);
        Assert.True(InfoShown);
        Assert.Equal(TermLookup.Translate("Popup/NoConnection"), Info.InfoText!.Content);
        Info.CloseButton!.Press();
        Host.Step(2);
        Assert.Equal(1901, Assert.Single(answers).Error);

        open.SetResult(ScriptedHttp.Game(0));
        Assert.True(Until(() => answers.Count == 2));
        Assert.False(overlay.ActiveSelf);
    }

    /// <summary>
    /// The sender gets 9001 inside Post, as with a missing user id, and no popup opens. A request
    /// that was sent and failed gives 1901 after the NoConnection popup.
    /// </summary>
    [Fact]
    public void Without_a_server_nothing_is_sent_and_the_sender_hears_no_connection()
    {
        _request.ServerBase = null;
        _request.Initialize(Email);
        var answers = new List<CalculateReturnData>();

        _request.Post<CalculateReturnData>(RequestType.TRANSACTION_CALCULATE_GAME, new CalculateRequestData(), answers.Add);

        Assert.Equal((int)Error.Type.NoConnection, Assert.Single(answers).Error);
        Assert.Empty(_http.Requests);
        Assert.False(InfoShown);
    }

    /// <summary>Steps frames until the condition holds, giving the transfers on the thread pool real time to finish.</summary>
    private bool Until(Func<bool> condition)
    {
        // Generous: on a loaded machine the thread pool may keep a transfer waiting for many seconds.
        var deadline = Environment.TickCount64 + 60_000;
        // The condition is tested before the first step, so one that already holds returns true
        // without running a frame. Otherwise each round runs one frame, which handles answers that
        // have arrived, and sleeps briefly so the thread pool can work. Past the deadline it
        // returns false, and the caller's Assert reports it.
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                return false;
            }

            Host.Step(1);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>
    /// The game id stays readable, while the rest is an envelope of 32 lower-case hex digits, a
    /// colon and at least one more digit. The anchors rule out further members in the body.
    /// </summary>
    [GeneratedRegex("^\\{\"game_id\":\"pelloria\",\"data\":\"[0-9a-f]{32}:[0-9a-f]+\"\\}$")]
    private static partial Regex EnvelopeBody();
}
