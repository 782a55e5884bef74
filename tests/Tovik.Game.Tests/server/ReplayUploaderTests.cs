using System.Net;
using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik.Tests.Server;

/// <summary>The upload of settled runs' records: what is sent, and what is kept when the server cannot take it.</summary>
public class ReplayUploaderTests : GameTest
{
    private const string Email = "player@example.com";

    private static readonly RunRecord _record = new(7, new Equipment(ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), false, [new StepRun(600, 1f / 64f)], [new RunShot(30, true), new RunShot(90, false)]);

    private readonly ScriptedHttp _http = new();
    private readonly ReplayUploader _uploads;

    public ReplayUploaderTests()
    {
        GameBootstrap.Register();
        var manager = Manager.Instance!;
        Run(manager.LoadAssetsAsync());
        Run(DataSelf.Instance!.InitializeAsync());
        DataSelf.Instance!.CreateUser(Email);
        manager.Request.Http = new HttpMessageInvoker(_http);
        manager.Request.ServerBase = new Uri("http://game.test/");
        manager.Request.Initialize(Email);
        manager.Request.SetServerToken("SESS-token");
        _uploads = manager.Replays;
    }

    private static RequestManager Request => Manager.Instance!.Request;

    [Theory]
    [InlineData(0, 0, null, false)]
    [InlineData(100, 0, null, true)]
    [InlineData(100, 200, null, false)]
    [InlineData(200, 200, null, false)]
    // The board has not confirmed the player's settled best (its record never arrived): a lower run still enters.
    [InlineData(100, 200, 50L, true)]
    [InlineData(100, 200, 100L, false)]
    [InlineData(300, 200, 250L, true)]
    [InlineData(100, 200, 0L, true)]
    public void A_run_may_enter_the_board_when_it_beats_the_best_the_board_holds_or_else_the_settled_best(int score, long best, long? board, bool enters) =>
        Assert.Equal(enters, ReplayUploader.MayEnterBoard(score, best, board));

    public static TheoryData<string, bool> Answers => new()
    {
        // the server's answer, and whether the record is kept to be sent again
        { "queued", false },
        { "known", false },
        { "refused", false },
        { "unknownTransaction", false },
        { "http503", true },
        { "noAnswer", true },
        { "database", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_record_goes_behind_the_player_with_its_settlement_and_is_kept_only_when_the_server_could_not_take_it(string answer, bool kept)
    {
        switch (answer)
        {
            case "queued": _http.AnswerGame(0, new { State = UploadReplayReturnData.Queued }); break;
            case "known": _http.AnswerGame(0, new { State = UploadReplayReturnData.Known }); break;
            case "refused": _http.AnswerGame(2599); break;
            case "unknownTransaction": _http.AnswerGame((int)Error.Type.TransactionIdNotValid); break;
            case "http503": _http.Answer(ScriptedHttp.Json("{}", HttpStatusCode.ServiceUnavailable)); break;
            case "database": _http.AnswerGame((int)Error.Type.DatabaseError); break;
            case "noAnswer": break;
        }

        // Checked before any frame runs: the answer is handled on a frame, and on a busy machine the transfer may already be back by the first.
        _uploads.Offer(41, 500, 100, _record);
        Assert.Equal((0, 1), (Request.FrontCount, Request.BackCount));
        Assert.True(Until(() => Request.OpenRequests == 0));

        var sent = Assert.Single(_http.Requests.Select((_, i) => _http.Connection(i)));
        Assert.Equal("transaction.upload_replay", (string?)sent["req_type"]);
        var data = JsonConvert.DeserializeObject<UploadReplayRequestData>(sent["data"]!.ToString())!;
        Assert.Equal((Email, 41L), (data.UserId, data.TransactionId));
        Assert.True(RunRecordFormat.TryRead(Convert.FromBase64String(data.Record!), out var read, out _));
        Assert.Equal(_record.Shots, read!.Shots);
        Assert.Empty(PopupBase.PopupStack);
        Assert.Equal(kept ? [41L] : [], _uploads.Unsent.Select(u => u.TransactionId));
        Assert.Equal(kept ? [41L] : [], StoredUnsent().Select(u => u.TransactionId));
    }

    [Fact]
    public void Kept_records_go_again_after_the_next_settlement_the_newest_few_of_this_player_only()
    {
        // The server is away for five runs in a row.
        for (var id = 1; id <= 5; id++)
        {
            _uploads.Offer(id, 100 * id, 0, _record);
            Assert.True(Until(() => Request.OpenRequests == 0));
        }

        Assert.Equal([3L, 4L, 5L], _uploads.Unsent.Select(u => u.TransactionId));

        // A run that beats nothing (here: not the records sent before it) is not sent itself, but the kept ones go with its settlement.
        for (var i = 0; i < 3; i++)
        {
            _http.AnswerGame(0, new { State = UploadReplayReturnData.Queued });
        }

        var before = _http.Requests.Count;
        _uploads.Offer(6, 450, 0, _record);
        Assert.True(Until(() => Request.OpenRequests == 0));
        Assert.Equal([3L, 4L, 5L], Enumerable.Range(before, _http.Requests.Count - before).Select(i => (long)_http.Connection(i)["data"]!["TransactionId"]!).Order());
        Assert.Empty(_uploads.Unsent);
        Assert.False(Store.HasKey(ReplayUploader.Key));

        // Records kept for another account are not sent for this one.
        _uploads.Offer(7, 900, 0, _record);
        Assert.True(Until(() => Request.OpenRequests == 0));
        DataSelf.Instance!.User.UserId = "someone-else@example.com";
        before = _http.Requests.Count;
        _uploads.SendUnsent();
        Host.Step(2);
        Assert.Equal(before, _http.Requests.Count);
        Assert.Empty(StoredUnsent());
    }

    [Fact]
    public void An_expired_token_is_renewed_behind_the_player_too_and_the_record_then_delivered()
    {
        _http.AnswerGame((int)Error.Type.TokenExpired);
        _http.AnswerGame(0, new { token = "NEW-token" });
        _http.AnswerGame(0, new { State = UploadReplayReturnData.Queued });
        var front = 0;

        _uploads.Offer(12, 500, 0, _record);
        Assert.True(Until(() =>
        {
            front = Math.Max(front, Request.FrontCount);
            return _http.Requests.Count == 3 && Request.OpenRequests == 0;
        }));

        Assert.Equal(["transaction.upload_replay", "auth.refresh_token", "transaction.upload_replay"], Enumerable.Range(0, 3).Select(i => (string?)_http.Connection(i)["req_type"]));
        Assert.Equal(0, front);
        Assert.Empty(PopupBase.PopupStack);
        Assert.Equal(1, _uploads.Taken);
        Assert.Empty(_uploads.Unsent);
    }

    [Fact]
    public void A_record_too_large_to_send_is_not_sent_and_the_run_keeps_its_settlement()
    {
        // Every frame a step off the grid that no two frames share: far past any run's record.
        var random = new Random(5);
        var steps = Enumerable.Range(0, 40_000).Select(_ => new StepRun(1, 0.01f + (random.NextSingle() * 0.02f))).ToArray();
        var shots = Enumerable.Range(0, 20_000).Select(i => new RunShot(i * 2, i % 3 == 0)).ToArray();
        var huge = new RunRecord(7, _record.Equipment, false, steps, shots);

        _uploads.Offer(9, 500, 0, huge);
        Host.Step(2);

        Assert.Empty(_http.Requests);
        Assert.Equal(1, Logged(LogLevel.Warning, "more than the 16384 that can be sent"));
    }

    private List<UploadReplayRequestData> StoredUnsent()
    {
        var store = KeyValueStore.Open(Path.Combine(Host.DataDir, "store.json"));
        return store.HasKey(ReplayUploader.Key)
            ? JsonConvert.DeserializeObject<List<UploadReplayRequestData>>(Encryption.Decrypt(store.GetString(ReplayUploader.Key)))!
            : [];
    }

    private bool Until(Func<bool> condition)
    {
        // Generous: the transfers run on the thread pool, which a loaded machine may keep waiting for many seconds.
        var deadline = Environment.TickCount64 + 60_000;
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
}
