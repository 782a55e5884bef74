/*
 * Checks that queued jobs run on the frame thread when the host steps a frame, including a job
 * queued by another job and one queued from a different thread.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class WorkerManagerTests : GameTest
{
    [Fact]
    public void A_job_added_while_the_queue_drains_runs_in_the_same_frame()
    {
        var worker = Manager.Instance!.Worker;
        var frames = new List<(string Job, int Frame)>();
        worker.AddJob(() =>
        {
            frames.Add(("first", Time.FrameCount));
            // This joins the queue while it is being drained and must still run before the frame
            // ends.
            worker.AddJob(() => frames.Add(("added", Time.FrameCount)));
        });

        Host.Step();

        Assert.Equal(2, frames.Count);
        Assert.Equal("first", frames[0].Job);
        Assert.Equal(frames[0].Frame, frames[1].Frame);
    }

    [Fact]
    public void A_job_queued_from_another_thread_runs_on_the_frame_thread()
    {
        var worker = Manager.Instance!.Worker;
        bool? onFrameThread = null;
        var producer = new Thread(() => worker.AddJob(() => onFrameThread = Host.Runtime.IsFrameThread));
        producer.Start();
        // Waiting for the producer ensures that the job is queued before the step below.
        producer.Join();

        // Queuing alone must not run the job on the caller's thread.
        Assert.Null(onFrameThread);
        Host.Step();

        Assert.True(onFrameThread);
    }
}
