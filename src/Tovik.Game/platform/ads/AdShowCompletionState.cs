namespace Tovik;

/// <summary>How a shown video ended, as the ad network reports it.</summary>
public enum AdShowCompletionState
{
    /// <summary>The network could not tell (the video was torn down before it ended).</summary>
    Unknown = 0,

    /// <summary>The player closed the video with its skip button.</summary>
    Skipped = 1,

    /// <summary>The video played to its end.</summary>
    Completed = 2,
}
