using System.Collections;

namespace Tovik.Engine;

/// <summary>One running routine: its stack of nested iterators and what it waits for. Pooled by the scheduler.</summary>
internal sealed class Routine
{
    public Routine(RoutineScheduler scheduler) => Scheduler = scheduler;

    public RoutineScheduler Scheduler { get; }

    public List<IEnumerator> Stack { get; } = new(4);

    public Component? Owner;
    public int Generation;
    public bool Finished;
    public bool Executing;
    public RoutineWaitKind Kind;
    public int YieldFrame;
    public double Deadline;
    public IRoutineWait? Custom;
}
