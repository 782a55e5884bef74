/*
 * Drives the leaderboard panel in a booted game against a scripted games service, from a line's
 * watch button to the replay view and back. OpenBoard puts the fake in place before showing the
 * panel, so the page comes from it. The fake answers the page at once but holds the replay
 * callback, which lets a test inspect the board mid-fetch and then decide how the fetch ends.
 */
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Progression;

/// <summary>
/// WATCH on the leaderboard: only lines with a confirmed record have it, the remote walks them from the back
/// button, and a fetched record plays under the line's name and leads back to the board; a record that cannot be
/// had or read is a plain message and the board stays.
/// </summary>
public class LeaderboardWatchTests : RunTest
{
    /// <summary>
    /// Static, so the cases of the theory share one record although xUnit makes a new instance for
    /// each; it is built when the "record" case first reads it.
    /// </summary>
    private static readonly Lazy<byte[]> _record = new(() => RunRecordFormat.Write(SampleRun.Make(AssetsDir)));

    private readonly Games _games = new();

    /// <summary>
    /// Pairs an answer with the message term it should lead to; null means the replay plays, and
    /// the test branches on it.
    /// </summary>
    public static TheoryData<string, string?> Answers() => new()
    {
        { "record", null },
        { "none", "Popup/ReplayUnavailable" },
        { "garbage", "Popup/ReplayUnreadable" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Watch_fetches_the_lines_record_and_plays_it_under_its_name_or_says_why_not(string answer, string? message)
    {
        var board = OpenBoard();
        // Rows keep the page's order from zero, so index 1 is Ann, the second entry.
        var ann = board.Rows[1];

        ann.Watch.Press();
        Host.Step(2);
        // Single also fails on a repeated request, so one press must cause one fetch.
        Assert.Equal("r-ann", _games.Asked.Single());
        Assert.True(board.IsFetchingReplay);
        // "none" falls to the default arm: null is how the service says it has no record.
        _games.Answer!(answer switch
        {
            "record" => _record.Value,
            "garbage" => "PRUN not really"u8.ToArray(),
            _ => null,
        });
        Host.StepSeconds(1.5f, Frame);

        if (message is not null)
        {
            var info = Assert.IsType<PopupInfo>(Assert.Single(PopupBase.PopupStack));
            Assert.Equal(TermLookup.Translate(message), info.InfoText!.Content);
            Assert.True(board.IsOpen);
            Assert.False(Screen.IsInRun);
            return;
        }

        var replay = Screen.ReplayView!;
        Assert.True(Screen.IsWatching && Screen.IsInRun);
        Assert.Equal("Ann", replay.PlayerName.Content);
        Assert.False(board.IsOpen);

        replay.Leave();
        Host.StepSeconds(1, Frame);
        Assert.False(Screen.IsInRun);
        Assert.True(board.IsOpen, "leaving goes back to the board");
    }

    [Fact]
    public void Only_lines_with_a_record_offer_watch_and_the_remote_walks_them_from_the_back_button()
    {
        var board = OpenBoard();

        // Bo and Cy are built without a record id, Ann and Di with one, hence false, true, false,
        // true.
        Assert.Equal([false, true, false, true], board.Rows.Take(4).Select(r => r.Watch.SceneObject.ActiveInHierarchy));
        Assert.True(board.Own.Watch.SceneObject.ActiveInHierarchy);
        var walk = new List<MenuSelector>();
        // Follows the down links until one leads nowhere. Single throws unless a selector has
        // exactly one down link, so even the last needs one, with a null Selector.
        for (var at = board.BackSelector; at is not null; at = at.Link.Single(l => l.Direction == Enum.SelectDirection.Down).Selector)
        {
            walk.Add(at);
        }

        Assert.Equal([board.BackSelector!, board.Rows[1].WatchSelector, board.Rows[3].WatchSelector, board.Own.WatchSelector], walk);
    }

    private LeaderboardUI OpenBoard()
    {
        Boot();
        var board = (LeaderboardUI)Screen.Panel(GamePanelKeys.Leaderboard);
        board.Services = _games;
        Screen.ShowOverMenu(GamePanelKeys.Leaderboard, true);
        Host.StepSeconds(1, Frame);
        Assert.NotNull(board.Page);
        return board;
    }

    /// <summary>A board of four lines, two with records, and the player's own line with one; records are answered by the test.</summary>
    private sealed class Games : IGamesServices
    {
        public List<string> Asked { get; } = [];

        public Action<byte[]?>? Answer { get; private set; }

        public bool IsAvailable => true;

        public bool IsAuthenticated => true;

        public string Email => "me@example.com";

        public string IdToken => "token";

        public void LoadBoard(string leaderboardId, int top, Action<LeaderboardPage?> onResult) => onResult(new LeaderboardPage(
            [new(1, "Bo", 900), new(2, "Ann", 800, "r-ann"), new(3, "Cy", 700), new(4, "Di", 600, "r-di")],
            new LeaderboardEntry(7, "Me", 100, "r-me")));

        /// <summary>
        /// Stores the callback instead of calling it. A second request would replace the first
        /// callback, while Asked would keep both ids.
        /// </summary>
        public void LoadReplay(string replayId, Action<byte[]?> onResult)
        {
            Asked.Add(replayId);
            Answer = onResult;
        }

        public long? BoardScore(string leaderboardId) => 100;

        public void Authenticate(Action<bool> onResult) => onResult(true);

        public void ReportProgress(string achievementId, double progress)
        {
        }

        public void ReportScore(long score, string leaderboardId)
        {
        }

        public void LoadAchievements(Action<IReadOnlyDictionary<string, int>?> onResult) => onResult(null);

        public void LoadName(Action<string?> onResult) => onResult(null);

        public void ChangeName(string name, Action<string?, bool> onResult) => onResult(null, false);

        public void RequestDataPage(Action<Uri?> onResult) => onResult(null);

        public void LoadHeldData(Action<int?> onResult) => onResult(null);

        public void ForgetAccount()
        {
        }
    }
}
