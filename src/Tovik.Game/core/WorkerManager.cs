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

    static WorkerManager() => GameStatics.Register(() => Worker = null);

    /// <summary>The most recently created worker.</summary>
    public static WorkerManager? Worker { get; private set; }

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
        Worker = this;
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
