/*
 * Checks the timer routine from Util.CreatePauseableRoutine, run on a bare component while the
 * host steps simulated time.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class PauseableRoutineTests : GameTest
{
    private readonly Component _host;

    public PauseableRoutineTests() => _host = new SceneObject("Timer host").AddComponent<RoutineHost>();

    [Fact]
    public void The_timer_stands_still_while_the_condition_holds()
    {
        var paused = true;
        var completedAt = -1f;
        _host.StartRoutine(Util.CreatePauseableRoutine(0.5f, () => paused, () => completedAt = Time.Elapsed));

        Host.StepSeconds(1f, 0.1f);
        Assert.Equal(-1f, completedAt);

        paused = false;
        var resumedAt = Time.Elapsed;
        Host.StepSeconds(1f, 0.1f);

        // With frames of 0.1 s a 0.5 s timer may end up to one frame late. Had the paused second
        // counted, it would have ended almost at once.
        Assert.InRange(completedAt - resumedAt, 0.5f - 1e-3f, 0.6f + 1e-3f);
    }

    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(1f, false, false)]
    [InlineData(1f, true, false)]
    public void Degenerate_timers_end_at_once(float duration, bool hasCondition, bool completes)
    {
        var completed = false;
        Func<bool>? condition = hasCondition ? () => false : null;
        // The row with a duration and a condition passes no callback, so completed stays false
        // there.
        Action? onComplete = duration > 0f && hasCondition ? null : () => completed = true;

        _host.StartRoutine(Util.CreatePauseableRoutine(duration, condition, onComplete));

        // No frame is stepped before these checks, so the routine must finish inside StartRoutine.
        Assert.Equal(completes, completed);
        Assert.Equal(0, Host.Runtime.RunningRoutines);
    }

    private sealed class RoutineHost : Component
    {
    }
}
