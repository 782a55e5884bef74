namespace Tovik.Engine;

/// <summary>Waits a number of seconds of unscaled time, so it runs on while the game is paused. Safe to cache and yield again.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
