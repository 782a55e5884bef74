/*
 * Drives the loop through a scripted IFrameStepSource in place of the normal one frame per host
 * frame. For a host frame the loop calls BeginHostFrame once with the real time, then NextStep for
 * each frame's length. Counters in DrawSystems and RenderSystems show how many frames were drawn
 * and how many ran.
 */
namespace Tovik.Engine.Tests.Hosting;

/// <summary>A step source decides how many engine frames a host frame runs and how long each is; only the last is drawn.</summary>
public sealed class StepSourceTests : EngineTest
{
    private readonly Counter _draws = new();
    private readonly Counter _sound = new();

    public StepSourceTests()
    {
        Runtime.Loop.DrawSystems.Add(_draws);
        Runtime.Loop.RenderSystems.Add(_sound);
        // Nothing in these tests changes on screen, so with resting on, the draw would be skipped
        // and the counts would say nothing about steps.
        Runtime.Loop.Rest.Enabled = false;
    }

    [Theory]
    [InlineData(new[] { 0.01f, 0.02f, 0.005f }, 1)]
    [InlineData(new[] { 0.3f }, 1)]
    [InlineData(new float[0], 0)]
    public void A_host_frame_runs_the_asked_steps_and_draws_once(float[] steps, int drawn)
    {
        var source = new Steps(steps);
        Runtime.StepSource = source;
        var frames = Runtime.Time.FrameCount;
        var elapsed = Runtime.Time.ElapsedPrecise;

        // The real 0.5 seconds only reaches the source; engine time moves by the sum of the steps,
        // such as 0.01 + 0.02 + 0.005 = 0.035.
        Host.Step(1, 0.5f);

        Assert.Equal(steps.Length, Runtime.Time.FrameCount - frames);
        Assert.Equal(steps.Sum(s => (double)s), Runtime.Time.ElapsedPrecise - elapsed, 6);
        Assert.Equal((drawn, steps.Length), (_draws.Runs, _sound.Runs));
        Assert.Equal(drawn == 1, Runtime.Loop.Rest.LastFrameDrawn);
        Assert.Equal([0.5f], source.Asked);
    }

    [Fact]
    public void A_quit_asked_for_runs_its_frame_even_when_the_source_runs_none()
    {
        // With an empty list the source asks for 0 frames, so only the quit can cause one to run.
        Runtime.StepSource = new Steps([]);
        Runtime.Application.Quit();

        Host.Step(1);

        Assert.True(Runtime.Application.HasQuit);
    }

    [Fact]
    public void A_frame_that_hands_the_clock_back_ends_the_host_frame()
    {
        var source = new Steps([0.01f, 0.01f, 0.01f]);
        Runtime.StepSource = source;
        // Removes the source while it is asked for the first step. That step still runs, and the
        // other two are dropped although three were announced.
        source.OnStep = count => Runtime.StepSource = count == 1 ? null : Runtime.StepSource;
        var frames = Runtime.Time.FrameCount;

        Host.Step(1);

        Assert.Equal(1, Runtime.Time.FrameCount - frames);
    }

    private sealed class Steps(float[] steps) : IFrameStepSource
    {
        private int _next;

        public List<float> Asked { get; } = [];

        public Action<int>? OnStep { get; set; }

        public int BeginHostFrame(float realDelta)
        {
            Asked.Add(realDelta);
            // Starts the list again for each host frame, so one source can serve several.
            _next = 0;
            return steps.Length;
        }

        public float NextStep()
        {
            // Called with a count from 1, before the length is returned, so a handler acts ahead
            // of the frame it is told about.
            OnStep?.Invoke(_next + 1);
            return steps[_next++];
        }
    }

    private sealed class Counter : IFrameSystem
    {
        public int Runs { get; private set; }

        public void Run() => Runs++;
    }
}
