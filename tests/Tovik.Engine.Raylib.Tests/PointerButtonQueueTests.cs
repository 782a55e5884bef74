/*
 * Runs PointerButtonQueue inside a headless engine and reads back what game code would see.
 * Reports go into the queue, each host step makes the input system poll QueueBackend, and that
 * backend applies the queue to the frame. The result is then read through the runtime's input and
 * written as words.
 */
using Tovik.Engine.Hosting;

namespace Tovik.Engine.Raylib.Tests;

/// <summary>The window's button reports as the engine's input sees them, frame by frame.</summary>
public sealed class PointerButtonQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PointerButtonQueue _queue = new() { IsFed = true };
    private bool _heldNow;

    public PointerButtonQueueTests() => _host.Runtime.Input.Backend = new QueueBackend(this);

    /// <summary>
    /// In both strings "|" separates frames; in the reports a space separates what arrives between
    /// two frames.
    /// </summary>
    [Theory]
    [InlineData("press release", "down up")]
    [InlineData("press release press release", "down up|down up")]
    [InlineData("press", "down|held")]
    [InlineData("press|release", "down|up")]
    [InlineData("release", "")]
    public void Each_frame_takes_one_click_and_a_second_one_waits_for_the_next(string reports, string frames)
    {
        var seen = new List<string>();
        foreach (var batch in reports.Split('|'))
        {
            foreach (var report in batch.Split(' '))
            {
                _queue.Add(report == "press");
                // Follows the last report, so Apply receives the button's present state beside the
                // queued changes.
                _heldNow = report == "press";
            }

            seen.Add(Frame());
        }

        // Steps on without new reports until the expected frames are reached. Two clicks in one
        // batch need this: the second only shows in the frame after.
        while (seen.Count < frames.Split('|').Length)
        {
            seen.Add(Frame());
        }

        Assert.Equal(frames, string.Join('|', seen).TrimEnd('|'));
    }

    public void Dispose() => _host.Dispose();

    private string Frame()
    {
        _host.Step();
        var input = _host.Runtime.Input;
        var parts = new List<string>();
        if (input.GetPointerDown())
        {
            parts.Add("down");
        }

        if (input.GetPointerUp())
        {
            parts.Add("up");
        }

        // "held" is written only when the frame has neither edge, which tells a button kept down
        // from one just pressed.
        if (parts.Count == 0 && input.GetPointer())
        {
            parts.Add("held");
        }

        return string.Join(' ', parts);
    }

    private sealed class QueueBackend(PointerButtonQueueTests test) : IInputBackend
    {
        public void Poll(InputFrame frame) => test._queue.Apply(frame, test._heldNow);
    }
}
