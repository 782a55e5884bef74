namespace Tovik;

/// <summary>Why a placement could not be loaded.</summary>
public enum AdLoadError
{
    /// <summary>The network has no video for the placement right now.</summary>
    NoFill = 0,

    /// <summary>The network was not initialised with a game id.</summary>
    NotInitialized = 1,
}
