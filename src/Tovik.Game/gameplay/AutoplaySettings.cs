using System.Globalization;

namespace Tovik;

/// <summary>The automatic player's settings: on or off, its reaction time, and its chance of wasting a shot.</summary>
public sealed record AutoplaySettings(float ReactionSeconds, float MissChance)
{
    public const string EnabledKey = "AUTOPLAY";
    public const string DelayKey = "AUTOPLAY_DELAY";
    public const string MissKey = "AUTOPLAY_MISS";

    /// <summary>The settings when autoplay is switched on, otherwise none. Bad values are reported and the defaults kept.</summary>
    public static AutoplaySettings? Read()
    {
        if (!bool.TryParse(GameSettings.Get(EnabledKey, "false"), out var enabled) || !enabled)
        {
            return null;
        }
        var delay = Number(DelayKey, "150", 0, 10000);
        var miss = Number(MissKey, "0", 0, 1);
        return new AutoplaySettings(delay / 1000f, miss);
    }

    private static float Number(string key, string shipped, float min, float max)
    {
        var text = GameSettings.Get(key, shipped);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }
        Tovik.Engine.Log.Warning($"The setting {key} = '{text}' is not a number from {min} to {max}; using {shipped}.");
        return float.Parse(shipped, CultureInfo.InvariantCulture);
    }
}
