/*
 * Checks how a run stops and comes back, by key, by loss of window focus and through the count
 * from three, along with the firing controls and the question asked before quitting. Each test
 * boots first, because StartRun works on the screen that Boot stores. Input then goes in through
 * Host, and frames are stepped before the result is read. Time.TimeScale is the main evidence: 0
 * while paused or counting back in, 1 in play.
 */
using System.Numerics;
using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

public class PauseTests : RunTest
{
    [Theory]
    [InlineData(false, Key.Back)]
    [InlineData(false, Key.P)]
    [InlineData(true, Key.Back)]
    [InlineData(true, Key.P)]
    public void The_back_key_or_P_pauses_a_run_a_second_press_resumes_it_but_on_a_television_keeps_it_paused(bool television, Key key)
    {
        Boot(television);
        StartRun();

        Host.Tap(key);
        Host.Step(2);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(Screen.PauseUI.ActiveSelf);
        Host.Tap(key);
        Host.Step(2);
        // Both cases still read 0: a television stays paused, while elsewhere the count back in
        // has only begun. The panel's visibility is what tells them apart.
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(television, Screen.PauseUI.ActiveSelf);
        if (!television)
        {
            // 240 frames are four seconds, enough for the count from three to end.
            Assert.True(Host.RunUntil(() => Time.TimeScale == 1, 240, Frame), "the second press did not count the run back in");
            return;
        }

        var wave = Screen.WaveSettings.GetWaveNow();
        // With exactly two rounds loaded, a shot let through during the pause would show as one
        // round left.
        Screen.CharacterController.SetAmmo(2);
        Screen.CharacterController.LeftButton();
        Host.Step(30);

        Assert.Equal(2, Screen.CharacterController.AmmoLeft);
        Assert.Equal(wave, Screen.WaveSettings.GetWaveNow());
        // Called directly, PauseGame(false) restores the time scale at once, without the count
        // that ResumeGame runs.
        Screen.PauseGame(false);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(Screen.PauseUI.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_run_but_not_the_menu()
    {
        Boot();
        Host.Runtime.Application.IsFocused = false;
        Host.Step(2);
        Assert.Equal(1, Time.TimeScale);
        // Focus has to come back before the run starts, so that the loss below is a new one.
        Host.Runtime.Application.IsFocused = true;

        StartRun();
        Host.Runtime.Application.IsFocused = false;
        Host.Step(2);

        Assert.Equal(0, Time.TimeScale);
        Assert.True(Screen.PauseUI.ActiveSelf);
    }

    [Fact]
    public void Resuming_counts_three_two_one_on_real_time_while_game_time_stands_still()
    {
        Boot();
        StartRun();
        Screen.PauseGame(true);
        Host.Step();
        var gameTime = Time.Elapsed;

        Screen.ResumeGame();
        var shown = new List<string>();
        // 170 frames are about 2.83 seconds, just short of the full count. A label is added only
        // when visible and different from the last entry, so the many frames of one digit give one
        // entry.
        for (var frame = 0; frame < 170; frame++)
        {
            Host.Step(1, Frame);
            var label = Screen.Countdown!.Label;
            if (label.SceneObject.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != label.Content))
            {
                shown.Add(label.Content);
            }
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.False(Screen.PauseUI.ActiveSelf);
        Assert.Equal(gameTime, Time.Elapsed);
        // At most 30 more frames, 200 in all or about 3.33 seconds, may pass before play goes on.
        Assert.True(Host.RunUntil(() => Time.TimeScale == 1, 30, Frame));
        Assert.False(Screen.Countdown!.Label.SceneObject.ActiveInHierarchy);
        Host.Step(10, Frame);
        Assert.True(Time.Elapsed > gameTime);
    }

    [Fact]
    public void A_pause_during_the_count_stops_it_and_shows_the_panel_again()
    {
        Boot();
        StartRun();
        Screen.PauseGame(true);
        Screen.ResumeGame();
        Host.StepSeconds(1.5f, Frame);

        Host.Runtime.Application.IsFocused = false;
        // With the 1.5 seconds before it this makes 4.5 seconds, so a count that had kept running
        // would have ended and set the time scale to 1.
        Host.StepSeconds(3, Frame);

        Assert.Equal(0, Time.TimeScale);
        Assert.True(Screen.PauseUI.ActiveSelf);
        Assert.False(Screen.Countdown!.IsRunning);
    }

    [Fact]
    public void The_two_halves_of_the_screen_fire_their_own_side_and_the_arrows_do_too()
    {
        Boot();
        StartRun();
        var character = Screen.CharacterController;
        character.SetAmmo(10);

        Host.Click(new Vector2(300, 500));
        // Waiting for IsReady as well as the ammunition lets each shot finish before the next
        // input; 10 rounds go to 9, 8 and 7, one per press.
        Assert.True(Host.RunUntil(() => character.IsFacingLeft && character.IsReady && character.AmmoLeft == 9, 60, Frame));
        Host.Tap(Key.D);
        Assert.True(Host.RunUntil(() => !character.IsFacingLeft && character.IsReady && character.AmmoLeft == 8, 60, Frame));
        Host.Tap(Key.Left);
        Assert.True(Host.RunUntil(() => character.IsFacingLeft && character.IsReady && character.AmmoLeft == 7, 60, Frame));
    }

    [Fact]
    public void The_back_key_in_the_menu_asks_before_leaving_and_confirming_quits()
    {
        Boot();
        Host.StepSeconds(1, Frame);

        Host.Tap(Key.Back);
        Host.Step();
        var question = Assert.IsType<PopupSelection>(PopupBase.PopupStack.Peek());
        Assert.Single(PopupBase.PopupStack);
        Host.StepSeconds(1, Frame);

        question.ConfirmButton!.Press();
        Host.Step(3);
        Assert.True(Host.Runtime.Application.HasQuit);
    }
}
