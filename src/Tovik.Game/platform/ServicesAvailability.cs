using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Whether the games services can be used on this machine, answered with the status codes a
/// services-availability check gives: 0 when they are usable, anything else when not. Until the
/// games-services layer answers through <see cref="Probe"/>, the setting decides.
/// </summary>
public static class ServicesAvailability
{
    public const string StatusSettingName = "GAMES_SERVICES_STATUS";

    public const int Success = 0;
    public const int ServiceMissing = 1;
    public const int ServiceUpdateRequired = 2;
    public const int ServiceDisabled = 3;

    /// <summary>Asks the games-services layer of the running engine for its status; null leaves the answer to the setting.</summary>
    public static Func<int>? Probe
    {
        get => GameRuntimeState.Find()?.ServicesProbe;
        set => GameRuntimeState.Current.ServicesProbe = value;
    }

    /// <summary>The current status code.</summary>
    /// <exception cref="SettingException">The setting is not a whole number.</exception>
    public static int GetStatus()
    {
        if (Probe is { } probe)
        {
            return probe();
        }

        var text = GameSettings.Get(StatusSettingName, "0");
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var status)
            ? status
            : throw new SettingException($"The setting {StatusSettingName} must be a whole number (0 when the games services are usable), not '{text}'.");
    }
}
