namespace Tovik.Engine;

/// <summary>Waits a number of seconds of scaled time (stands still while the time scale is 0). Safe to cache and yield again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
