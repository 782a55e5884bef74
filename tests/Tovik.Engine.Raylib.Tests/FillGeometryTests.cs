/*
 * Checks the shapes FillGeometry computes for partly filled images, in a unit square whose y grows
 * upwards. Linear returns the two opposite corners of the visible rectangle, while Radial writes
 * the swept outline into a list the caller passes in. The tests call both directly with no window,
 * and compare radial points through AssertNear because they come from rounded float arithmetic.
 */
using System.Numerics;
using Tovik.Engine.UI;

namespace Tovik.Engine.Raylib.Tests;

public sealed class FillGeometryTests
{
    /// <summary>
    /// Origin 1 measures from the far edge: a horizontal amount of 0.25 leaves x from 1 - 0.25 =
    /// 0.75 to 1. An amount of 1.5 is held at 1, giving the full square.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 0.5f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 0f, 0f, 1f, 1f)]
    public void A_linear_fill_shows_the_share_from_its_origin_edge(FillMethod method, int origin, float amount, float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = FillGeometry.Linear(method, origin, amount);

        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    [Theory]
    [InlineData(0, true, 0.25f, 0.5f, 0f, 0f, 0.5f)] // from the bottom, clockwise, a quarter: ends at the left edge
    [InlineData(0, false, 0.25f, 0.5f, 0f, 1f, 0.5f)] // anticlockwise: ends at the right edge
    [InlineData(2, true, 0.5f, 0.5f, 1f, 0.5f, 0f)] // from the top, half way round clockwise: ends at the bottom
    public void A_radial_fill_sweeps_from_its_origin_and_takes_in_the_corners_it_passes(int origin, bool clockwise, float amount, float startX, float startY, float endX, float endY)
    {
        var rim = new List<Vector2>();

        FillGeometry.Radial(origin, clockwise, amount, rim);

        AssertNear(new Vector2(startX, startY), rim[0]);
        AssertNear(new Vector2(endX, endY), rim[^1]);
        Assert.All(rim, p => Assert.True(p.X is >= -1e-4f and <= 1.0001f && p.Y is >= -1e-4f and <= 1.0001f, $"{p} is off the square"));
        // Counts square corners on the rim: points more than 0.4999 from the centre on both axes,
        // rounded so near-duplicates merge. A quarter from an edge's middle passes one corner, a
        // half passes two; a missed corner would cut the filled shape short.
        var corners = rim.Where(p => (MathF.Abs(p.X - 0.5f) > 0.4999f) && (MathF.Abs(p.Y - 0.5f) > 0.4999f))
            .Select(p => (MathF.Round(p.X), MathF.Round(p.Y))).Distinct().Count();
        Assert.Equal(amount == 0.5f ? 2 : 1, corners);
    }

    [Fact]
    public void An_empty_radial_fill_has_no_rim()
    {
        // The list starts with a point in it, so an empty result proves that Radial clears what it
        // is given.
        var rim = new List<Vector2> { Vector2.One };

        FillGeometry.Radial(0, true, 0f, rim);

        Assert.Empty(rim);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
