using Tovik.Engine;

namespace Tovik;

/// <summary>Spins an object for as long as it is shown.</summary>
public sealed class RotateInfinite : Component
{
    public enum Direction
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 180;

    public bool IsClockWise { get; set; }

    public Direction Type { get; set; } = Direction.Z;

    protected override void Update()
    {
        // The world is flat: only turns about the viewing axis show, the others are kept for completeness.
        if (Type != Direction.Z)
        {
            return;
        }
        var step = Speed * Time.DeltaTime;
        Transform.LocalRotation += IsClockWise ? -step : step;
    }
}
