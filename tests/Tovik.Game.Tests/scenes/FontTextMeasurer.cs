/*
 * Answers text width queries by loading a typeface from the fonts folder and letting Skia measure
 * with it. Typefaces are loaded on first use, kept by key and released together when the measurer
 * is disposed, so it must outlive the layout that uses it.
 */
using SkiaSharp;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.SceneContent;

/// <summary>Measures text with the game's own font files, as the window does, so a test sees the widths a player sees.</summary>
public sealed class FontTextMeasurer : ITextMeasurer, IDisposable
{
    private readonly Dictionary<string, SKTypeface> _faces = [];
    private readonly string _fontsDir;

    public FontTextMeasurer(string fontsDir) => _fontsDir = fontsDir;

    public float Width(FontAsset? font, string? fontKey, float fontSize, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }

        // The asset's key wins over the plain key, and the fixed name serves when both are null.
        // The sized font lives for this call only, while the typeface stays cached.
        using var skFont = new SKFont(Face(font?.Key ?? fontKey ?? "Font_Arial"), fontSize);
        return skFont.MeasureText(text);
    }

    public float LineHeight(FontAsset? font, string? fontKey, float fontSize) => fontSize;

    public void Dispose()
    {
        foreach (var face in _faces.Values)
        {
            face.Dispose();
        }

        _faces.Clear();
    }

    private SKTypeface Face(string key)
    {
        if (!_faces.TryGetValue(key, out var face))
        {
            var path = Path.Combine(_fontsDir, key + ".ttf");
            // Skia returns null for a file it cannot open, so the throw names the key and path,
            // and nothing is cached for that key.
            face = SKTypeface.FromFile(path) ?? throw new FileNotFoundException($"No font file for the key '{key}'.", path);
            _faces[key] = face;
        }

        return face;
    }
}
