/*
 * Checks how TypingText reveals a string inside a Text label over simulated time. Make puts both
 * components on one object and sets 0.1 s per letter, so a Host.Step of one 0.1 s frame uncovers
 * one letter. The tests recognise unrevealed letters by the transparent colour tag in the label's
 * content, and count completions through the callback given to Progress.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui.Widgets;

public class TypingTextTests : GameTest
{
    private const string Hidden = "<color=#00000000>";

    [Fact]
    public void Progress_reveals_one_letter_per_step_laid_out_in_full_then_shows_the_plain_text_and_completes_once()
    {
        var (typing, label) = Make();
        var completions = 0;

        typing.Progress("Hello", () => completions++);
        var shown = new List<int>();
        while (label.Content.Contains(Hidden, StringComparison.Ordinal))
        {
            Assert.EndsWith("</color>", label.Content);
            Assert.Equal("Hello", label.Content.Replace(Hidden, string.Empty, StringComparison.Ordinal).Replace("</color>", string.Empty, StringComparison.Ordinal));
            // The tag's index equals the number of letters in front of it: 0 while nothing shows,
            // 4 when just the "o" of Hello is hidden.
            shown.Add(label.Content.IndexOf(Hidden, StringComparison.Ordinal));
            Host.Step(1, 0.1f);
            // Bounds the loop, which would otherwise hang the test run if the tag stayed in the
            // label.
            Assert.True(shown.Count < 20, "The typing never finished.");
        }

        Assert.Equal([0, 1, 2, 3, 4], shown);
        Assert.Equal("Hello", label.Content);
        Assert.Equal(1, completions);

        // Finishing text that has already completed must not call back a second time.
        typing.Finish();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Finish_skips_the_rest_and_completes_once()
    {
        var (typing, label) = Make();
        var completions = 0;
        typing.Progress("Hello world", () => completions++);
        Host.Step(2, 0.1f);

        typing.Finish();
        // Eleven letters need 1.1 s, so these two seconds would expose a typing run that went on
        // after Finish.
        Host.Step(20, 0.1f);

        Assert.Equal("Hello world", label.Content);
        Assert.Equal(1, completions);
    }

    private static (TypingText Typing, Text Label) Make()
    {
        var obj = new SceneObject("Typing", rect: true);
        var typing = obj.AddComponent<TypingText>();
        typing.Text = obj.AddComponent<Text>();
        typing.SecondPerLetter = 0.1f;
        return (typing, typing.Text);
    }
}
