/*
 * Plays records in the run view and compares the outcome with RunReplay.Play or with the live run
 * that was just finished. Figures is taken before and after watching, and the two must be equal.
 * Watching takes over the host's StepSource and the character's Replay, so the tests leave it in
 * different ways, through Leave, the back key and a jump to the main menu, and check that control
 * is handed back.
 */
using Tovik.Engine;
using Tovik.Engine.Hosting;

using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Ui;

/// <summary>
/// A record watched in the run view plays exactly its recorded frames, at any speed and host frame rate, to the
/// result the headless replay gives; watching pays nothing and leaves the player's records alone; leaving goes
/// back where it was opened.
/// </summary>
public class ReplayPanelTests : RunTest
{
    /// <summary>
    /// Made on first use and then shared by the tests of this class, so none of them may change the
    /// record.
    /// </summary>
    private static readonly Lazy<RunRecord> _sample = new(() => SampleRun.Make(AssetsDir));

    public static TheoryData<int, float, float> Speeds() => new()
    {
        { 1, 1f / 60f, 1f / 60f },
        { 2, 1f / 37f, 1f / 83f },
        { 4, 1f / 60f, 1f / 60f },
        { 4, 1f / 144f, 1f / 20f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_watched_record_ends_as_the_headless_replay_does_and_pays_nothing(int speed, float evenFrame, float oddFrame)
    {
        var record = _sample.Value;
        var expected = RunReplay.Play(record, AssetsDir);
        // A sample that scored nothing would let the comparisons below hold even if the replay did
        // nothing.
        Assert.True(expected is { Ended: true, Score: > 0 }, "the sample is a run that scored and ended");
        Boot();
        var before = Figures();
        var replay = Screen.ReplayView!;

        // The first round starts through Watch and the second through Again. Both must give the
        // same totals, so a restart may not add to the score of the round before.
        for (var round = 0; round < 2; round++)
        {
            if (round == 0)
            {
                Assert.True(Screen.Watch(record, "Ann"));
            }
            else
            {
                replay.Again();
            }

            replay.SetSpeed(speed);
            var frame = 0;
            Assert.True(Host.RunUntil(() => replay.IsEnded, 60 * 60 * 10, frame++ % 3 == 0 ? oddFrame : evenFrame), "the replay never ended");

            var score = Screen.ScoreCountSetting;
            // FramesPlayed is compared along with the results, so a replay that skips or repeats
            // frames fails even if its score happens to match.
            Assert.Equal(
                (expected.Score, expected.Clays, expected.Bombs, expected.Wave, expected.FramesPlayed),
                (score.GetScore(), score.GetTotalSkeet(), score.GetTotalBomb(), Screen.WaveSettings.GetWaveNow(), replay.Steps!.FramesPlayed));
            // A live run ends in the game over popup; the end of a replay must not bring it up.
            Assert.False(Screen.PopupGameOver.IsPopupActive);
            Assert.Equal(before, Figures());
        }

        replay.Leave();
        Host.StepSeconds(1);
        Assert.False(Screen.IsInRun);
        // The speed was set to as much as 4, so a step source or time scale left behind would
        // carry over into the menu.
        Assert.Null(Host.Runtime.StepSource);
        Assert.Equal(1f, Host.Runtime.Time.TimeScale);
        Assert.Equal(before, Figures());
    }

    [Fact]
    public void The_game_over_offer_plays_the_run_just_played_and_leads_back_to_the_result()
    {
        Boot();
        var bot = Autoplay(reactionSeconds: 0.3f, missChance: 0.4f);
        Assert.True(Host.RunUntil(() => Screen.CheckGameOver(), 60 * 60 * 10), "the run never ended");
        // The bot is switched off before the replay starts, so the shots in it come from the
        // record alone.
        bot.Enabled = false;
        var popup = Screen.PopupGameOver;
        Assert.True(Host.RunUntil(() => popup.IsPopupActive && popup.GameOverObject.ActiveInHierarchy, 600));
        var live = Screen.ScoreCountSetting.GetScore();
        var hearts = Screen.HealthBarSettings.HealthBar.Select(h => h.ActiveSelf).ToArray();
        // The bytes of the last run's file are kept to show later that watching did not record
        // over it.
        var kept = File.ReadAllBytes(RunRecorder.LastRunPath(Host.DataDir));
        var before = Figures();

        PopupButton(popup, "Watch").Press();
        Host.Step(2);
        Assert.True(Screen.IsWatching);
        Assert.False(popup.IsPopupActive);
        Assert.True(Host.RunUntil(() => Screen.ReplayView!.IsEnded, 60 * 60 * 10));
        Assert.Equal(live, Screen.ScoreCountSetting.GetScore());

        // Left part-way, behind the result the HUD shows the run's end again, not the replay's moment.
        Screen.ReplayView!.Again();
        // Goes 200 frames into a second viewing, so that the score and hearts on the HUD belong to
        // the replay when back is pressed.
        Host.Step(200);
        Host.Tap(Key.Back);
        Host.Step(30);
        // Score.Shown is the figure on display and not the count behind it, so a HUD that was not
        // refreshed is caught here.
        Assert.Equal(live, Screen.ScoreCountSetting.Score.Shown);
        Assert.Equal(hearts, Screen.HealthBarSettings.HealthBar.Select(h => h.ActiveSelf));
        Assert.False(Screen.IsWatching);
        Assert.True(popup.IsPopupActive && popup.GameOverObject.ActiveInHierarchy, "back to the result");
        Assert.Equal(before, Figures());
        Assert.Equal(kept, File.ReadAllBytes(RunRecorder.LastRunPath(Host.DataDir)));

        // The result's own way on is untouched: retry starts a run of the player's that is recorded again.
        PopupButton(popup, "Retry").Press();
        Assert.True(Host.RunUntil(() => Screen.Recorder!.IsRecording, 120));
        Assert.False(Screen.IsWatching);
        // With no Replay set, the character is the player's to steer again.
        Assert.Null(Screen.CharacterController.Replay);
    }

    [Fact]
    public void A_record_whose_run_view_is_called_away_hands_the_clock_and_the_player_back()
    {
        Boot();
        Assert.True(Screen.Watch(_sample.Value, "Ann"));
        // Waits until more than 60 recorded frames have played, so that the view is called away in
        // the middle of a replay.
        Assert.True(Host.RunUntil(() => Screen.ReplayView!.Steps!.FramesPlayed > 60, 600));

        // Leaves without calling the replay view's own Leave; the clock, the score and the
        // character must be given back all the same.
        Screen.GotoMainMenu();
        Host.Step(2);

        Assert.False(Screen.IsWatching);
        Assert.Null(Host.Runtime.StepSource);
        Assert.True(Screen.ScoreCountSetting.CountsForPlayer);
        Assert.Null(Screen.CharacterController.Replay);
    }

    private static Engine.UI.Button PopupButton(PopupGameOver popup, string name) =>
        popup.ButtonList.Single(b => b.SceneObject.Name == name);

    /// <summary>What a run pays or moves: coins, best, totals, the day's clay and bomb counts, the journal, the last record.</summary>
    private (int, long, long, long, int, int, int, RunRecord?) Figures()
    {
        using var scope = Host.Enter();
        var data = DataSelf.Instance!;
        var user = data.User;
        return (user.TovikCoin, user.HighScore, user.TotalSkeet, user.TotalBomb, data.Achievement[AchievementType.Clay30], data.Achievement[AchievementType.Bomb1],
            Manager.Instance!.PlayerPref.Journal.Entries.Count, Screen.LastRun);
    }
}
