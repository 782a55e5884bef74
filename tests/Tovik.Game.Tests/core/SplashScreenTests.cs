/*
 * Times the splash screen from its fade-in through the logo's hold and fade-out to the moment
 * scene 1 becomes active. One test boots the real game; the others use BuildTestSplash, where a
 * TaskCompletionSource decides when loading ends or fails. Record steps frames and notes when the
 * logo became full and when it began to fade, and the tests compare those times with the splash's
 * own durations. Time is simulated by stepping the host, so the tests do not wait in real time.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Core;

public class SplashScreenTests : GameTest
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_game_starts_in_the_splash_and_enters_the_game_scene_with_the_root_alive()
    {
        GameBootstrap.Register();
        GameBootstrap.Start();
        Host.Step();
        var splash = SceneObject.FindAll<SplashScreen>().Single();
        var timeline = Record(splash);

        // Loading here ends long before the logo is fully shown, so the show time alone decides.
        Assert.True(splash.IsDone);
        // The hold may be longer than ShowDuration but not shorter; the small allowance covers
        // float rounding.
        Assert.True(timeline.FadeOutStart - timeline.LogoFull >= splash.ShowDuration - 1e-3f,
            $"The full logo was held from {timeline.LogoFull} s to {timeline.FadeOutStart} s.");
        Assert.InRange(timeline.LogoFull, 2.5f - 0.1f, 2.5f + 0.1f);

        var manager = Manager.Instance!;
        Assert.True(manager.SceneObject.IsPersistent);
        Assert.NotNull(manager.FrontLoading);
        Assert.False(manager.FrontLoading.ActiveSelf);
        Assert.Same(manager.Transform, manager.FrontLoading.Transform.Parent);
        Assert.Equal(Enum.Scene.Splash, manager.Scene.CurrentScene);
    }

    [Fact]
    public void With_slow_loading_the_full_logo_is_held_until_loading_ends()
    {
        var splash = BuildTestSplash(out var loading);
        // Six seconds is well past the roughly 2.5 s at which the logo is full, so only the
        // pending load can still be holding it.
        Host.StepSeconds(6f, Frame);
        Assert.Equal(1f, splash.Logo.Color.A);
        Assert.False(splash.IsDone);

        var released = Time.RealTimeSinceStartup;
        loading.SetResult();
        var timeline = Record(splash);

        Assert.True(timeline.FadeOutStart >= released, $"The fade-out began at {timeline.FadeOutStart} s, before loading ended at {released} s.");
        // The show time has already passed during the wait, so the fade-out must follow within 0.1
        // s and not begin a new hold.
        Assert.True(timeline.FadeOutStart - released < 0.1f);
    }

    [Fact]
    public void The_game_scene_is_built_while_the_logo_holds_and_wakes_once_the_splash_has_faded()
    {
        var splash = BuildTestSplash(out var loading);
        float? builtAt = null;
        // Takes the place of the empty scene that BuildTestSplash registered under index 1, so it
        // has to come after that call. The factory notes the moment of building, which is separate
        // from the moment the scene becomes active.
        Scenes.Register(1, "Timed game", () =>
        {
            builtAt = Time.RealTimeSinceStartup;
            new SceneObject("Nothing");
        });
        loading.SetResult();

        var timeline = Record(splash);
        var awake = Time.RealTimeSinceStartup;

        Assert.NotNull(builtAt);
        // Building has to fall inside the hold, with 0.05 s allowed for the frame in which the
        // logo becomes full.
        Assert.InRange(builtAt.Value, timeline.LogoFull - 0.05f, timeline.FadeOutStart);
        Assert.True(awake >= timeline.FadeOutStart + splash.FadeOutDuration - 0.05f, $"The game scene woke at {awake} s, before the fade-out from {timeline.FadeOutStart} s ended.");
    }

    /// <summary>
    /// Long frames overshoot the end of a phase. If each of the four phases began anew at the next
    /// frame, frames of 0.11 s could add up to 0.44 s; the check below allows one frame in total.
    /// </summary>
    [Theory]
    [InlineData(0.07f)]
    [InlineData(0.11f)]
    public void Long_frames_do_not_lengthen_the_splash_the_game_scene_wakes_in_the_first_frame_after_it(float frame)
    {
        var splash = BuildTestSplash(out var loading);
        loading.SetResult();
        // The splash's clock starts in the frame its own start runs.
        Host.Step(1, frame);
        var start = Time.RealTimeSinceStartup;
        // The expected end is the plain sum of the four phases, counted from the frame in which
        // the splash started.
        var end = start + splash.BackgroundFadeInDuration + splash.LogoFadeInDuration + splash.ShowDuration + splash.FadeOutDuration;

        Assert.True(Host.RunUntil(() => Scenes.ActiveScene.BuildIndex == 1, 200, frame));

        // Neither the frame that passes the hold's end nor the one that fades to nothing adds to the splash.
        Assert.InRange(Time.RealTimeSinceStartup, end - 1e-3f, end + frame + 1e-3f);
    }

    [Fact]
    public void The_fade_out_ends_as_soon_as_one_image_is_transparent()
    {
        var splash = BuildTestSplash(out var loading);
        Host.StepSeconds(3f, Frame);
        // The logo is full by now and the load still holds the splash, so the fade-out will start
        // with the background at 0.5 and the logo at 1.
        splash.Background.SetAlpha(0.5f);
        loading.SetResult();

        Assert.True(Host.RunUntil(() => Scenes.ActiveScene.BuildIndex == 1, 600, Frame));
        Assert.Equal(0f, splash.Background.Color.A);
        // Both images lose alpha at the same rate: when the background has gone from 0.5 to 0, the
        // logo has gone from 1 to about 0.5, and the splash ends there.
        Assert.InRange(splash.Logo.Color.A, 0.45f, 0.55f);
    }

    [Fact]
    public void Once_loading_is_done_a_key_or_a_click_skips_the_rest_of_the_splash()
    {
        BuildTestSplash(out var loading);
        Host.StepSeconds(0.5f, Frame);
        // Loading is still pending, so this key press must be ignored and must not be remembered
        // for later either.
        Host.Tap(Key.Confirm);
        Host.StepSeconds(0.5f, Frame);
        Assert.Equal(0, Scenes.ActiveScene.BuildIndex);

        loading.SetResult();
        // These frames let the splash see that loading has ended before the click arrives.
        Host.Step(2, Frame);
        Host.Click(new System.Numerics.Vector2(960, 540));
        Assert.True(Host.RunUntil(() => Scenes.ActiveScene.BuildIndex == 1, 5, Frame), "The click did not skip the splash.");
        // The logo alone needs about 2.5 s to become full, so a change before 2 s can only come
        // from the skip.
        Assert.True(Time.RealTimeSinceStartup < 2f);
    }

    [Fact]
    public void A_failed_load_keeps_the_splash_up()
    {
        var splash = BuildTestSplash(out var loading);
        loading.SetException(new InvalidOperationException("no tables"));

        // Ten seconds would be ample for a whole splash, so still being in scene 0 shows that the
        // failure blocks the change. The exception's message is logged once.
        Host.StepSeconds(10f, Frame);

        Assert.False(splash.IsDone);
        Assert.Equal(0, Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, Logged(LogLevel.Error, "no tables"));
    }

    /// <summary>Steps until the game scene is active, noting when the logo became full and when the fade-out began.</summary>
    private (float LogoFull, float FadeOutStart) Record(SplashScreen splash)
    {
        // Each time is set once and then kept. An alpha below 1 counts as fading out only after
        // the logo has been full: 0.5, 1, 1, 0.9 gives the second sample as full and the fourth as
        // the start of the fade. A splash skipped before the logo is full would fail the null
        // checks below.
        float? logoFull = null;
        float? fadeOutStart = null;
        var logo = splash.Logo;
        Assert.True(Host.RunUntil(
            () =>
            {
                var alpha = logo.Color.A;
                if (alpha >= 1f)
                {
                    logoFull ??= Time.RealTimeSinceStartup;
                }
                else if (logoFull != null)
                {
                    fadeOutStart ??= Time.RealTimeSinceStartup;
                }

                return Scenes.ActiveScene.BuildIndex == 1;
            },
            2000,
            Frame));
        Assert.NotNull(logoFull);
        Assert.NotNull(fadeOutStart);
        return (logoFull.Value, fadeOutStart.Value);
    }

    /// <summary>A splash scene whose loading ends when the test says so.</summary>
    private SplashScreen BuildTestSplash(out TaskCompletionSource loading)
    {
        // The lambda below cannot capture an out parameter, so it uses this local, which refers to
        // the same source.
        var gate = new TaskCompletionSource();
        loading = gate;
        SlowSplash? splash = null;
        Scenes.Register(0, "Test splash", () =>
        {
            using var scope = BuildScope.Begin();
            var canvas = new SceneObject("Canvas", rect: true);
            canvas.AddComponent<Canvas>();
            splash = canvas.AddComponent<SlowSplash>();
            splash.Background = new SceneObject("Background", rect: true, parent: canvas.Transform).AddComponent<Image>();
            splash.Logo = new SceneObject("Logo", rect: true, parent: canvas.Transform).AddComponent<Image>();
            splash.Loading = gate.Task;
        });
        Scenes.Register(1, "Empty game", () => new SceneObject("Nothing"));
        // The factory sets splash when the scene is built, so loading the scene and stepping a
        // frame must come before the return.
        Scenes.Load(0);
        Host.Step(1, Frame);
        return splash!;
    }

    private sealed class SlowSplash : SplashScreen
    {
        /// <summary>
        /// Complete by default, which acts as a load that ends at once. LoadAsync returns whatever
        /// is here when the splash calls it, so a test's task has to be assigned before the splash
        /// starts.
        /// </summary>
        public Task Loading = Task.CompletedTask;

        protected override Task LoadAsync() => Loading;
    }
}
