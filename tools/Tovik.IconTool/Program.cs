/*
 * Renders one SVG into square PNG files, one for each size asked for. The arguments are all
 * checked first, then the picture is loaded once and drawn afresh onto a new bitmap for each size.
 * Bad arguments or a picture without area end with exit code 2 before the output folder is
 * created.
 */
using System.Globalization;
using SkiaSharp;
using Svg.Skia;

namespace Tovik.IconTool;

/// <summary>Renders the game's SVG icon to the square PNGs a desktop wants: Tovik.IconTool SVG OUTDIR SIZE...</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // NumberStyles.None refuses signs and spaces, so the later int.Parse sees only plain
        // digits from 1 to 4096.
        if (args.Length < 3 || args.Skip(2).Any(a => !int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var s) || s is < 1 or > 4096))
        {
            Console.Error.WriteLine("usage: Tovik.IconTool SVG OUTDIR SIZE... (writes OUTDIR/SIZE.png for each size from 1 to 4096)");
            return 2;
        }

        using var svg = new SKSvg();
        using var picture = svg.Load(args[0]);
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            Console.Error.WriteLine($"{args[0]}: no drawable SVG");
            return 2;
        }

        Directory.CreateDirectory(args[1]);
        foreach (var size in args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)))
        {
            using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                var bounds = picture.CullRect;
                // A 200 by 100 picture at size 50 is scaled by 0.25 and 0.5, so it fills the
                // square without keeping its proportions.
                canvas.Scale(size / bounds.Width, size / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }

            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            using var file = File.Create(Path.Combine(args[1], $"{size}.png"));
            png.SaveTo(file);
        }

        return 0;
    }
}
