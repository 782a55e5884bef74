namespace Tovik.Engine.UI;

/// <summary>One laid-out line of a text: its pieces, and where it sits in the text's rectangle (y up).</summary>
public sealed class TextLine
{
    internal TextLine(List<TextSegment> segments, float width)
    {
        Segments = segments;
        Width = width;
    }

    public IReadOnlyList<TextSegment> Segments { get; }

    public float Width { get; }

    /// <summary>Left edge of the line in the text's local frame.</summary>
    public float X { get; internal set; }

    /// <summary>Top edge of the line in the text's local frame.</summary>
    public float Top { get; internal set; }
}
