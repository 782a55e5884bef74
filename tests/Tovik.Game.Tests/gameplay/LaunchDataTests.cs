/*
 * Checks the throw calculation against known numbers and against the properties of a parabola.
 * Calculate takes start, target, apex height and a negative gravity, and PositionAt follows the
 * resulting path over time.
 */
using System.Numerics;

namespace Tovik.Tests.Gameplay;

public class LaunchDataTests
{
    private static readonly Vector3 _start = Vector3.Zero;
    private static readonly Vector3 _target = new(10, -2, 0);

    [Fact]
    public void Default_throw_takes_the_known_time_and_velocity()
    {
        var launch = LaunchData.Calculate(_start, _target, 7, -6);

        // The rise of 7 takes sqrt(14 / 6) = 1.5275 and the fall of 9 to the target takes sqrt(18
        // / 6) = 1.7321, together 3.2596. The velocity is then 10 / 3.2596 = 3.0679 across and
        // sqrt(2 * 6 * 7) = 9.1652 up.
        Assert.Equal(3.2596f, launch.timeToTarget, 0.0005f);
        Assert.Equal(3.0679f, launch.initialVelocity.X, 0.0005f);
        Assert.Equal(9.1652f, launch.initialVelocity.Y, 0.0005f);
        Assert.Equal(0f, launch.initialVelocity.Z);
    }

    [Fact]
    public void Halving_gravity_stretches_time_by_root_two_on_the_same_path()
    {
        var full = LaunchData.Calculate(_start, _target, 7, -6);
        var half = LaunchData.Calculate(_start, _target, 7, -3);

        Assert.Equal(4.6097f, half.timeToTarget, 0.0005f);
        Assert.Equal(full.timeToTarget * MathF.Sqrt(2), half.timeToTarget, 0.0005f);
        Assert.Equal(full.initialVelocity.X / MathF.Sqrt(2), half.initialVelocity.X, 0.0005f);
        Assert.Equal(full.initialVelocity.Y / MathF.Sqrt(2), half.initialVelocity.Y, 0.0005f);
        for (var i = 1; i <= 10; i++)
        {
            // Both throws are compared at the same fraction of their own flight time, since at
            // equal seconds the slower one would lag behind.
            var f = i / 10f;
            var a = full.PositionAt(_start, -6, full.timeToTarget * f);
            var b = half.PositionAt(_start, -3, half.timeToTarget * f);
            Assert.True(Vector3.Distance(a, b) < 0.001f, $"paths part at {f}");
        }
    }

    [Theory]
    [InlineData(-6f, 7f)]
    [InlineData(-8f, 6f)]
    [InlineData(-4f, 5f)]
    public void The_arc_peaks_at_the_apex_height_and_ends_on_the_target(float gravity, float apex)
    {
        var start = new Vector3(-8, -3, 0);
        var target = new Vector3(6, -1, 0);
        var launch = LaunchData.Calculate(start, target, apex, gravity);

        var apexTime = -launch.initialVelocity.Y / gravity;
        // The apex height counts from the start and not from zero: a start at -3 with an apex of 7
        // peaks at 4.
        Assert.Equal(start.Y + apex, launch.PositionAt(start, gravity, apexTime).Y, 0.001f);
        Assert.True(Vector3.Distance(target, launch.PositionAt(start, gravity, launch.timeToTarget)) < 0.001f);
    }
}
