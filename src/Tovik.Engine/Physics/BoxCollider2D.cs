using System.Numerics;

namespace Tovik.Engine.Physics;

/// <summary>An axis-aligned box trigger at its object's position, scaled with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    internal override Shape2D WorldShape()
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        return Shape2D.Box(new Vector2(p.X, p.Y) + Offset * scale, Size * scale);
    }
}
