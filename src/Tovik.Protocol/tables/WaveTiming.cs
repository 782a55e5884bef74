namespace Tovik;

/// <summary>The fixed waits of every wave: a pause, the wave banner, then one time frame after each launch slot.</summary>
public static class WaveTiming
{
    public const float BeforeBannerSeconds = 0.5f;

    public const float BannerSeconds = 3f;

    /// <summary>From the start of a wave to its first launch.</summary>
    public const float LeadSeconds = BeforeBannerSeconds + BannerSeconds;
}
