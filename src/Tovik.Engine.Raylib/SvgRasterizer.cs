using SkiaSharp;
using Svg.Skia;

namespace Tovik.Engine.Raylib;

/// <summary>Turns SVG text into straight-alpha RGBA pixels at a given size.</summary>
public static class SvgRasterizer
{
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
