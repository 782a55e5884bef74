using SkiaSharp;
using Svg.Skia;

namespace Tovik.Engine.Raylib;

/// <summary>Turns SVG text into straight-alpha RGBA pixels at a given size.</summary>
public static class SvgRasterizer
{
    /// <summary>Loads the SVG reader and Skia once, so the first picture of the game does not stall its first frame.</summary>
    public static void WarmUp() =>
        Rasterize(new Picture("WarmUp", "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><circle cx='2' cy='2' r='2' fill='#fff'/></svg>"), 4, 4);

    /// <summary>Rasterises <paramref name="picture"/> stretched to <paramref name="width"/> x <paramref name="height"/> pixels, rows top first.</summary>
    public static byte[] Rasterize(Picture picture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        using var svg = new SKSvg();
        using var drawing = svg.FromSvg(picture.Svg)
            ?? throw new AssetLoadException($"The picture '{picture.Key}' could not be drawn: the SVG has no drawable content.");
        var bounds = drawing.CullRect;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            if (bounds.Width > 0f && bounds.Height > 0f)
            {
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
            }

            canvas.DrawPicture(drawing);
            canvas.Flush();
        }

        return bitmap.Bytes;
    }
}
