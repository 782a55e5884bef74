namespace Tovik.Engine;

/// <summary>Resumes the routine at the very end of the frame, after rendering.</summary>
public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}
