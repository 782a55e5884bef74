namespace Tovik.Engine;

/// <summary>
/// Brings <c>await</c> continuations and other posted work back onto the frame thread: anything posted is run
/// at the jobs point of the frame. Work posted while the queue drains waits for the next frame, so
/// <c>await Task.Yield()</c> means one frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly object _gate = new();
    private readonly EngineRuntime _runtime;
    private Queue<(SendOrPostCallback Callback, object? State)> _queue = new(64);
    private Queue<(SendOrPostCallback Callback, object? State)> _draining = new(64);

    internal FrameSynchronizationContext(EngineRuntime runtime) => _runtime = runtime;

    internal EngineRuntime Runtime => _runtime;

    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Accepts work from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            _queue.Enqueue((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (_runtime.IsFrameThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception error)
                {
                    failure = error;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("Work sent to the frame thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>The jobs point: runs what was posted before it began, oldest first.</summary>
    internal void Drain()
    {
        lock (_gate)
        {
            (_queue, _draining) = (_draining, _queue);
        }

        while (_draining.TryDequeue(out var work))
        {
            try
            {
                work.Callback(work.State);
            }
            catch (Exception error)
            {
                _runtime.ReportError("Posted work", error);
            }
        }
    }
}
