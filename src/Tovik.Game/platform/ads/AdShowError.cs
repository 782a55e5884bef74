namespace Tovik;

/// <summary>Why a placement could not be shown.</summary>
public enum AdShowError
{
    /// <summary>The placement was not loaded, or its video was shown already.</summary>
    NotReady = 0,

    /// <summary>There is nothing to draw the video on.</summary>
    NoScreen = 1,
}
