using System.Runtime.CompilerServices;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Awaiting it moves the rest of an async method onto the frame thread of one engine, whatever
/// thread the previous await finished on: work done on the thread pool comes back to the frames.
/// </summary>
public readonly struct FrameSwitch(FrameSynchronizationContext frames) : INotifyCompletion
{
    public FrameSwitch GetAwaiter() => this;

    public bool IsCompleted => false;

    public void OnCompleted(Action continuation) => frames.Post(static state => ((Action)state!)(), continuation);

    public void GetResult()
    {
    }
}
