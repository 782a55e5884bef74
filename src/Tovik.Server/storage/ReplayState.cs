namespace Tovik.Server.Storage;

/// <summary>Where an uploaded record stands; stored as its number.</summary>
public enum ReplayState
{
    /// <summary>Taken, not yet played through.</summary>
    Pending = 0,

    /// <summary>Played through to exactly its settlement's result.</summary>
    Confirmed = 1,

    /// <summary>Played through to another result, or not playable at all.</summary>
    Refused = 2,
}
