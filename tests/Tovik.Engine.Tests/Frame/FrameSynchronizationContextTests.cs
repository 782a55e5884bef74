/*
 * Covers how work from await and Post returns to the frame loop. Continuations wait in the
 * runtime's synchronization context until a Host.Step reaches the jobs phase, and then run on the
 * thread that called Step. The tests queue work from a pool thread, from inside the queue itself,
 * and with a failure, then look at the thread, frame or exception that results.
 */
namespace Tovik.Engine.Tests.Frame;

public sealed class FrameSynchronizationContextTests : EngineTest
{
    [Fact]
    public void An_await_on_another_thread_resumes_on_the_frame_thread_at_the_jobs_point()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var worker = new SceneObject("worker").AddComponent<Worker>();
        // Runs the worker's Start, which goes as far as the await; Go is still unset, so the pool
        // work cannot finish yet.
        Host.Step();
        worker.Go.Set();

        // The work runs on a pool thread in real time; once its continuation is queued, one frame runs it.
        Assert.True(SpinWait.SpinUntil(() => Runtime.Context.Pending > 0, TimeSpan.FromSeconds(30)));
        // The continuation is queued but must not have run, since no frame has passed since.
        Assert.Null(worker.ResumedThread);
        Host.Step();

        Assert.NotEqual(frameThread, worker.WorkThread);
        Assert.Equal(frameThread, worker.ResumedThread);
        Assert.Equal(FramePhase.Jobs, worker.ResumedPhase);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        var runs = new List<int>();
        void Again(object? _)
        {
            runs.Add(Time.FrameCount);
            if (runs.Count < 3)
            {
                SynchronizationContext.Current!.Post(Again, null);
            }
        }

        Runtime.Context.Post(Again, null);
        // Each run posts the next, up to three. Draining until empty would give [1, 1, 1]; one run
        // per frame gives [1, 2, 3], and the fourth step finds nothing.
        Host.Step(4);

        Assert.Equal([1, 2, 3], runs);
    }

    [Fact]
    public void A_failing_continuation_fails_the_step_that_ran_it()
    {
        Runtime.Context.Post(_ => throw new InvalidDataException("broken job"), null);

        // The step wraps the failure, so the exception thrown by the job is found as the inner
        // one, and it is logged once.
        var error = Assert.Throws<InvalidOperationException>(() => Host.Step());
        Assert.IsType<InvalidDataException>(error.InnerException);
        Assert.Equal(1, Host.Logs.Count(LogLevel.Error, "broken job"));
    }

    private sealed class Worker : Component
    {
        public ManualResetEventSlim Go { get; } = new();

        public int? WorkThread { get; private set; }

        public int? ResumedThread { get; private set; }

        public FramePhase ResumedPhase { get; private set; }

        /// <summary>
        /// The task is dropped, so the frame does not wait for it; the test watches the context's
        /// pending count instead.
        /// </summary>
        protected override void Start() => _ = Run();

        private async Task Run()
        {
            // Held until the test lets go, so the await really waits and cannot complete inline.
            await Task.Run(() =>
            {
                Go.Wait();
                WorkThread = Environment.CurrentManagedThreadId;
            });
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedPhase = EngineRuntime.Current!.Loop.Phase;
        }
    }
}
