using System.Globalization;
using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The ring around the element the remote has lit, drawn for the ring's own size: one picture stretched over
/// every button rounded wide buttons' corners into ovals that a square plate's corners poked through.
/// </summary>
public static class FocusRing
{
    private const float Stroke = 10f;

    // Small enough that a square plate standing half the ring's margin inside it keeps its corners within the ring.
    private const float Corner = 28f;

    /// <summary>The picture key of the ring of <paramref name="size"/>; the picture is made on first use.</summary>
    public static string Key(Vector2 size)
    {
        var (width, height) = ((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        var key = FormattableString.Invariant($"FocusRing/{width}x{height}");
        Assets.Register(key, () => new Picture(key, Svg(width, height)));
        return key;
    }

    /// <summary>The ring's drawing at <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static string Svg(int width, int height)
    {
        var half = Stroke / 2f;
        var (w, h) = (width - Stroke, height - Stroke);
        var corner = MathF.Min(Corner, MathF.Min(w, h) / 2f);
        return string.Create(CultureInfo.InvariantCulture, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">
              <rect x="{half}" y="{half}" width="{w}" height="{h}" rx="{corner}" fill="none" stroke="#ffd23f" stroke-width="{Stroke}"/>
              <rect x="{half}" y="{half}" width="{w}" height="{h}" rx="{corner}" fill="none" stroke="#fff6c4" stroke-width="3"/>
            </svg>
            """);
    }
}
