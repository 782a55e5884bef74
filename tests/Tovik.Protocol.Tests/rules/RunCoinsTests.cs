/*
 * Pins the payout in float arithmetic: 123,456,789 becomes 123,456,792 as a float and pays
 * 12,345,679, where integer division gives 12,345,678.
 */
namespace Tovik.Protocol.Tests.Rules;

public class RunCoinsTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 1)]
    [InlineData(2999, 299)]
    [InlineData(3000, 300)]
    [InlineData(123_456_789, 12_345_679)]
    public void Coins_are_a_tenth_of_the_score_in_single_precision(int score, int coins) =>
        Assert.Equal(coins, RunCoins.Of(score));
}
