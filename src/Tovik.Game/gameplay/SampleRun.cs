using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// A run of the automatic player, played and recorded in a headless engine of its own: the sample that
/// <c>--show replay</c> plays. Made afresh each time, so it always fits the game's current rules.
/// </summary>
public static class SampleRun
{
    /// <summary>The host seed of the sample; the automatic player then misses often enough that the run ends in wave 4, after about 100 s.</summary>
    public const int Seed = 11;

    private const float MissChance = 0.45f;

    private const float ReactionSeconds = 0.25f;

    private const float Step = 1f / 60f;

    /// <summary>The record of the automatic player's first run with the game's assets in <paramref name="assetsDir"/>.</summary>
    public static RunRecord Make(string? assetsDir)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = Seed, AssetsDir = assetsDir });
        var screen = RunReplay.Boot(host);
        GameSceneBuilder.AddAutoplay(screen, ReactionSeconds, MissChance);
        var recorder = screen.Recorder ?? throw new InvalidOperationException("The game scene has no run recorder.");
        if (!host.RunUntil(() => recorder.LastRecord is not null, 60 * 60 * 15, Step))
        {
            throw new InvalidOperationException("The automatic player's sample run never ended.");
        }

        return recorder.LastRecord!;
    }
}
