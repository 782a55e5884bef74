namespace Tovik;

/// <summary>
/// One video handed to the screen: how long it runs, whether and when the player may skip it, and
/// the one way back to the network when it ends (a second report is ignored).
/// </summary>
public sealed class AdVideo(string placementId, float seconds, float? skipAfterSeconds, Action<AdShowCompletionState> finished, Action clicked)
{
    private int _ended;

    public string PlacementId { get; } = placementId;

    public float Seconds { get; } = seconds;

    /// <summary>Seconds after which the skip button appears; null when the video cannot be skipped.</summary>
    public float? SkipAfterSeconds { get; } = skipAfterSeconds;

    public bool HasEnded => Volatile.Read(ref _ended) != 0;

    /// <summary>Reports the end once; true when this call was the one that ended it.</summary>
    public bool End(AdShowCompletionState state)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
        {
            return false;
        }
        finished(state);
        return true;
    }

    /// <summary>The player clicked the advertisement card.</summary>
    public void Click() => clicked();
}
