/*
 * Pins the texts that the game builds from numbers, durations, percentages and identifiers. The
 * tests call static formatters and compare whole strings, so spacing and rounding count too. Only
 * the test that translates a unit word needs a running engine.
 */
namespace Tovik.Tests.Core;

public class UtilTextTests
{
    /// <summary>
    /// Numbers below a million are grouped with commas, and larger ones take a suffix per factor of
    /// 1000. After T come a (1e15) to z (1e90), then aa (1e93) to zz (1e168), then 3a (1e171).
    /// 7e252 is 27 steps past 3a, one full alphabet and one letter, hence 4b. Rounding can go up:
    /// 1.5 M without decimals is "2 M".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0")]
    [InlineData(999_999, 0, "999,999")]
    [InlineData(1_000_000, 0, "1 M")]
    [InlineData(1_500_000, 1, "1.5 M")]
    [InlineData(1_500_000, 0, "2 M")]
    [InlineData(1_234_567_890, 2, "1.235 B")]
    [InlineData(999e12, 0, "999 T")]
    [InlineData(2e15, 0, "2 a")]
    [InlineData(3.25e18, 1, "3.25 b")]
    [InlineData(4e90, 0, "4 z")]
    [InlineData(2e93, 0, "2 aa")]
    [InlineData(5e168, 0, "5 zz")]
    [InlineData(5e171, 0, "5 3a")]
    [InlineData(7e252, 0, "7 4b")]
    public void FormatNumber_shortens_by_thousands(double number, int decimals, string expected) =>
        Assert.Equal(expected, UtilText.FormatNumber(number, decimals));

    /// <summary>
    /// A larger unit is used only from two of it on, and the division drops the rest: 7199 / 60
    /// gives 119 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "0 Game/Seconds")]
    [InlineData(119, "119 Game/Seconds")]
    [InlineData(120, "2 Game/Minutes")]
    [InlineData(7199, "119 Game/Minutes")]
    [InlineData(7200, "2 Game/Hours")]
    public void FormatTimeUnit_picks_the_unit_at_its_boundary(int seconds, string expected) =>
        Assert.Equal(expected, UtilText.FormatTimeUnit(seconds));

    [Fact]
    public void FormatTimeUnit_translates_the_unit_word()
    {
        // The translation belongs to a running engine, so this one test starts one.
        using var host = new Tovik.Engine.Hosting.HeadlessHost();
        // Only minutes get a word; the null for seconds makes the key itself appear.
        TermLookup.Source = term => term == "Game/Minutes" ? "Minuten" : null;

        Assert.Equal("3 Minuten", UtilText.FormatTimeUnit(180));
        Assert.Equal("5 Game/Seconds", UtilText.FormatTimeUnit(5));
    }

    /// <summary>
    /// 90,061 is one day of 86,400 plus 3,661 seconds, so it reads the same as 3,661.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00 : 00")]
    [InlineData(3_661, "01 : 01 : 01")]
    [InlineData(86_399, "23 : 59 : 59")]
    [InlineData(86_400, "00 : 00 : 00")]
    [InlineData(90_061, "01 : 01 : 01")]
    public void FormatResearchTime_drops_whole_days(double seconds, string expected) =>
        Assert.Equal(expected, UtilText.FormatResearchTime(seconds));

    [Theory]
    [InlineData(5, " +5%")]
    [InlineData(-5, "-5%")]
    [InlineData(0, "0%")]
    public void FormatPercentage_signs_the_value(double value, string expected) =>
        Assert.Equal(expected, UtilText.FormatPercentage(value));

    /// <summary>
    /// A split comes before a capital that a small letter follows, so the closing "UI" stays
    /// attached.
    /// </summary>
    [Theory]
    [InlineData("ExitGame", "Exit Game")]
    [InlineData("TVMode", "TV Mode")]
    [InlineData("Shop", "Shop")]
    [InlineData("HighScoreUI", "High ScoreUI")]
    public void SeparateCapital_splits_before_words(string text, string expected) =>
        Assert.Equal(expected, UtilText.SeparateCapital(text));
}
