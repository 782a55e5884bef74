/*
 * Checks how colour markup is parsed into runs and how tags are stripped. Describe turns a run
 * into text|rrggbbaa, or text|- without a colour, so that a row can state the whole result as one
 * string.
 */
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Six hex digits get alpha ff, and eight carry their own. A closing tag returns to the
    /// enclosing colour, and an empty pair leaves no run.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("a <color=#ff0000>red</color> word", "a |-;red|ff0000ff;' word'|-")]
    [InlineData("<color=#00FF0080>half</color>", "half|00ff0080")]
    [InlineData("<color=#ff0000>r<color=#0000ff>b</color>r</color>", "r|ff0000ff;b|0000ffff;r|ff0000ff")]
    [InlineData("<color=#ff0000>open to the end", "open to the end|ff0000ff")]
    [InlineData("stray </color> stays", "stray </color> stays|-")]
    [InlineData("<color=#ff00>short</color>", "<color=#ff00>short</color>|-")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>|-")]
    [InlineData("<color=#ff0000 unclosed", "<color=#ff0000 unclosed|-")]
    [InlineData("<b>bold</b>", "<b>bold</b>|-")]
    [InlineData("<color=#ff0000></color>", "")]
    public void Colour_tags_split_the_text_into_runs_and_anything_else_stays_as_written(string markup, string expected)
    {
        var runs = RichText.Parse(markup);

        Assert.Equal(expected, string.Join(";", runs.Select(Describe)));
    }

    [Fact]
    public void Stripping_leaves_the_words_without_their_tags()
    {
        Assert.Equal("Score 10 of 20", RichText.Strip("Score <color=#33ccff>10</color> of <color=#a9f91cff>20</color>"));
    }

    private static string Describe(TextRun run)
    {
        var text = run.Text.StartsWith(' ') ? $"'{run.Text}'" : run.Text;
        if (run.Color is not { } c)
        {
            return $"{text}|-";
        }

        // Rounding undoes the division by 255: 0x80 becomes about 0.502 and has to read back as
        // 128.
        static int Byte(float v) => (int)MathF.Round(v * 255f);
        return $"{text}|{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}{Byte(c.A):x2}";
    }
}
