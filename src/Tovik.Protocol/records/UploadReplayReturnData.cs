namespace Tovik;

/// <summary>What the server did with an uploaded record.</summary>
public class UploadReplayReturnData : ReturnData
{
    /// <summary>Taken; it will be played through and, once confirmed, its score enters the board.</summary>
    public const string Queued = "queued";

    /// <summary>That settlement already has a record; this one changed nothing.</summary>
    public const string Known = "known";

    /// <summary><see cref="Queued"/> or <see cref="Known"/>.</summary>
    public string? State;
}
