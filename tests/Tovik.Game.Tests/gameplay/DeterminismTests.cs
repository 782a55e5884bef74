using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Tests.Gameplay;

/// <summary>
/// Play is decided by the seed alone: two autoplay runs of one seed go through the same waves, launches,
/// score and lives, even when cosmetic draws are taken in between. Each run has its own engine, and the
/// runs play at the same time on their own threads.
/// </summary>
public class DeterminismTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Two_autoplay_runs_of_one_seed_match_wave_by_wave_even_with_cosmetic_draws_between()
    {
        var runs = new[] { (Seed: 7, Cosmetic: false), (Seed: 7, Cosmetic: true), (Seed: 8, Cosmetic: false) }
            .AsParallel().AsOrdered().WithDegreeOfParallelism(3)
            .Select(run => Play(run.Seed, run.Cosmetic))
            .ToList();
        var (plain, withCosmetic, otherSeed) = (runs[0], runs[1], runs[2]);

        Assert.True(plain.Count >= 3, $"The run ended after {plain.Count} waves.");
        Assert.Contains(plain, wave => wave.Lives < 3);
        Assert.Equal(plain, withCosmetic);

        // The record must see play: another seed draws other launches.
        Assert.NotEqual(plain, otherSeed);
    }

    /// <summary>Plays one autoplay run to its game over; one entry per wave that ended.</summary>
    private static List<WaveSummary> Play(int seed, bool cosmeticDraws)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, AssetsDir = GameTest.AssetsDir });
        var screen = RunTest.Boot(host);
        GameSceneBuilder.AddAutoplay(screen, reactionSeconds: 0.3f, missChance: 0.3f);
        var log = screen.SceneObject.AddComponent<RunWaveLog>();
        log.Screen = screen;
        screen.SceneObject.AddComponent<CosmeticDrawer>().Enabled = cosmeticDraws;

        for (var frame = 0; frame < 60 * 60 * 10 && !screen.CheckGameOver(); frame++)
        {
            if (cosmeticDraws)
            {
                CosmeticRandom.Range(0, 1 + (frame % 5));
            }

            host.Step(1, Frame);
        }

        Assert.True(screen.CheckGameOver(), "The run never ended.");
        log.EndWave();
        return log.Waves;
    }

    /// <summary>Takes a cosmetic draw in every frame's update as well.</summary>
    private sealed class CosmeticDrawer : Component
    {
        protected override void Update() => _ = CosmeticRandom.Value;
    }
}
