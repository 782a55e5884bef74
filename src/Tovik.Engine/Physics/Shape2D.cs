/*
 * Tests two placed shapes for overlap with a formula chosen by their kinds, and each formula uses
 * <=, so shapes that only touch overlap.
 */
using System.Numerics;

namespace Tovik.Engine.Physics;

/// <summary>A trigger shape placed in the world: a circle (radius) or an axis-aligned box (half size).</summary>
public readonly record struct Shape2D(bool IsCircle, Vector2 Center, float Radius, Vector2 HalfSize)
{
    public static Shape2D Circle(Vector2 center, float radius) => new(true, center, radius, default);

    /// <summary>
    /// Halves the full size: (2, 4) reaches 1 and 2 from the center.
    /// </summary>
    public static Shape2D Box(Vector2 center, Vector2 size) => new(false, center, 0, size / 2);

    public bool Overlaps(in Shape2D other)
    {
        if (IsCircle && other.IsCircle)
        {
            var r = Radius + other.Radius;
            return Vector2.DistanceSquared(Center, other.Center) <= r * r;
        }
        if (!IsCircle && !other.IsCircle)
        {
            var d = Vector2.Abs(Center - other.Center);
            var h = HalfSize + other.HalfSize;
            return d.X <= h.X && d.Y <= h.Y;
        }
        var circle = IsCircle ? this : other;
        var box = IsCircle ? other : this;
        // Clamping gives the box point closest to the circle's center, or that center itself when
        // inside, making the distance zero.
        var nearest = Vector2.Clamp(circle.Center, box.Center - box.HalfSize, box.Center + box.HalfSize);
        return Vector2.DistanceSquared(nearest, circle.Center) <= circle.Radius * circle.Radius;
    }
}
