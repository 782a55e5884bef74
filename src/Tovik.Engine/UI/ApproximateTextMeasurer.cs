namespace Tovik.Engine.UI;

/// <summary>
/// A font-free measure: every character half the font size wide (blanks a quarter), lines one font size apart.
/// Deterministic, so layout under the headless host is the same on every machine.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Width(FontAsset? font, string? fontKey, float fontSize, ReadOnlySpan<char> text)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += c == ' ' ? 0.25f : 0.5f;
        }

        return width * fontSize;
    }

    public float LineHeight(FontAsset? font, string? fontKey, float fontSize) => fontSize;
}
