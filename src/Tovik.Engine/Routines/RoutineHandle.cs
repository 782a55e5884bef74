/*
 * Pairs a pooled routine with the generation it had when it started; the scheduler raises that
 * number on recycling, so an old handle stops matching and cannot stop the slot's next user.
 */
namespace Tovik.Engine;

/// <summary>Names one started routine; stays safe to use after the routine ended (its slot may have been reused).</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>
    /// Finished is tested too, since an ended routine keeps its generation until it is recycled. A
    /// default handle gives false, which makes Stop do nothing.
    /// </summary>
    public bool IsRunning => _routine is not null && _routine.Generation == _generation && !_routine.Finished;

    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);

    public void Stop()
    {
        if (IsRunning)
        {
            _routine!.Scheduler.Stop(_routine);
        }
    }

    public bool Equals(RoutineHandle other) => ReferenceEquals(_routine, other._routine) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_routine, _generation);
}
