namespace Tovik.Desktop;

/// <summary>The keys of the settings the desktop entry itself reads.</summary>
public static class SettingKeys
{
    public const string DataDir = "DataDir";
    public const string ExitAfter = "ExitAfter";
    public const string Screenshot = "Screenshot";
    public const string Window = "Window";
    public const string Fullscreen = "Fullscreen";
    public const string Seed = "Seed";
}
