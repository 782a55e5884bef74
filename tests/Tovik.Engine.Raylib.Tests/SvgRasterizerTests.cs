/*
 * Checks SvgRasterizer's RGBA bytes, first against a small drawing with known colours and then
 * against the game's own SVG files. The shipped art is tested for not coming out blank and for
 * giving the same bytes when many pictures are rasterised in parallel.
 */
namespace Tovik.Engine.Raylib.Tests;

public sealed class SvgRasterizerTests
{
    [Fact]
    public void The_picture_is_stretched_over_the_pixels_with_straight_alpha_and_rows_top_first()
    {
        // Drawn at 40 x 20, each unit covers two pixels: rows 0 to 9 are red, the lower left 20
        // columns are half-opaque blue, and the lower right stays empty.
        var picture = new Picture("Flag", """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" viewBox="0 0 20 10">
              <rect x="0" y="0" width="20" height="5" fill="#ff0000"/>
              <rect x="0" y="5" width="10" height="5" fill="#0000ff" fill-opacity="0.5"/>
            </svg>
            """);

        var pixels = SvgRasterizer.Rasterize(picture, 40, 20);

        Assert.Equal(40 * 20 * 4, pixels.Length);
        Assert.Equal([255, 0, 0, 255], Pixel(pixels, 40, 20, 2));
        var blue = Pixel(pixels, 40, 5, 15);
        // Straight alpha keeps blue at 255 although the pixel is half opaque; premultiplied bytes
        // would hold about 128 here.
        Assert.Equal(255, blue[2]);
        Assert.InRange(blue[3], 120, 135);
        Assert.Equal(0, Pixel(pixels, 40, 35, 15)[3]);
    }

    [Fact]
    public void The_shipped_art_rasterises_to_more_than_one_colour()
    {
        // Reads the art from the source tree, so the test output must lie five levels below the
        // folder that holds src.
        var assets = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Tovik.Game", "assets");
        foreach (var file in Directory.GetFiles(assets, "*.svg", SearchOption.AllDirectories))
        {
            var picture = new Picture(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));

            // The height follows the picture's proportions, cut to a whole number; the floor of 1
            // keeps a very wide picture from asking for zero rows.
            var pixels = SvgRasterizer.Rasterize(picture, 64, Math.Max(1, (int)(64 * picture.Height / picture.Width)));

            // Reading four bytes as one int compares a whole pixel at a time, alpha included.
            var first = BitConverter.ToInt32(pixels, 0);
            Assert.True(Enumerable.Range(0, pixels.Length / 4).Any(i => BitConverter.ToInt32(pixels, i * 4) != first), $"{picture.Key} rasterised to one colour");
        }
    }

    [Fact]
    public void The_shipped_art_rasterised_side_by_side_comes_out_as_one_at_a_time()
    {
        // A scene's first frame rasterises its new pictures on the pool at once.
        var assets = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Tovik.Game", "assets");
        var pictures = Directory.GetFiles(assets, "*.svg", SearchOption.AllDirectories)
            .Select(file => new Picture(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)))
            .ToArray();
        var alone = pictures.Select(p => SvgRasterizer.Rasterize(p, 96, 64)).ToArray();

        var together = new byte[pictures.Length][];
        // Four passes over the list let a picture also run beside itself. Passes may write the
        // same slot, but each stores a whole array reference, so the slot ends with one complete
        // result.
        Parallel.For(0, pictures.Length * 4, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            together[i % pictures.Length] = SvgRasterizer.Rasterize(pictures[i % pictures.Length], 96, 64));

        for (var i = 0; i < pictures.Length; i++)
        {
            Assert.True(alone[i].AsSpan().SequenceEqual(together[i]), $"{pictures[i].Key} came out differently beside the others");
        }
    }

    /// <summary>
    /// Rows follow each other without padding, four bytes a pixel: x 5, y 15 at width 40 starts at
    /// (15 * 40 + 5) * 4 = 2420.
    /// </summary>
    private static byte[] Pixel(byte[] pixels, int width, int x, int y) => pixels.AsSpan(((y * width) + x) * 4, 4).ToArray();
}
