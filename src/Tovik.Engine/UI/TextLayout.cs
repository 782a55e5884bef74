using System.Text;

namespace Tovik.Engine.UI;

/// <summary>Breaks runs of text into lines: at line feeds always, and between words where a line would pass the width.</summary>
public static class TextLayout
{
    /// <param name="measure">Width of a piece of one line.</param>
    /// <param name="maxWidth">The width to wrap at; ignored when <paramref name="wrap"/> is false.</param>
    public static List<TextLine> Break(IReadOnlyList<TextRun> runs, Func<string, float> measure, float maxWidth, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measure);
        var all = new StringBuilder();
        var runOf = new List<int>();
        for (var r = 0; r < runs.Count; r++)
        {
            all.Append(runs[r].Text);
            for (var c = 0; c < runs[r].Text.Length; c++)
            {
                runOf.Add(r);
            }
        }

        var text = all.ToString();
        var lines = new List<TextLine>();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraphEnd = end < 0 ? text.Length : end;
            BreakParagraph(text, start, paragraphEnd, runs, runOf, measure, maxWidth, wrap, lines);
            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }

        return lines;
    }

    private static void BreakParagraph(
        string text, int start, int end, IReadOnlyList<TextRun> runs, List<int> runOf, Func<string, float> measure, float maxWidth, bool wrap, List<TextLine> lines)
    {
        if (!wrap)
        {
            lines.Add(MakeLine(text, start, end, runs, runOf, measure));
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

            if (pos > lineStart && measure(text[lineStart..wordEnd].TrimEnd()) > maxWidth)
            {
                lines.Add(MakeLine(text, lineStart, TrimEnd(text, lineStart, pos), runs, runOf, measure));
                while (pos < end && text[pos] == ' ')
                {
                    pos++;
                }

                lineStart = pos;
                continue;
            }

            pos = wordEnd;
        }

        lines.Add(MakeLine(text, lineStart, TrimEnd(text, lineStart, end), runs, runOf, measure));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private static TextLine MakeLine(string text, int start, int end, IReadOnlyList<TextRun> runs, List<int> runOf, Func<string, float> measure)
    {
        var segments = new List<TextSegment>();
        var x = 0f;
        var at = start;
        while (at < end)
        {
            var run = runOf[at];
            var stop = at;
            while (stop < end && runOf[stop] == run)
            {
                stop++;
            }

            var piece = text[at..stop];
            var width = measure(piece);
            segments.Add(new TextSegment(piece, runs[run].Color, x, width, runs[run].Link));
            x += width;
            at = stop;
        }

        return new TextLine(segments, x);
    }
}
