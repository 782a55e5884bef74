/*
 * Checks how text is broken into lines and where those lines sit. Two tests call TextLayout.Break
 * directly with a measure of 5 units a character, blanks included; the others go through a Text
 * component, where Host.Step runs the layout and Text.Lines holds the result. A line is made of
 * segments, whose texts joined together give the words shown.
 */
using System.Numerics;
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.UI;

public sealed class TextLayoutTests : EngineTest
{
    // With the approximate measure at size 10, a letter is 5 units wide and a blank 2.5.
    [Theory]
    [InlineData("one two three", 1000f, true, "one two three")]
    [InlineData("one two three", 40f, true, "one two|three")]
    [InlineData("one two three", 20f, true, "one|two|three")]
    [InlineData("unbreakable", 20f, true, "unbreakable")]
    [InlineData("first\nsecond", 1000f, true, "first|second")]
    [InlineData("one two three", 20f, false, "one two three")]
    [InlineData("a\n\nb", 1000f, false, "a||b")]
    public void Lines_break_at_line_feeds_and_between_words_past_the_width(string content, float width, bool wrap, string expected)
    {
        // At width 40, "one two" takes 35 and fits but all three words take 65, so "three" moves
        // down and the blank at the break is dropped. A word wider than the limit stays whole, and
        // without wrapping just the line feeds break.
        var lines = TextLayout.Break([new TextRun(content, null)], s => s.Length * 5f, width, wrap);

        Assert.Equal(expected, string.Join("|", lines.Select(l => string.Concat(l.Segments.Select(s => s.Text)))));
    }

    [Fact]
    public void A_coloured_word_keeps_its_colour_across_a_line_break_and_segments_sit_end_to_end()
    {
        var runs = RichText.Parse("go <color=#ff0000>far away</color> now");

        // "go far away" would take 55 of the 45 allowed, so the break falls inside the coloured
        // run, which must colour a segment on both lines.
        var lines = TextLayout.Break(runs, s => s.Length * 5f, 45f, wrap: true);

        Assert.Equal(2, lines.Count);
        Assert.Equal(["go ", "far"], lines[0].Segments.Select(s => s.Text));
        Assert.Equal([0f, 15f], lines[0].Segments.Select(s => s.X));
        Assert.Equal(["away", " now"], lines[1].Segments.Select(s => s.Text));
        Assert.NotNull(lines[1].Segments[0].Color);
        Assert.Null(lines[1].Segments[1].Color);
    }

    // A text lays out again into the line objects it already has; nothing of the old content may linger.
    [Theory]
    [InlineData("first\nsecond\nthird", "12", "12", 10f)]
    [InlineData("12", "13", "13", 10f)]
    [InlineData("9", "one two three", "one two|three", 40f)]
    [InlineData("<color=#ff0000>red</color> and <color=#00ff00>green</color>", "plain", "plain", 15f)]
    [InlineData("plain", "go <color=#ff0000>far away</color> now", "go far|away now", 45f)]
    public void A_text_whose_content_changes_shows_only_the_new_content(string before, string after, string expected, float width)
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Label", Vector2.Zero, new Vector2(width * 10f, 100f));
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 10f;
        text.Content = before;
        Host.Step();
        Assert.NotEmpty(text.Lines);

        text.Content = after;
        // The box shrinks to a tenth of its width along with the new content, so both the words
        // and the breaks have to be worked out again.
        rect.SizeDelta = new Vector2(width, 100f);
        Host.Step();

        Assert.Equal(expected, string.Join("|", text.Lines.Select(l => string.Concat(l.Segments.Select(s => s.Text)))));
        // A segment left over from the old content would show as a wrong sum or an X out of order.
        Assert.All(text.Lines, line => Assert.Equal(line.Segments.Sum(s => s.Width), line.Width, 3));
        Assert.All(text.Lines, line => Assert.Equal(line.Segments.Select(s => s.X), line.Segments.Select(s => s.X).Order()));
    }

    [Fact]
    public void A_text_set_in_two_parts_draws_them_as_one_line_sharing_their_strings_and_reads_back_whole()
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Score", Vector2.Zero, new Vector2(400f, 100f));
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 10f;
        var (head, tail) = ("7", "0001");

        text.SetContent(head, tail);
        Host.Step();
        var line = Assert.Single(text.Lines);
        var revision = text.ContentRevision;

        Assert.Equal("70001", text.Content);
        // Same compares references: the parts must be drawn as the strings passed in, not as
        // pieces of a joined copy.
        Assert.Same(head, line.Segments[0].Text);
        Assert.Same(tail, line.Segments[1].Text);
        Assert.Equal(line.Segments[0].Width, line.Segments[1].X, 3);
        // Setting the same parts again must not count as a change.
        text.SetContent(head, tail);
        Assert.Equal(revision, text.ContentRevision);

        text.Content = "12";
        Host.Step();
        Assert.Equal("12", string.Concat(Assert.Single(text.Lines).Segments.Select(s => s.Text)));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 45f, 70f)]
    [InlineData(TextAlignment.LowerRight, 90f, 40f)]
    public void Alignment_places_the_lines_in_the_rectangle(TextAlignment alignment, float x, float top)
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Label", Vector2.Zero, new Vector2(100f, 100f));
        // With the pivot at zero, local coordinates run from 0 to 100 from the bottom left. At
        // size 20 a letter is 10 wide and two lines are 40 high, so centring gives X = (100 - 10)
        // / 2 = 45 and Top = 50 + 20 = 70.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Content = "a\nb";
        text.Alignment = alignment;

        Host.Step();

        Assert.Equal(2, text.Lines.Count);
        Assert.Equal(x, text.Lines[0].X);
        Assert.Equal(top, text.Lines[0].Top);
        Assert.Equal(top - 20f, text.Lines[1].Top);
    }
}
