/*
 * Checks what a shot or an escaped clay does to ammunition, score, health and the game over popup.
 * Most tests boot, start a run and use Hover to put a chosen obstacle inside a crosshair zone
 * instead of waiting for a throw. They then fire or move the obstacle away and step until the
 * effect shows. Where timing matters, the allowed range is the expected delay plus one frame step.
 */
using System.Numerics;
using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

public class ShotTests : RunTest
{
    /// <summary>
    /// Turns the obstacle at the index into a clay or a bomb and places it in the zone.
    /// ResetPosition runs before the position is set, so the placement is what remains. The wait of
    /// up to three frames lets the zone notice its occupant; a shot fired sooner could find the
    /// ring empty.
    /// </summary>
    private ObstacleThrow Hover(int index, bool clay, CrosshairDetection zone)
    {
        var obstacle = Screen.ObstacleSetting.Obstacle[index];
        if (clay)
        {
            obstacle.SetObstacleSkeet();
        }
        else
        {
            obstacle.SetObstacleBomb();
        }
        obstacle.ResetPosition();
        obstacle.Obstacle.Position = zone.Transform.Position;
        obstacle.StillFly = true;
        Assert.True(Host.RunUntil(() => zone.Occupant == obstacle, 3, Frame));
        return obstacle;
    }

    [Fact]
    public void A_shot_resolves_five_hundredths_after_the_animation_starts()
    {
        Boot();
        StartRun();
        Host.StepSeconds(0.6f, Frame);
        var right = Screen.CharacterController.Crosshair.RightCrosshair;
        var clay = Hover(0, clay: true, right);
        Screen.CharacterController.SetAmmo(3);

        Screen.CharacterController.RightButton();
        var pressed = Time.Elapsed;
        // Steps of 1/240 second keep the measuring error small: the hit must fall between 0.05 and
        // about 0.0542 seconds after the press.
        Assert.True(Host.RunUntil(clay.IsDestroy, 30, 1f / 240));

        Assert.InRange(Time.Elapsed - pressed, 0.05f - 1e-4f, 0.05f + 1f / 240 + 1e-4f);
        Assert.Equal(2, Screen.CharacterController.AmmoLeft);
        Assert.Equal(100, Screen.ScoreCountSetting.GetScore());
        Assert.False(clay.StillFly);
    }

    [Fact]
    public void Quitting_with_a_clay_in_the_ring_is_no_escape_and_no_error()
    {
        Boot();
        StartRun();
        Host.StepSeconds(0.6f, Frame);
        Hover(0, clay: true, Screen.CharacterController.Crosshair.LeftCrosshair);
        // The health bar is fetched before the quit and read after it; all three lives must still
        // be there.
        var health = Screen.HealthBarSettings;

        Host.Runtime.Application.Quit();
        Host.Step(3);

        Assert.True(Host.Runtime.Application.HasQuit);
        Assert.Equal(3, health.Health);
        Assert.Equal(0, Logged(LogLevel.Error, ""));
    }

    [Fact]
    public void The_third_escape_shows_the_game_over_popup_in_the_same_frame()
    {
        Boot();
        StartRun();
        var left = Screen.CharacterController.Crosshair.LeftCrosshair;
        // Each pass puts the same obstacle back in the ring, then moves it out to cost one life,
        // so health goes 2, 1, 0.
        for (var life = 3; life >= 1; life--)
        {
            var clay = Hover(0, clay: true, left);
            Assert.False(Screen.PopupGameOver.IsPopupActive);
            clay.Obstacle.Position = new Vector3(-6, -9, 0);
            Assert.True(Host.RunUntil(() => Screen.HealthBarSettings.Health == life - 1, 3, Frame));
            // RunUntil stops on the frame where health changes and no step follows, so on the last
            // pass the popup must already be up in that frame.
            Assert.Equal(life == 1, Screen.PopupGameOver.IsPopupActive);
        }

        Assert.False(Screen.HealthBarSettings.HealthBar[0].ActiveSelf);
        Assert.True(Screen.CheckGameOver());
    }

    [Fact]
    public void A_shot_bomb_ends_the_run_with_the_explosion_a_flash_and_a_shake_and_the_popup_half_a_second_after_it()
    {
        Boot();
        StartRun();
        var right = Screen.CharacterController.Crosshair.RightCrosshair;
        Hover(1, clay: false, right);
        Screen.CharacterController.SetAmmo(3);
        var camera = Screen.HealthBarSettings.Shake!.Transform;
        var rest = camera.LocalPosition;
        // Seeding here lets the check further down compare the next play value with the first
        // value of a fresh source on the same seed; a single draw in between would make them
        // differ.
        GameRandom.Seed(5);

        Screen.CharacterController.RightButton();
        var explosion = Screen.HealthBarSettings.BombAnimation;
        Assert.True(Host.RunUntil(() => explosion.SceneObject.ActiveSelf, 30, Frame));
        Assert.True(Screen.CheckGameOver());
        Assert.True(Screen.HealthBarSettings.Flash!.Image.IsActiveAndEnabled);
        Host.Step(2, Frame);
        Assert.NotEqual(rest, camera.LocalPosition);
        Assert.True(Host.RunUntil(() => explosion.IsComplete("animtion0"), 300, Frame));
        // By the end of the explosion the shake must have returned the camera exactly to where it
        // rested, and the flash must be hidden.
        Assert.Equal(rest, camera.LocalPosition);
        Assert.False(Screen.HealthBarSettings.Flash.Image.SceneObject.ActiveSelf);

        // The shake jolts from the cosmetic source: the play source gives what it would have given.
        Assert.Equal(new RandomSource(5).Value, GameRandom.Value);
        var ended = Time.Elapsed;
        Assert.True(Host.RunUntil(() => Screen.PopupGameOver.IsPopupActive, 120, Frame));

        Assert.InRange(Time.Elapsed - ended, 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
        // A bomb ends the run without taking lives, so every heart stays lit.
        Assert.All(Screen.HealthBarSettings.HealthBar, heart => Assert.True(heart.ActiveSelf));
        Assert.Equal(1, Screen.ScoreCountSetting.GetTotalBomb());
    }

    [Fact]
    public void Shots_at_nothing_or_without_ammunition_cost_no_life()
    {
        Boot();
        StartRun();
        var character = Screen.CharacterController;
        character.SetAmmo(1);

        character.RightButton();
        Host.StepSeconds(0.3f, Frame);
        Assert.Equal(0, character.AmmoLeft);
        Assert.True(character.IsReady);
        // With no rounds left, this press must not start a shot: the character is still ready one
        // frame later.
        character.RightButton();
        Host.Step();

        Assert.True(character.IsReady);
        Assert.Equal(3, Screen.HealthBarSettings.Health);
    }
}
