namespace Tovik;

/// <summary>
/// Where the game reads the settings of its build. The desktop entry sets <see cref="Source"/>
/// from its configuration; a setting it leaves out keeps the value the game ships with.
/// Each running engine has its own source; a tool that runs no engine sets the process's.
/// </summary>
public static class GameSettings
{
    private static Func<string, string?>? _withoutEngine;

    /// <summary>Looks a setting up by name; null or empty means "not set".</summary>
    public static Func<string, string?>? Source
    {
        get => GameRuntimeState.Find() is { } state ? state.SettingsSource : _withoutEngine;
        set
        {
            if (GameRuntimeState.Find() is { } state)
            {
                state.SettingsSource = value;
            }
            else
            {
                _withoutEngine = value;
            }
        }
    }

    /// <summary>The configured value of <paramref name="name"/>, or <paramref name="shipped"/> when none is set.</summary>
    public static string Get(string name, string shipped) =>
        Source?.Invoke(name) is { Length: > 0 } value ? value : shipped;
}
