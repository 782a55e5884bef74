/*
 * Fixes the order of work inside one engine frame and the time values that components see there.
 * Small systems, components and routines add a label to one shared list as the loop reaches them,
 * and the tests compare that list after a step. The fixed step is set to 0.02 seconds, so a frame
 * of 0.02 holds one physics step. A component gets no FixedUpdate before its Start, which is why
 * some tests run a first frame and then clear the trace.
 */
using System.Collections;

namespace Tovik.Engine.Tests.Frame;

public sealed class FrameLoopTests : EngineTest
{
    private readonly List<string> _trace = [];

    public FrameLoopTests()
        : base(new HeadlessOptions { FixedDeltaTime = 0.02f })
    {
    }

    [Fact]
    public void A_frame_runs_its_points_in_the_documented_order()
    {
        Runtime.Input.Backend = new TracingInput(_trace);
        Runtime.Loop.FixedStepSystems.Add(new TracingSystem(_trace, "physics"));
        Runtime.Loop.LayoutSystems.Add(new TracingSystem(_trace, "layout"));
        Runtime.Loop.RenderSystems.Add(new TracingSystem(_trace, "render"));
        var victim = new SceneObject("victim");
        victim.AddComponent<Doomed>().Trace = _trace;
        var actor = new SceneObject("actor").AddComponent<TracingComponent>();
        actor.Trace = _trace;
        actor.Victim = victim;
        // Both routines yield before they add their label, so an entry shows where the loop
        // resumes them and not where they were started.
        actor.StartRoutine(Every(null, "routine"));
        actor.StartRoutine(Every(Wait.EndOfFrame, "end of frame"));

        Host.Step(1, 0.02f);
        // Physics runs before start, so the new actor misses this frame's FixedUpdate and "fixed"
        // is absent.
        Assert.Equal(
            ["input", "physics", "start", "update", "routine", "layout", "render", "end of frame"],
            _trace);

        _trace.Clear();
        actor.Act = true;
        Host.Step(1, 0.02f);
        // The destroy asked for in update is carried out after routines and awaited work have
        // resumed, but before layout, so the victim is gone by the time the frame is laid out and
        // rendered.
        Assert.Equal(
            ["input", "fixed", "physics", "update", "routine", "await resumed", "destroy", "layout", "render", "end of frame"],
            _trace);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_at_the_fixed_step()
    {
        var body = new SceneObject("body").AddComponent<TracingComponent>();
        body.Trace = _trace;
        Host.Step(1, 0.02f);
        _trace.Clear();

        // 0.05 seconds holds two whole steps of 0.02, with 0.01 left over.
        Host.Step(1, 0.05f);
        Assert.Equal(2, _trace.Count(t => t == "fixed"));
        Time.TimeScale = 0f;
        _trace.Clear();
        Host.Step(5, 0.05f);
        Assert.DoesNotContain("fixed", _trace);
    }

    /// <summary>
    /// A frame of 0.02 at half speed gives 0.01, and a frame of 2 seconds is cut to a third of a
    /// second. The unscaled time is neither scaled nor cut, so it stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 0.02f)]
    [InlineData(0.02f, 0.5f, 0.01f)]
    [InlineData(2f, 1f, 1f / 3f)]
    [InlineData(0.02f, 0f, 0f)]
    public void Delta_time_is_scaled_and_capped_per_frame_and_the_fixed_step_inside_physics(float frame, float scale, float expected)
    {
        var body = new SceneObject("body").AddComponent<DeltaReader>();
        Host.Step(1, 0.02f);
        Time.TimeScale = scale;

        Host.Step(1, frame);

        Assert.Equal(expected, body.FrameDelta, 5);
        Assert.Equal(frame, Time.UnscaledDeltaTime, 5);
        // Inside FixedUpdate the delta is the fixed step whatever the scale. At scale 0 no step
        // runs, and the check passes on an empty list.
        Assert.All(body.StepDeltas, d => Assert.Equal(0.02f, d));
    }

    /// <summary>
    /// Never ends by itself; each resume adds one label and then waits again.
    /// </summary>
    private IEnumerator Every(object? wait, string label)
    {
        while (true)
        {
            yield return wait;
            _trace.Add(label);
        }
    }

    private sealed class TracingComponent : Component
    {
        public List<string> Trace { get; set; } = [];

        public SceneObject? Victim { get; set; }

        public bool Act { get; set; }

        protected override void Start() => Trace.Add("start");

        protected override void FixedUpdate() => Trace.Add("fixed");

        protected override void Update()
        {
            Trace.Add("update");
            if (Act)
            {
                // Reset so that the destroy and the await happen in one frame only.
                Act = false;
                SceneObject.Destroy(Victim);
                _ = ResumeAfterYield();
            }
        }

        private async Task ResumeAfterYield()
        {
            // Yield posts the rest of the method to the current synchronization context, so the
            // label shows where the loop runs posted work.
            await Task.Yield();
            Trace.Add("await resumed");
        }
    }

    private sealed class DeltaReader : Component
    {
        public float FrameDelta { get; private set; }

        public List<float> StepDeltas { get; } = [];

        protected override void Update() => FrameDelta = Time.DeltaTime;

        protected override void FixedUpdate() => StepDeltas.Add(Time.DeltaTime);
    }

    private sealed class Doomed : Component
    {
        public List<string> Trace { get; set; } = [];

        protected override void OnDestroy() => Trace.Add("destroy");
    }

    /// <summary>
    /// Serves both kinds of system: the loop calls Step for physics, and Run for layout and render.
    /// </summary>
    private sealed class TracingSystem(List<string> trace, string label) : IFixedStepSystem, IFrameSystem
    {
        public void Step(float fixedDeltaTime) => trace.Add(label);

        public void Run() => trace.Add(label);
    }

    private sealed class TracingInput(List<string> trace) : IInputBackend
    {
        public void Poll(InputFrame frame) => trace.Add("input");
    }
}
