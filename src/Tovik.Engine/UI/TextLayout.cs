namespace Tovik.Engine.UI;

/// <summary>Breaks runs of text into lines: at line feeds always, and between words where a line would pass the width.</summary>
public static class TextLayout
{
    // Scratch for texts of more than one run: their characters joined, and where each run starts.
    [ThreadStatic]
    private static char[]? _joined;

    [ThreadStatic]
    private static int[]? _runStarts;

    /// <param name="measure">Width of a piece of one line.</param>
    /// <param name="maxWidth">The width to wrap at; ignored when <paramref name="wrap"/> is false.</param>
    public static List<TextLine> Break(IReadOnlyList<TextRun> runs, Func<string, float> measure, float maxWidth, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<TextLine>();
        Break(runs, piece => measure(piece.ToString()), maxWidth, wrap, lines, []);
        return lines;
    }

    /// <summary>
    /// Lays out into <paramref name="lines"/>, taking line objects from <paramref name="spare"/> before making new ones,
    /// so a text laid out again with a similar content allocates nothing.
    /// </summary>
    internal static void Break(
        IReadOnlyList<TextRun> runs, Func<ReadOnlySpan<char>, float> measure, float maxWidth, bool wrap, List<TextLine> lines, List<TextLine> spare)
    {
        lines.Clear();
        var layout = new Layout(runs, measure, maxWidth, wrap, lines, spare);
        var text = Join(runs, ref layout);
        var start = 0;
        while (true)
        {
            var end = text[start..].IndexOf('\n');
            var paragraphEnd = end < 0 ? text.Length : start + end;
            layout.BreakParagraph(text, start, paragraphEnd);
            if (end < 0)
            {
                break;
            }

            start = paragraphEnd + 1;
        }
    }

    private static ReadOnlySpan<char> Join(IReadOnlyList<TextRun> runs, ref Layout layout)
    {
        if (runs.Count == 0)
        {
            return [];
        }

        if (runs.Count == 1)
        {
            return runs[0].Text;
        }

        var length = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            length += runs[r].Text.Length;
        }

        var joined = _joined is { } j && j.Length >= length ? j : _joined = new char[Math.Max(length, 2 * (_joined?.Length ?? 32))];
        var starts = _runStarts is { } s && s.Length >= runs.Count + 1 ? s : _runStarts = new int[Math.Max(runs.Count + 1, 2 * (_runStarts?.Length ?? 8))];
        var at = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            starts[r] = at;
            runs[r].Text.CopyTo(joined.AsSpan(at));
            at += runs[r].Text.Length;
        }

        starts[runs.Count] = at;
        layout.RunStarts = starts;
        return joined.AsSpan(0, length);
    }

    private ref struct Layout(
        IReadOnlyList<TextRun> runs, Func<ReadOnlySpan<char>, float> measure, float maxWidth, bool wrap, List<TextLine> lines, List<TextLine> spare)
    {
        private readonly IReadOnlyList<TextRun> _runs = runs;
        private readonly Func<ReadOnlySpan<char>, float> _measure = measure;
        private readonly float _maxWidth = maxWidth;
        private readonly bool _wrap = wrap;
        private readonly List<TextLine> _lines = lines;
        private readonly List<TextLine> _spare = spare;

        /// <summary>Where each run starts in the joined text; null for a single run.</summary>
        public int[]? RunStarts;

        public readonly void BreakParagraph(ReadOnlySpan<char> text, int start, int end)
        {
            if (!_wrap)
            {
                AddLine(text, start, end);
                return;
            }

            var lineStart = start;
            var pos = start;
            while (pos < end)
            {
                var wordEnd = pos;
                while (wordEnd < end && text[wordEnd] == ' ')
                {
                    wordEnd++;
                }

                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }

                if (pos > lineStart && _measure(text[lineStart..wordEnd].TrimEnd()) > _maxWidth)
                {
                    AddLine(text, lineStart, TrimEnd(text, lineStart, pos));
                    while (pos < end && text[pos] == ' ')
                    {
                        pos++;
                    }

                    lineStart = pos;
                    continue;
                }

                pos = wordEnd;
            }

            AddLine(text, lineStart, TrimEnd(text, lineStart, end));
        }

        private readonly void AddLine(ReadOnlySpan<char> text, int start, int end)
        {
            var index = _lines.Count;
            TextLine line;
            if (index < _spare.Count)
            {
                line = _spare[index];
            }
            else
            {
                line = new TextLine();
                _spare.Add(line);
            }

            var segments = line.Reset();
            var x = 0f;
            var at = start;
            while (at < end)
            {
                var run = RunAt(at);
                var runStart = RunStarts is null ? 0 : RunStarts[run];
                var runEnd = RunStarts is null ? text.Length : RunStarts[run + 1];
                var stop = Math.Min(end, runEnd);
                var piece = text[at..stop];
                var width = _measure(piece);
                var source = _runs[run];

                // A piece that is a whole run shares its string; only a run cut by a break or a line feed makes a new one.
                var pieceText = at == runStart && stop == runEnd ? source.Text : piece.ToString();
                segments.Add(new TextSegment(pieceText, source.Color, x, width, source.Link));
                x += width;
                at = stop;
            }

            line.Width = x;
            _lines.Add(line);
        }

        private readonly int RunAt(int at)
        {
            if (RunStarts is null)
            {
                return 0;
            }

            var run = 0;
            while (RunStarts[run + 1] <= at)
            {
                run++;
            }

            return run;
        }

        private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
        {
            while (end > start && text[end - 1] == ' ')
            {
                end--;
            }

            return end;
        }
    }
}
