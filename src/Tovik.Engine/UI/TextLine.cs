namespace Tovik.Engine.UI;

/// <summary>
/// One laid-out line of a text: its pieces, and where it sits in the text's rectangle (y up).
/// A text reuses its line objects when it lays out again, so read them afresh after a change.
/// </summary>
public sealed class TextLine
{
    private readonly List<TextSegment> _segments = [];

    internal TextLine()
    {
    }

    public IReadOnlyList<TextSegment> Segments => _segments;

    public float Width { get; internal set; }

    /// <summary>Left edge of the line in the text's local frame.</summary>
    public float X { get; internal set; }

    /// <summary>Top edge of the line in the text's local frame.</summary>
    public float Top { get; internal set; }

    internal List<TextSegment> Reset()
    {
        _segments.Clear();
        X = 0f;
        Top = 0f;
        return _segments;
    }
}
