namespace Tovik;

/// <summary>Reads the television flag of the current game screen.</summary>
internal static class TvMode
{
    /// <summary>Whether a game screen exists.</summary>
    public static bool HasGameScreen => ScreenBase.GetInstance() is ITelevisionScreen;

    /// <summary>The game screen's flag; false while there is no game screen.</summary>
    public static bool IsAndroidTv() => ScreenBase.GetInstance() is ITelevisionScreen { IsAndroidTv: true };

    /// <summary>Whether selectors show their focus ring: always on a television, with the pointer once a key is used.</summary>
    public static bool ShowsFocus() => IsAndroidTv() || GameRuntimeState.Find() is { KeysInUse: true };
}
