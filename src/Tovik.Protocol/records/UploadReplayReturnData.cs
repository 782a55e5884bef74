namespace Tovik;

/// <summary>What the server did with an uploaded record.</summary>
public class UploadReplayReturnData : ReturnData
{
    /// <summary>Taken; it will be played through and, once confirmed, its score enters the board.</summary>
    public const string Queued = "queued";

    /// <summary>That settlement already has a record; this one changed nothing.</summary>
    public const string Known = "known";

    /// <summary>The run does not beat the player's best confirmed run, so it cannot change the board; nothing was kept.</summary>
    public const string Skipped = "skipped";

    /// <summary><see cref="Queued"/>, <see cref="Known"/> or <see cref="Skipped"/>.</summary>
    public string? State;
}
