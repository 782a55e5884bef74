using System.Text;
using Tovik.Engine.UI;
using static Raylib_cs.Raylib;

namespace Tovik.Engine.Raylib;

/// <summary>Measures text with the fonts the renderer draws it with, in canvas units.</summary>
internal sealed class RaylibTextMeasurer(FontCache fonts) : ITextMeasurer
{
    /// <summary>Glyph widths are read at this size and scaled, so layout does not depend on the window size.</summary>
    private const float MeasureSize = 64f;

    // The piece measured, as the zero-ended UTF-8 the library reads; kept, so a layout makes no string per piece.
    private byte[] _utf8 = new byte[256];

    public unsafe float Width(FontAsset? font, string? fontKey, float fontSize, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }

        var raylibFont = fonts.Get(fonts.Resolve(font, fontKey), MeasureSize);
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* bytes = _utf8)
        {
            return MeasureTextEx(raylibFont, (sbyte*)bytes, MeasureSize, Spacing(font, fontKey, MeasureSize)).X * (fontSize / MeasureSize);
        }
    }

    public float LineHeight(FontAsset? font, string? fontKey, float fontSize) => fontSize;

    /// <summary>The built-in font is a bitmap one that needs a gap between letters; real fonts carry their own.</summary>
    internal float Spacing(FontAsset? font, string? fontKey, float size) =>
        fonts.Resolve(font, fontKey) is null ? size / 10f : 0f;
}
