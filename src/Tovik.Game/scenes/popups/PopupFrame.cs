using System.Globalization;
using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The one frame every popup and panel card is drawn in: a soft shadow, a light rim and the body, drawn
/// for the card's own size so the corners stay round on tall and wide cards alike.
/// </summary>
public static class PopupFrame
{
    private const float Corner = 44f;
    private const float Inset = 24f;
    private const float ShadowDrop = 8f;

    /// <summary>The picture key of the frame for a card of <paramref name="size"/>; the picture is made on first use.</summary>
    public static string Key(Vector2 size)
    {
        var (width, height) = ((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        var key = FormattableString.Invariant($"PopupFrame/{width}x{height}");
        Assets.Register(key, () => new Picture(key, Svg(width, height)));
        return key;
    }

    /// <summary>The frame's drawing for a card of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static string Svg(int width, int height)
    {
        var (w, h) = (width - 20, height - 28);
        return string.Create(CultureInfo.InvariantCulture, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">
              <rect x="10" y="{10 + ShadowDrop}" width="{w}" height="{h}" rx="{Corner}" fill="{Hex(Theme.PopupShadow)}" fill-opacity="{Theme.PopupShadow.A}"/>
              <rect x="10" y="10" width="{w}" height="{h}" rx="{Corner}" fill="{Hex(Theme.PopupEdge)}" stroke="{Hex(Theme.PopupRim)}" stroke-width="6"/>
              <rect x="{10 + Inset}" y="{10 + Inset}" width="{w - (2 * Inset)}" height="{h - (2 * Inset)}" rx="{Corner - Inset + 10}" fill="{Hex(Theme.PopupBody)}"/>
            </svg>
            """);
    }

    private static string Hex(Color colour) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(colour.R):x2}{Byte(colour.G):x2}{Byte(colour.B):x2}");

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
