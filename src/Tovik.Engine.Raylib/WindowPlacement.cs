using System.Globalization;

namespace Tovik.Engine.Raylib;

/// <summary>
/// How the window was left: its size in a window, and whether it was full screen. Kept in the data folder as
/// "WIDTHxHEIGHT" with a second line "fullscreen" when it was.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, bool Fullscreen)
{
    private const string FullscreenLine = "fullscreen";

    /// <summary>The remembered placement, or null for text that is not one (a missing or damaged note means the first-start size).</summary>
    public static WindowPlacement? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length is 0 or > 2 || !RaylibHost.TryParseSize(lines[0], out var size))
        {
            return null;
        }

        if (lines.Length == 2 && lines[1] != FullscreenLine)
        {
            return null;
        }

        return new WindowPlacement(size.Width, size.Height, lines.Length == 2);
    }

    public string Format() =>
        string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}") + (Fullscreen ? "\n" + FullscreenLine : string.Empty);
}
