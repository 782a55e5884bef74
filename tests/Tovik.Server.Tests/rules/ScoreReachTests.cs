/*
 * Checks whether a score can be made from exactly a given number of clays, each worth one of the
 * listed points. Chosen cases cover the edges and very large counts, and a search through all
 * combinations confirms the answers for small counts.
 */
using Tovik.Server.Rules;

namespace Tovik.Server.Tests.Rules;

public class ScoreReachTests
{
    private static readonly int[] _points = [100, 110, 120, 135, 150, 170, 200];

    /// <summary>
    /// 325 with 3 clays lies between the least, 300, and the most, 600, but no choice of points
    /// adds the missing 25 to 300. The long literals keep the products from overflowing an int.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(100, 1, true)]
    [InlineData(325, 3, false)]
    [InlineData(100 + 135 + 200, 3, true)]
    [InlineData(99, 1, false)]
    [InlineData(201, 1, false)]
    [InlineData(100, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(-100, 1, false)]
    [InlineData(200L * 10_000_000, 10_000_000, true)]
    [InlineData((200L * 10_000_000) + 35, 10_000_000, false)]
    [InlineData((135L * 9_999_999) + 170, 10_000_000, true)]
    public void Answers_whether_a_score_is_made_of_exactly_that_many_clays(long score, long clays, bool expected) =>
        Assert.Equal(expected, new ScoreReach(_points).CanReach(score, clays));

    [Theory]
    [InlineData(new[] { 100 })]
    [InlineData(new[] { 100, 110, 120 })]
    [InlineData(new[] { 100, 110, 120, 135, 150, 170, 200 })]
    [InlineData(new[] { 7, 11, 40 })]
    public void Agrees_with_trying_every_combination(int[] points)
    {
        var reach = new ScoreReach(points);
        const int maxClays = 9;
        var made = new HashSet<(long, long)> { (0, 0) };
        for (var clays = 1; clays <= maxClays; clays++)
        {
            // Copied to a list first, because the loop adds to the set it is reading from.
            foreach (var (score, n) in made.Where(m => m.Item2 == clays - 1).ToList())
            {
                foreach (var p in points)
                {
                    made.Add((score + p, clays));
                }
            }
        }

        for (long clays = 0; clays <= maxClays; clays++)
        {
            // Goes up to the most that nine clays can score, so smaller counts are also asked
            // about scores beyond their reach.
            for (long score = 0; score <= points.Max() * maxClays; score++)
            {
                Assert.True(made.Contains((score, clays)) == reach.CanReach(score, clays), $"score {score} with {clays} clays");
            }
        }
    }
}
