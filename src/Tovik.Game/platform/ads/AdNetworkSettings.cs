using System.Globalization;

namespace Tovik;

/// <summary>How the simulated ad network behaves: its game id, load time, share of loads without a video, and video lengths.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>The shipped game id of the ad network; an empty ADS_GAME_ID turns ads off.</summary>
    public const string SHIPPED_GAME_ID = "4827153";

    public string GameId { get; init; } = SHIPPED_GAME_ID;

    public TimeSpan LoadTime { get; init; } = TimeSpan.FromMilliseconds(700);

    /// <summary>Share of loads that find no video, 0 to 1.</summary>
    public double NoFillRate { get; init; }

    public float VideoSeconds { get; init; } = 8f;

    /// <summary>When an interstitial offers its skip button.</summary>
    public float SkipAfterSeconds { get; init; } = 3f;

    /// <summary>The settings the game is configured with (ADS_GAME_ID, ADS_LOAD_MS, ADS_NO_FILL_RATE, ADS_VIDEO_SECONDS, ADS_SKIP_AFTER_SECONDS).</summary>
    public static AdNetworkSettings FromGameSettings()
    {
        var shipped = new AdNetworkSettings();
        return new AdNetworkSettings
        {
            GameId = GameSettings.Source?.Invoke("ADS_GAME_ID") is { } id ? id.Trim() : SHIPPED_GAME_ID,
            LoadTime = TimeSpan.FromMilliseconds(Number("ADS_LOAD_MS", shipped.LoadTime.TotalMilliseconds, 0, 60_000)),
            NoFillRate = Number("ADS_NO_FILL_RATE", shipped.NoFillRate, 0, 1),
            VideoSeconds = (float)Number("ADS_VIDEO_SECONDS", shipped.VideoSeconds, 1, 120),
            SkipAfterSeconds = (float)Number("ADS_SKIP_AFTER_SECONDS", shipped.SkipAfterSeconds, 0, 120),
        };
    }

    private static double Number(string name, double shipped, double min, double max)
    {
        var text = GameSettings.Get(name, "");
        if (text.Length == 0)
        {
            return shipped;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            Tovik.Engine.Log.Warning(FormattableString.Invariant($"The setting {name} is '{text}'; it must be a number from {min} to {max}. Using {shipped}."));
            return shipped;
        }
        return value;
    }
}
