/*
 * Start puts an iterator on a pooled routine and steps it at once; ResumeFrame and
 * ResumeEndOfFrame step it again when its wait is over. Advance does the stepping, SetWait records
 * what the yielded value asks for, and IsReady tests that on later frames. Stop marks a routine
 * finished, but its entry stays in the running list until Compact recycles it after a resume pass.
 * Positions in the list therefore hold still while a pass steps routines that start or stop
 * others.
 */
using System.Collections;

namespace Tovik.Engine;

/// <summary>
/// Runs routines: the first step at once when started, later steps at the routine point of the frame
/// (or at the end of the frame for end-of-frame waits). Routines are pooled so a running frame allocates nothing.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Seconds of slack for rounding: with a deadline of 1.5, an elapsed 1.4999995 already counts
    /// as due instead of costing another frame.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _running = new(128);
    private readonly Stack<Routine> _pool = new();
    private bool _inEndOfFrame;
    /// <summary>
    /// Ended entries still in _running: with 5 entries of which 2 have ended, RunningCount gives 3.
    /// </summary>
    private int _finishedCount;

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int RunningCount => _running.Count - _finishedCount;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        var routine = _pool.Count > 0 ? _pool.Pop() : new Routine(this);
        routine.Owner = owner;
        routine.Finished = false;
        routine.Stack.Add(body);
        owner.State.RoutineCount++;
        _running.Add(routine);
        // A body that ends in its first step still yields a usable handle, whose IsRunning is
        // already false.
        var handle = new RoutineHandle(routine);
        Advance(routine);
        return handle;
    }

    public void Stop(Routine routine)
    {
        if (routine.Finished)
        {
            return;
        }

        // Set before disposal, so a finally block that calls Stop again returns early and the
        // counts change once.
        routine.Finished = true;
        _finishedCount++;
        if (routine.Owner is not null)
        {
            routine.Owner.State.RoutineCount--;
        }

        // An iterator cannot be disposed from inside its own step; that case is disposed when the step returns.
        if (!routine.Executing)
        {
            DisposeStack(routine);
        }
    }

    public void StopAll(Component owner)
    {
        if (owner.State.RoutineCount == 0)
        {
            return;
        }

        // The count is read on each turn, so a routine that a disposed iterator's finally block
        // starts for this owner is stopped too.
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (!routine.Finished && ReferenceEquals(routine.Owner, owner))
            {
                Stop(routine);
            }
        }
    }

    /// <summary>The routine point: resumes every routine whose wait is over, in the order they were started.</summary>
    public void ResumeFrame()
    {
        var time = _runtime.Time;
        var frame = time.FrameCount;
        // Fixed up front: routines started during the pass have already taken their first step and
        // wait for a later frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            // A wait recorded in frame 7 is passed over until frame 8, so even a wait of zero
            // seconds lasts one frame.
            if (routine.Finished || routine.YieldFrame >= frame || !IsReady(routine, time))
            {
                continue;
            }

            Advance(routine);
        }

        Compact();
    }

    /// <summary>The end-of-frame point: resumes the routines that yielded an end-of-frame wait before it began.</summary>
    public void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        var frame = _runtime.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.Finished && routine.Kind == RoutineWaitKind.EndOfFrame && routine.YieldFrame <= frame)
            {
                Advance(routine);
            }
        }

        _inEndOfFrame = false;
        Compact();
    }

    private bool IsReady(Routine routine, TimeState time)
    {
        switch (routine.Kind)
        {
            case RoutineWaitKind.NextFrame:
                return true;
            case RoutineWaitKind.ScaledSeconds:
                return time.ElapsedPrecise + Epsilon >= routine.Deadline;
            case RoutineWaitKind.RealSeconds:
                return time.UnscaledElapsedPrecise + Epsilon >= routine.Deadline;
            case RoutineWaitKind.Custom:
                try
                {
                    return !routine.Custom!.KeepWaiting;
                }
                catch (Exception error)
                {
                    _runtime.ReportError($"Wait condition of a routine on {routine.Owner}", error);
                    // A condition that throws ends the routine; left running, it could throw and
                    // be reported again every frame.
                    Stop(routine);
                    return false;
                }

            // End-of-frame waits land here, so ResumeFrame leaves them to ResumeEndOfFrame.
            default:
                return false;
        }
    }

    private void Advance(Routine routine)
    {
        var time = _runtime.Time;
        routine.Executing = true;
        try
        {
            // Loops until a wait is reached or the routine ends: entering a nested iterator and
            // returning to its parent both happen in this call, without costing a frame.
            while (!routine.Finished)
            {
                var top = routine.Stack[^1];
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception error)
                {
                    _runtime.ReportError($"Routine on {routine.Owner}", error);
                    Stop(routine);
                    break;
                }

                // The step may have stopped its own routine, so whatever it yielded is dropped.
                if (routine.Finished)
                {
                    break;
                }

                if (!moved)
                {
                    // Removed first, so a later DisposeStack does not dispose it a second time.
                    routine.Stack.RemoveAt(routine.Stack.Count - 1);
                    (top as IDisposable)?.Dispose();
                    if (routine.Stack.Count == 0)
                    {
                        Stop(routine);
                        break;
                    }

                    continue;
                }

                if (top.Current is IEnumerator nested)
                {
                    routine.Stack.Add(nested);
                    continue;
                }

                SetWait(routine, top.Current, time);
                break;
            }
        }
        finally
        {
            routine.Executing = false;
        }

        if (routine.Finished)
        {
            DisposeStack(routine);
        }
    }

    private void SetWait(Routine routine, object? yielded, TimeState time)
    {
        routine.YieldFrame = time.FrameCount;
        routine.Custom = null;
        switch (yielded)
        {
            case WaitSeconds seconds:
                routine.Kind = RoutineWaitKind.ScaledSeconds;
                routine.Deadline = time.ElapsedPrecise + seconds.Seconds;
                break;
            case WaitRealSeconds real:
                routine.Kind = RoutineWaitKind.RealSeconds;
                routine.Deadline = time.UnscaledElapsedPrecise + real.Seconds;
                break;
            case EndOfFrameWait:
                routine.Kind = RoutineWaitKind.EndOfFrame;
                // A wait yielded earlier in frame 7 gets 7 and ends in that frame's pass; one
                // yielded during the pass gets 8 and ends in the next frame's.
                routine.YieldFrame = _inEndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                break;
            case IRoutineWait custom:
                routine.Kind = RoutineWaitKind.Custom;
                routine.Custom = custom;
                break;
            default:
                // null and any other value wait one frame.
                routine.Kind = RoutineWaitKind.NextFrame;
                break;
        }
    }

    private static void DisposeStack(Routine routine)
    {
        // Innermost first, so a nested iterator's finally blocks run before those of the iterator
        // that yielded it.
        for (var i = routine.Stack.Count - 1; i >= 0; i--)
        {
            try
            {
                (routine.Stack[i] as IDisposable)?.Dispose();
            }
            catch (ObjectDisposedException)
            {
                // Already disposed by its own iterator; nothing left to release.
            }
        }

        routine.Stack.Clear();
    }

    private void Compact()
    {
        if (_finishedCount == 0)
        {
            return;
        }

        // Live entries move down in place, keeping start order: A, ended B, C becomes A, C, with
        // write at 2 and one entry cut from the tail.
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var routine = _running[read];
            if (routine.Finished)
            {
                Recycle(routine);
                continue;
            }

            _running[write++] = routine;
        }

        _running.RemoveRange(write, _running.Count - write);
        _finishedCount = 0;
    }

    private void Recycle(Routine routine)
    {
        // Must change before the routine can be popped again, or handles to the ended run would
        // match the new one.
        routine.Generation++;
        routine.Owner = null;
        routine.Custom = null;
        _pool.Push(routine);
    }
}
