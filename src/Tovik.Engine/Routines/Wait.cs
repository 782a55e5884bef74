namespace Tovik.Engine;

/// <summary>The values a routine yields to wait. Yielding null waits one frame; yielding an IEnumerator runs it nested.</summary>
public static class Wait
{
    public static EndOfFrameWait EndOfFrame { get; } = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitCondition Until(Func<bool> condition) => new(condition, waitWhileTrue: false);

    public static WaitCondition While(Func<bool> condition) => new(condition, waitWhileTrue: true);
}
