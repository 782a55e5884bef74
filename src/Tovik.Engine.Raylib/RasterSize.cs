namespace Tovik.Engine.Raylib;

/// <summary>
/// How big to rasterise a picture. The first time, at what it is drawn at (at least its own size on screen);
/// later only when it is drawn more than a quarter larger than the texture, and then with a quarter to spare,
/// so a growing animation costs a few rasterisations, not one per frame. Never past the texture limit.
/// </summary>
public static class RasterSize
{
    public const int MaxSide = 4096;
    public const float Headroom = 1.25f;

    /// <summary>The pixel size to rasterise at, or null to keep <paramref name="current"/>.</summary>
    /// <param name="natural">The picture's own size in its units.</param>
    /// <param name="needed">The size it is drawn at now, in pixels.</param>
    /// <param name="current">The size of the texture already made, if any.</param>
    public static (int Width, int Height)? Choose(System.Numerics.Vector2 natural, System.Numerics.Vector2 needed, (int Width, int Height)? current)
    {
        if (natural.X <= 0f || natural.Y <= 0f)
        {
            return current is null ? (1, 1) : null;
        }

        // Keep the picture's own proportions; a stretched drawing is stretched by the GPU.
        var factor = MathF.Max(MathF.Abs(needed.X) / natural.X, MathF.Abs(needed.Y) / natural.Y);
        if (current is { } have)
        {
            var haveFactor = MathF.Max(have.Width / natural.X, have.Height / natural.Y);
            if (factor <= haveFactor * Headroom || have.Width >= MaxSide || have.Height >= MaxSide)
            {
                return null;
            }

            factor *= Headroom;
        }

        factor = MathF.Min(factor, MaxSide / MathF.Max(natural.X, natural.Y));
        var width = Math.Clamp((int)MathF.Ceiling(natural.X * factor), 1, MaxSide);
        var height = Math.Clamp((int)MathF.Ceiling(natural.Y * factor), 1, MaxSide);
        return (width, height);
    }
}
