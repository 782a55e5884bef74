/*
 * Checks when routines resume, what stops them and how their failures surface. Tests start
 * iterators on a component, mostly the shared Owner, then step the host and compare frame counts
 * or ticks. StartRoutine runs an iterator up to its first yield at once, so a ticking routine has
 * one tick before any frame runs. The static helpers After, TwoFrames and Forever supply the usual
 * iterator shapes.
 */
using System.Collections;

namespace Tovik.Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    private readonly Owner _owner;

    /// <summary>
    /// xUnit builds a new instance per test, so the owner never carries routines from one test to
    /// the next.
    /// </summary>
    public RoutineTests() => _owner = new SceneObject("owner").AddComponent<Owner>();

    [Fact]
    public void A_scaled_wait_stands_still_at_time_scale_zero_while_a_real_wait_goes_on()
    {
        var scaledDone = false;
        var realDone = false;
        _owner.StartRoutine(After(Wait.Seconds(1f), () => scaledDone = true));
        _owner.StartRoutine(After(Wait.RealSeconds(1f), () => realDone = true));

        Time.TimeScale = 0f;
        Host.StepSeconds(2f);
        Assert.True(realDone);
        Assert.False(scaledDone);

        // The two seconds at scale zero must not count. The scaled wait still needs its full
        // second: 0.9 s is too short, and 0.15 s more makes 1.05 s.
        Time.TimeScale = 1f;
        Host.StepSeconds(0.9f);
        Assert.False(scaledDone);
        Host.StepSeconds(0.15f);
        Assert.True(scaledDone);
    }

    [Theory]
    [InlineData("null", 1)]
    [InlineData("seconds", 30)]
    [InlineData("until", 5)]
    [InlineData("while", 5)]
    [InlineData("nested", 2)]
    public void Each_wait_resumes_in_the_frame_it_names(string wait, int expectedFrame)
    {
        // Frames are counted from here. A null yield resumes one frame later, and half a second is
        // 30 frames at the default 60 per second. The nested iterator ends in frame 2, and the
        // outer routine must go on in that same frame.
        var start = Time.FrameCount;
        object? yielded = wait switch
        {
            "null" => null,
            "seconds" => Wait.Seconds(0.5f),
            "until" => Wait.Until(() => Time.FrameCount >= start + 5),
            "while" => Wait.While(() => Time.FrameCount < start + 5),
            _ => TwoFrames(),
        };
        // Stays null if the routine never resumes, which fails the comparison instead of passing
        // as frame 0.
        int? resumedAt = null;
        _owner.StartRoutine(After(yielded, () => resumedAt = Time.FrameCount - start));

        Host.Step(40);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void A_cached_wait_can_be_yielded_again()
    {
        var ticks = new List<int>();
        // One wait object serves all rounds, so the start of the wait must be kept per yield and
        // not used up in the object. Ticks exactly 60 frames apart also show that no drift builds
        // up.
        var second = Wait.Seconds(1f);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return second;
                ticks.Add(Time.FrameCount);
            }
        }

        _owner.StartRoutine(Loop());
        Host.Step(180);

        Assert.Equal([60, 120, 180], ticks);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("stop all")]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void A_routine_stops_by_handle_and_with_its_host_and_runs_its_cleanup(string how)
    {
        var parent = new SceneObject("parent");
        // The owner needs a parent so that the "deactivate parent" case reaches it through the
        // hierarchy.
        _owner.Transform.SetParent(parent.Transform);
        var ticks = 0;
        var cleaned = false;
        IEnumerator Count()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                // A finally block in a suspended iterator runs only when the iterator is disposed,
                // so this flag shows that stopping disposes it and does not merely forget it.
                cleaned = true;
            }
        }

        var handle = _owner.StartRoutine(Count());
        Host.Step(3);
        Assert.True(handle.IsRunning);

        switch (how)
        {
            case "handle": _owner.StopRoutine(handle); break;
            case "stop all": _owner.StopAllRoutines(); break;
            case "disable component": _owner.Enabled = false; break;
            case "deactivate object": _owner.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destroy takes effect during a frame, not at the call, hence the extra step. The tick
            // count is read after the switch so that this frame is not held against the routine.
            default: SceneObject.Destroy(_owner.SceneObject); Host.Step(); break;
        }

        var stoppedAt = ticks;
        Host.Step(5);
        Assert.Equal(stoppedAt, ticks);
        Assert.False(handle.IsRunning);
        Assert.True(cleaned);
        Assert.Equal(0, Runtime.RunningRoutines);
    }

    [Fact]
    public void An_old_handle_does_not_stop_the_routine_that_reuses_its_slot()
    {
        var first = _owner.StartRoutine(After(null, () => { }));
        Host.Step(2);
        var ticks = 0;
        var second = _owner.StartRoutine(Forever(() => ticks++));

        // The first routine ended a frame after it started, so its handle is stale and Stop must
        // do nothing. The second then ticks once at its start and once in each of three frames,
        // which makes 4.
        first.Stop();
        Host.Step(3);

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_routine_started_in_awake_runs_and_one_started_by_a_component_disabled_there_stops()
    {
        var running = new SceneObject("running").AddComponent<StartsInAwake>();
        StartsInAwake stopped;
        // The scope holds Awake back until it closes, so DisableInAwake is set in time. Awake then
        // starts the routine, which ticks once, and disabling the component stops it there.
        using (BuildScope.Begin())
        {
            stopped = new SceneObject("stopped").AddComponent<StartsInAwake>();
            stopped.DisableInAwake = true;
        }

        Host.Step(3);

        Assert.Equal(4, running.Ticks);
        Assert.Equal(1, stopped.Ticks);
        Assert.Equal(1, Runtime.RunningRoutines);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_component()
    {
        _owner.SceneObject.SetActive(false);

        Assert.Throws<InvalidOperationException>(() => _owner.StartRoutine(Forever(() => { })));
    }

    [Fact]
    public void A_failing_routine_stops_and_fails_the_step()
    {
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidDataException("bad step");
        }

        var handle = _owner.StartRoutine(Broken());

        // Assert.Throws wants the exact type, so the routine's InvalidDataException must reach the
        // caller of Step as an InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => Host.Step());
        Assert.False(handle.IsRunning);
    }

    private static IEnumerator After(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    private static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Owner : Component
    {
    }

    private sealed class StartsInAwake : Component
    {
        public int Ticks { get; private set; }

        public bool DisableInAwake { get; set; }

        protected override void Awake()
        {
            StartRoutine(Forever(() => Ticks++));
            if (DisableInAwake)
            {
                Enabled = false;
            }
        }
    }
}
