namespace Tovik;

/// <summary>A screen that knows whether the game runs on a television; the game screen fixes the flag when it is created.</summary>
public interface ITelevisionScreen
{
    /// <summary>Whether the device runs in television mode.</summary>
    bool IsAndroidTv { get; }
}
