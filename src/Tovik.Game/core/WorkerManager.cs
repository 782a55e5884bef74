using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Runs callbacks on the frame thread. Services that call back from other threads hand their
/// callbacks to <see cref="AddJob"/>; the queue is drained once per frame.
/// </summary>
internal class WorkerManager : Component
{
    private readonly Lock _gate = new();
    private Queue<Action> _jobs = new();

    /// <summary>The most recently created worker of the running engine; readable from any thread that work of a frame started.</summary>
    public static WorkerManager? Worker => GameRuntimeState.Find()?.Worker;

    /// <summary>Queues a job; safe from any thread.</summary>
    public void AddJob(Action newJob)
    {
        ArgumentNullException.ThrowIfNull(newJob);
        lock (_gate)
        {
            _jobs.Enqueue(newJob);
        }
    }

    protected override void Awake()
    {
        GameRuntimeState.Current.Worker = this;
        _jobs = new Queue<Action>();
    }

    protected override void Update()
    {
        // The lock is held only around each dequeue, never while a job runs, so a job may queue
        // another one; that one runs in this same frame.
        while (TryTake(out var job))
        {
            job();
        }
    }

    private bool TryTake(out Action job)
    {
        lock (_gate)
        {
            return _jobs.TryDequeue(out job!);
        }
    }
}
