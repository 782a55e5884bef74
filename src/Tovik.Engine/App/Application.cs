namespace Tovik.Engine;

/// <summary>The running application: quit, quitting flag, opening addresses, platform and identifier.</summary>
public static class Application
{
    private static ApplicationState State => EngineRuntime.Require().Application;

    public static bool IsQuitting => EngineRuntime.Current?.Application.IsQuitting ?? false;

    public static AppPlatform Platform => State.Platform;

    /// <summary>The window has the focus and is not minimised.</summary>
    public static bool IsFocused => EngineRuntime.Current?.Application.IsFocused ?? true;

    public static string Identifier => State.Identifier;

    /// <summary>The two-letter code of the system's language ("en", "es").</summary>
    public static string SystemLanguage => State.SystemLanguage;

    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    /// <summary>Holds the display awake while true (a run on screen); the host gives it back at quit.</summary>
    public static bool KeepScreenOn
    {
        get => EngineRuntime.Current?.Application.KeepScreenOn ?? false;
        set => State.KeepScreenOn = value;
    }

    public static void Quit() => State.Quit();

    public static bool OpenUrl(string url) => State.OpenUrl(url);

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false where there is none.</summary>
    public static bool CopyText(string text) => State.CopyText(text);
}
