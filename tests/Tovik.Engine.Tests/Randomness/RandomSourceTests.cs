/*
 * Checks that random sources repeat for a seed, respect their bounds and stay independent of one
 * another. Most checks draw from a RandomSource with a fixed seed, so their outcome is the same on
 * every run. The last one starts a seeded HeadlessHost per run, because GameRandom and
 * CosmeticRandom are static.
 */
namespace Tovik.Engine.Tests.Randomness;

public sealed class RandomSourceTests
{
    [Fact]
    public void One_seed_gives_one_sequence_and_another_seed_another()
    {
        int[] Draw(int seed)
        {
            var source = new RandomSource(seed);
            return Enumerable.Range(0, 8).Select(_ => source.Range(0, 1000)).ToArray();
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void An_integer_range_covers_every_value_and_never_reaches_the_upper_bound(int min, int max)
    {
        var source = new RandomSource(9);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(source.Range(min, max));
        }

        // Comparing whole sets catches both a missing value and a drawn upper bound: 7 to 8 may
        // only give 7.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void An_empty_range_gives_its_minimum_and_values_stay_within_zero_and_one()
    {
        var source = new RandomSource(3);
        Assert.Equal(4, source.Range(4, 4));
        // A maximum below the minimum counts as empty too, and gives the minimum instead of
        // throwing.
        Assert.Equal(4, source.Range(4, 2));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => source.Value), v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void The_cosmetic_source_draws_do_not_shift_the_game_draws()
    {
        int[] GameDraws(bool withConfetti)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
            var draws = new List<int>();
            for (var i = 0; i < 5; i++)
            {
                if (withConfetti)
                {
                    CosmeticRandom.Range(0, 100);
                }

                draws.Add(GameRandom.Range(0, 100));
            }

            return [.. draws];
        }

        // With one shared generator, the extra cosmetic draws would use up numbers and shift the
        // second list.
        Assert.Equal(GameDraws(false), GameDraws(true));
    }
}
