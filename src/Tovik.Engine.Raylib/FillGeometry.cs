using System.Numerics;
using Tovik.Engine.UI;

namespace Tovik.Engine.Raylib;

/// <summary>The part of a unit square a filled image shows: a sub-rectangle, or the rim of a radial sweep.</summary>
public static class FillGeometry
{
    /// <summary>The shown part of the unit square (x right, y up) for a horizontal or vertical fill.</summary>
    public static (Vector2 Min, Vector2 Max) Linear(FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var fromFar = origin == 1;
        return method == FillMethod.Vertical
            ? (new Vector2(0f, fromFar ? 1f - amount : 0f), new Vector2(1f, fromFar ? 1f : amount))
            : (new Vector2(fromFar ? 1f - amount : 0f, 0f), new Vector2(fromFar ? 1f : amount, 1f));
    }

    /// <summary>
    /// Rim points of a radial sweep of the unit square around its centre, in order, starting at the origin edge
    /// (0 bottom, 1 right, 2 top, 3 left) and turning clockwise or not; corners inside the sweep are included exactly.
    /// </summary>
    public static void Radial(int origin, bool clockwise, float amount, List<Vector2> rim)
    {
        ArgumentNullException.ThrowIfNull(rim);
        rim.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        var start = (((origin % 4) + 4) % 4) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        var sweep = 2f * MathF.PI * amount * (clockwise ? -1f : 1f);
        const int steps = 48;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            AddAngle(rim, start + (sweep * t));
            if (i < steps)
            {
                // The square's corners sit at odd multiples of 45 degrees; add those passed within this step.
                var a = start + (sweep * t);
                var b = start + (sweep * (i + 1) / steps);
                for (var k = -8; k <= 8; k++)
                {
                    var corner = (MathF.PI / 4f) + (k * MathF.PI / 2f);
                    if (MathF.Min(a, b) < corner && corner < MathF.Max(a, b))
                    {
                        AddAngle(rim, corner);
                    }
                }
            }
        }
    }

    private static void AddAngle(List<Vector2> rim, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        rim.Add(new Vector2(0.5f, 0.5f) + (direction * reach));
    }
}
