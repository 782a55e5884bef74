using System.Numerics;

namespace Tovik;

/// <summary>The launch velocity and flight time of one ballistic throw.</summary>
public readonly struct LaunchData
{
    public readonly Vector3 initialVelocity;
    public readonly float timeToTarget;

    public LaunchData(Vector3 initialVelocity, float timeToTarget)
    {
        this.initialVelocity = initialVelocity;
        this.timeToTarget = timeToTarget;
    }

    /// <summary>
    /// The one velocity that carries a body from <paramref name="start"/> through an apex
    /// <paramref name="apexHeight"/> above it down to <paramref name="target"/> under the vertical
    /// acceleration <paramref name="gravity"/> (negative is downwards). Real only for negative gravity
    /// and a target below the apex.
    /// </summary>
    public static LaunchData Calculate(Vector3 start, Vector3 target, float apexHeight, float gravity)
    {
        var dy = target.Y - start.Y;
        var horizontal = new Vector3(target.X - start.X, 0, target.Z - start.Z);
        var tUp = MathF.Sqrt(-2 * apexHeight / gravity);
        var tDown = MathF.Sqrt(2 * (dy - apexHeight) / gravity);
        var time = tUp + tDown;
        var vUp = MathF.Sqrt(-2 * gravity * apexHeight);
        var sign = gravity >= 0 ? 1f : -1f;
        var velocity = horizontal / time - Vector3.UnitY * vUp * sign;
        return new LaunchData(velocity, time);
    }

    /// <summary>Position on the arc <paramref name="t"/> seconds after launch.</summary>
    public Vector3 PositionAt(Vector3 start, float gravity, float t) =>
        start + initialVelocity * t + Vector3.UnitY * (gravity * t * t / 2);
}
