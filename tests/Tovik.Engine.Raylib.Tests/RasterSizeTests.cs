using System.Numerics;

namespace Tovik.Engine.Raylib.Tests;

public sealed class RasterSizeTests
{
    [Theory]
    // natural, needed, current -> made (0 x 0: keep the current texture)
    [InlineData(200f, 100f, 400f, 200f, 0, 0, 400, 200)] // first time: the size drawn
    [InlineData(200f, 100f, 400f, 400f, 0, 0, 800, 400)] // stretched: the larger factor, picture proportions kept
    [InlineData(200f, 100f, 480f, 240f, 400, 200, 0, 0)] // within a quarter of the texture: keep it
    [InlineData(200f, 100f, 300f, 150f, 400, 200, 0, 0)] // smaller: keep it
    [InlineData(200f, 100f, 600f, 300f, 400, 200, 750, 375)] // past a quarter: grow with a quarter to spare
    [InlineData(1000f, 500f, 20000f, 10000f, 0, 0, 4096, 2048)] // never past the texture limit
    [InlineData(1000f, 500f, 30000f, 15000f, 4096, 2048, 0, 0)]
    [InlineData(10f, 10f, 0.2f, 0.2f, 0, 0, 1, 1)]
    public void Pictures_are_rasterised_at_the_drawn_size_and_again_only_when_drawn_much_larger(
        float naturalX, float naturalY, float neededX, float neededY, int currentX, int currentY, int madeX, int madeY)
    {
        (int, int)? current = currentX == 0 ? null : (currentX, currentY);

        var made = RasterSize.Choose(new Vector2(naturalX, naturalY), new Vector2(neededX, neededY), current);

        Assert.Equal(madeX == 0 ? null : (madeX, madeY), made);
    }
}
