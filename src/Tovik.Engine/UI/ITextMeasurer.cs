namespace Tovik.Engine.UI;

/// <summary>Measures text in canvas units for layout. The desktop backend reads the real fonts; tests use an approximation.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line at <paramref name="fontSize"/>.</summary>
    float Width(FontAsset? font, string? fontKey, float fontSize, ReadOnlySpan<char> text);

    /// <summary>The distance from one line to the next at <paramref name="fontSize"/>.</summary>
    float LineHeight(FontAsset? font, string? fontKey, float fontSize);
}
