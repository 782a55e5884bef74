namespace Tovik.Engine.Raylib;

/// <summary>
/// The game-time step of each window frame. With the display's frame period known, a frame steps the whole number of
/// periods that keeps game time within half a period of real time: steady frames give one repeated step and a hitch
/// two or three, whatever the frames' jitter, so a run's record (runs of equal steps) stays small. Now and then a
/// frame that comes early steps less than a period. Without a period, a frame steps the real time since the last one
/// in whole <see cref="Time.StepGrid"/> ticks and carries the rest. Either way game time follows real time and never
/// drifts, and a frame steps no game time only when it comes less than a tick after the time already stepped.
/// </summary>
public sealed class FrameStepClock
{
    /// <summary>A gap longer than this (a stall, a debugger) is not made up: the game steps this much and moves on.</summary>
    public const double LongestStep = 0.25;

    private double _given;

    /// <summary>The step of a frame that starts at <paramref name="now"/> seconds of real time; <paramref name="period"/> is the display's frame period in seconds, 0 when unknown.</summary>
    public float Next(double now, double period)
    {
        var owed = now - _given;
        if (owed > LongestStep)
        {
            _given = now;
            return (float)(Math.Floor(LongestStep * Time.StepGrid) / Time.StepGrid);
        }

        // A frame that comes when less than half a period is owed (after one that was rounded up) steps only the
        // time owed, so game time never runs ahead of real time.
        if (period > 0 && owed >= period / 2)
        {
            var one = (float)period;
            var step = (float)(Math.Round(owed / one) * one);
            _given += step;
            return step;
        }

        var ticks = Math.Floor(Math.Max(owed, 0) * Time.StepGrid);
        _given += ticks / Time.StepGrid;
        return (float)(ticks / Time.StepGrid);
    }
}
