using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// The clock of a record on screen: from the run's first frame on, each engine frame steps exactly the next
/// recorded step, as many of them per host frame as real time times the speed covers (drawn once), so 2x and
/// 4x play the same frames faster. Before the run begins, while paused and once the run is over or the record
/// played out, frames take real time (the menu closing, the pause, the end of an explosion).
/// </summary>
public sealed class ReplaySteps(IReadOnlyList<StepRun> steps, Func<bool> runOver) : IFrameStepSource
{
    private int _run;
    private int _inRun;
    private double _owed;
    private float _live;
    private bool _liveFrame;

    /// <summary>The run's first frame is the next one; set where the run begins.</summary>
    public bool Begun { get; private set; }

    public bool Paused { get; set; }

    /// <summary>Recorded frames per frame of real time: 1, 2 or 4.</summary>
    public int Speed { get; set; } = 1;

    /// <summary>Every recorded step has been played.</summary>
    public bool PlayedOut => _run >= steps.Count;

    public int FramesPlayed { get; private set; }

    /// <summary>Where the run begins: the frame after this one is its first.</summary>
    public void Begin()
    {
        Begun = true;
        _owed = 0;
    }

    public int BeginHostFrame(float realDelta)
    {
        _live = realDelta;
        _liveFrame = !Begun || Paused || PlayedOut || runOver();
        if (_liveFrame)
        {
            return 1;
        }

        _owed += (double)realDelta * Speed;
        var (run, inRun) = (_run, _inRun);
        var count = 0;
        while (run < steps.Count && count < EngineRuntime.MaxStepsPerHostFrame)
        {
            var step = steps[run].Step;
            if (_owed + 1e-6 < step)
            {
                break;
            }

            _owed -= step;
            count++;
            if (++inRun == steps[run].Count)
            {
                (run, inRun) = (run + 1, 0);
            }
        }

        // A frame too slow to keep up drops the rest rather than falling further behind.
        if (count == EngineRuntime.MaxStepsPerHostFrame)
        {
            _owed = 0;
        }

        return count;
    }

    public float NextStep()
    {
        if (_liveFrame)
        {
            return _live;
        }

        // The run ended inside this host frame: the frames left of it pass no game time and play no record.
        if (PlayedOut || runOver())
        {
            return 0f;
        }

        var step = steps[_run].Step;
        FramesPlayed++;
        if (++_inRun == steps[_run].Count)
        {
            (_run, _inRun) = (_run + 1, 0);
        }

        return step;
    }
}
