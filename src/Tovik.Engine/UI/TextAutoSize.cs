namespace Tovik.Engine.UI;

/// <summary>
/// Fits the text on its object to its rectangle: the largest size between <see cref="MinSize"/>
/// and <see cref="MaxSize"/> at which every wrapped line fits the width and all lines fit the height.
/// The fit is worked out again only when the text, the rectangle or the limits change.
/// </summary>
public sealed class TextAutoSize : UiElement
{
    private const int Steps = 12;

    private float _minSize = 10f;
    private float _maxSize = 40f;
    private int _fittedRevision = -1;
    private Rect _fittedRect;
    private bool _dirty = true;

    /// <summary>The smallest size the text takes, even when it then overflows.</summary>
    public float MinSize
    {
        get => _minSize;
        set
        {
            _minSize = Math.Max(0f, value);
            _dirty = true;
        }
    }

    /// <summary>The largest size the text takes.</summary>
    public float MaxSize
    {
        get => _maxSize;
        set
        {
            _maxSize = Math.Max(0f, value);
            _dirty = true;
        }
    }

    /// <summary>Fits the text now, for its current rectangle.</summary>
    public void Fit()
    {
        var text = GetComponent<Text>();
        if (text == null)
        {
            return;
        }

        var rect = LocalRect;
        if (!_dirty && text.ContentRevision == _fittedRevision && rect == _fittedRect)
        {
            return;
        }

        _dirty = false;
        _fittedRevision = text.ContentRevision;
        _fittedRect = rect;
        var low = Math.Min(_minSize, _maxSize);
        var high = _maxSize;
        if (Fits(text, rect, high))
        {
            return;
        }

        // Halving the range a fixed number of times keeps the cost of a refit bounded.
        for (var i = 0; i < Steps; i++)
        {
            var middle = (low + high) / 2f;
            if (Fits(text, rect, middle))
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        text.FontSize = MathF.Floor(low * 10f) / 10f;
    }

    /// <inheritdoc/>
    protected internal override void OnLayout() => Fit();

    private static bool Fits(Text text, Rect rect, float size)
    {
        text.FontSize = size;
        if (text.PreferredHeight > rect.Height + 0.01f)
        {
            return false;
        }

        foreach (var line in text.Lines)
        {
            if (line.Width > rect.Width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }
}
