using System.Numerics;

namespace Tovik.Engine.Physics;

/// <summary>A circular trigger at its object's position, scaled with the object.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 Offset { get; set; }

    internal override Shape2D WorldShape()
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return Shape2D.Circle(new Vector2(p.X, p.Y) + Offset * new Vector2(s.X, s.Y), Radius * scale);
    }
}
