namespace Tovik.Desktop;

/// <summary>The keys of the settings the desktop entry itself reads; upper case with underscores, like the server's, so TOVIK_DATA_DIR means the same to both.</summary>
public static class SettingKeys
{
    public const string DataDir = "DATA_DIR";
    public const string ExitAfter = "EXIT_AFTER";
    public const string Screenshot = "SCREENSHOT";
    public const string Window = "WINDOW";
    public const string Fullscreen = "FULLSCREEN";
    public const string Seed = "SEED";
    public const string Mute = "MUTE";
    public const string FrameStats = "FRAME_STATS";
    public const string Autoplay = "AUTOPLAY";
    public const string AutoplayDelay = "AUTOPLAY_DELAY";
    public const string AutoplayMiss = "AUTOPLAY_MISS";
    public const string Show = "SHOW";
    public const string Replay = "REPLAY";
    public const string ServerUrl = ConnectionSettings.ServerUrlName;
    public const string Offline = ConnectionSettings.OfflineName;
}
