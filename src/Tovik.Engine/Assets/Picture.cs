/*
 * Holds SVG text unchanged and works out its size once, in the constructor, from the root
 * element's attributes alone. Length parses width and height, ViewBox parses the fallback, and
 * ReadSize chooses between them. When neither gives a size the constructor throws, so no picture
 * exists without one.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Tovik.Engine;

/// <summary>
/// Vector art: the SVG text and its natural size in canvas units, read from the root's width and height or,
/// without them, from its viewBox. The backend rasterises it at the size it is drawn at.
/// </summary>
public sealed class Picture : IDisposable
{
    public Picture(string key, string svg)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(svg);
        Key = key;
        Svg = svg;
        Size = ReadSize(key, svg);
    }

    public string Key { get; }

    public string Svg { get; }

    public Vector2 Size { get; }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Set when the asset store frees the picture; the backend drops its textures then.</summary>
    public bool IsDisposed { get; private set; }

    public static Picture Load(AssetFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new Picture(file.Key, file.ReadAllText());
    }

    public void Dispose() => IsDisposed = true;

    public override string ToString() => Key;

    private static Vector2 ReadSize(string key, string svg)
    {
        // Ignoring the DTD lets a file with a DOCTYPE through, where the reader's default would
        // throw; the null resolver keeps it from fetching external resources.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(svg), settings);
            // Skips the XML declaration, comments and whitespace to reach the root. Nothing after
            // the root's start tag is read, so broken markup further down goes unnoticed here.
            reader.MoveToContent();
            if (reader.LocalName != "svg")
            {
                throw new FormatException($"the root element is <{reader.LocalName}>, not <svg>");
            }

            var width = Length(reader.GetAttribute("width"));
            var height = Length(reader.GetAttribute("height"));
            // A comparison with null is false, so a missing, unreadable, zero or negative length
            // falls through to the viewBox.
            if (width is > 0f && height is > 0f)
            {
                return new Vector2(width.Value, height.Value);
            }

            var box = ViewBox(reader.GetAttribute("viewBox"));
            if (box is { } size)
            {
                // One given dimension keeps the viewBox's proportions.
                if (width is > 0f)
                {
                    // With width 50 and viewBox "0 0 200 100" the height is 50 * 100 / 200 = 25.
                    return new Vector2(width.Value, width.Value * size.Y / size.X);
                }

                if (height is > 0f)
                {
                    return new Vector2(height.Value * size.X / size.Y, height.Value);
                }

                return size;
            }

            throw new FormatException("it has neither a width and height nor a viewBox");
        }
        catch (Exception error) when (error is XmlException or FormatException)
        {
            throw new AssetLoadException($"The picture '{key}' is not usable SVG: {error.Message}", error);
        }
    }

    private static float? Length(string? text)
    {
        // A percentage depends on a container that is not known here, so it counts as no length.
        if (string.IsNullOrWhiteSpace(text) || text.EndsWith('%'))
        {
            return null;
        }

        var trimmed = text.Trim();
        if (trimmed.EndsWith("px", StringComparison.Ordinal))
        {
            trimmed = trimmed[..^2];
        }

        // "24px" gives 24, while another unit such as "10mm" does not parse and counts as absent.
        return float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    private static Vector2? ViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        // The first two numbers, the origin, are counted but not parsed. Rejecting zero sizes here
        // protects the divisions in ReadSize.
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var width)
            || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var height)
            || width <= 0f || height <= 0f)
        {
            throw new FormatException($"its viewBox '{text}' is not four numbers with a positive size");
        }

        return new Vector2(width, height);
    }
}
