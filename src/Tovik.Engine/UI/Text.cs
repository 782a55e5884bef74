namespace Tovik.Engine.UI;

/// <summary>
/// Draws a text in a font chosen by key, at a size in canvas units (the distance between lines), aligned in its
/// rectangle and wrapped at its width. With <see cref="RichText"/> on, colour tags colour parts of it.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = string.Empty;
    private string? _tail;
    private string? _fontKey;
    private FontAsset? _font;
    private float _fontSize = 32f;
    private bool _richText = true;
    private bool _wrap = true;
    private readonly List<TextLine> _lines = [];
    private readonly List<TextLine> _spareLines = [];
    private readonly List<TextRun> _runs = [];
    private readonly Func<ReadOnlySpan<char>, float> _measure;
    private bool _dirty = true;
    private float _laidOutWidth = float.NaN;
    private Rect _placedIn;
    private TextAlignment _placedAlignment;
    private ITextMeasurer? _laidOutWith;

    public Text()
    {
        RaycastTarget = false;
        _measure = Measure;
    }

    public string Content
    {
        // Read back whole; only a text set in two parts makes a new string here, never when it is drawn.
        get => _tail is null ? _content : string.Concat(_content, _tail);
        set
        {
            value ??= string.Empty;
            if (_tail is not null || !string.Equals(_content, value, StringComparison.Ordinal))
            {
                _content = value;
                _tail = null;
                Changed();
            }
        }
    }

    /// <summary>Counts the changes of the content, so a reader can tell a change without reading the text.</summary>
    public int ContentRevision { get; private set; }

    /// <summary>
    /// Shows <paramref name="head"/> followed by <paramref name="tail"/> as one text without joining them into a new
    /// string: a large number drawn from two made-ahead parts changes every frame without allocating.
    /// </summary>
    public void SetContent(string head, string tail)
    {
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(tail);
        if (!ReferenceEquals(_content, head) || !ReferenceEquals(_tail, tail))
        {
            _content = head;
            _tail = tail;
            Changed();
        }
    }

    /// <summary>The key of the font asset; the backend loads it on first use.</summary>
    public string? FontKey
    {
        get => _fontKey;
        set => Set(ref _fontKey, value);
    }

    /// <summary>The key the text is drawn with: its own, else the canvases' default.</summary>
    public string? EffectiveFontKey => _fontKey ?? (EngineRuntime.Current is { } runtime ? runtime.Module<CanvasSystem>().DefaultFontKey : null);

    /// <summary>A font already loaded; it wins over <see cref="FontKey"/>.</summary>
    public FontAsset? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(0f, value));
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>A rim of this colour drawn around every letter, so light text still reads over pale art; none by default.</summary>
    public Color? Outline { get; set; }

    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Wrap between words at the rectangle's width; off keeps each paragraph on one line.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>The lines of the last layout, placed in the local frame.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            Refresh();
            return _lines;
        }
    }

    /// <summary>The distance between lines at the current size.</summary>
    public float LineHeight => Measurer.LineHeight(_font, EffectiveFontKey, _fontSize);

    /// <summary>The width of the longest line, unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            var lines = new List<TextLine>();
            TextLayout.Break(Runs(), _measure, float.PositiveInfinity, false, lines, []);
            var widest = 0f;
            foreach (var line in lines)
            {
                widest = MathF.Max(widest, line.Width);
            }

            return widest;
        }
    }

    /// <summary>The height of all lines as wrapped at the current width.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    /// <summary>The id of the link drawn at <paramref name="canvasPoint"/>, or null when the point is on no link.</summary>
    public string? FindLink(System.Numerics.Vector2 canvasPoint)
    {
        if (!System.Numerics.Matrix3x2.Invert(ToCanvas, out var toLocal))
        {
            return null;
        }

        var local = System.Numerics.Vector2.Transform(canvasPoint, toLocal);
        var lineHeight = LineHeight;
        foreach (var line in Lines)
        {
            if (local.Y > line.Top || local.Y < line.Top - lineHeight)
            {
                continue;
            }

            foreach (var segment in line.Segments)
            {
                var left = line.X + segment.X;
                if (segment.Link != null && local.X >= left && local.X <= left + segment.Width)
                {
                    return segment.Link;
                }
            }
        }

        return null;
    }

    private ITextMeasurer Measurer => EngineRuntime.Current is { } runtime ? runtime.Module<CanvasSystem>().TextMeasurer : Fallback;

    private static ApproximateTextMeasurer Fallback { get; } = new();

    protected internal override void OnLayout() => Refresh();

    private void Refresh()
    {
        var measurer = Measurer;
        var width = LocalRect.Width;
        if (_dirty || !ReferenceEquals(measurer, _laidOutWith) || (_wrap && width != _laidOutWidth))
        {
            _laidOutWith = measurer;
            _laidOutWidth = width;
            TextLayout.Break(Runs(), _measure, width, _wrap, _lines, _spareLines);
            _dirty = false;
            Place();
        }
        else if (LocalRect != _placedIn || Alignment != _placedAlignment)
        {
            Place();
        }
    }

    private void Place()
    {
        var rect = LocalRect;
        _placedIn = rect;
        _placedAlignment = Alignment;
        var lineHeight = LineHeight;
        var total = _lines.Count * lineHeight;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (total / 2f),
            _ => rect.YMin + total,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            line.Top = top - (i * lineHeight);
            line.X = column switch
            {
                0 => rect.XMin,
                1 => rect.XMin + ((rect.Width - line.Width) / 2f),
                _ => rect.XMax - line.Width,
            };
        }
    }

    private List<TextRun> Runs()
    {
        if (_richText)
        {
            UI.RichText.Parse(_content, _runs);
        }
        else
        {
            _runs.Clear();
            _runs.Add(new TextRun(_content, null));
        }

        if (_tail is not null)
        {
            _runs.Add(new TextRun(_tail, null));
        }

        return _runs;
    }

    private float Measure(ReadOnlySpan<char> piece) => Measurer.Width(_font, EffectiveFontKey, _fontSize, piece);

    private void Changed()
    {
        _dirty = true;
        ContentRevision++;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
