using System.Globalization;

namespace Tovik.Engine.UI;

/// <summary>
/// Reads the mark-up texts may carry: <c>&lt;color=#rrggbb&gt;</c> or <c>&lt;color=#rrggbbaa&gt;</c> up to a matching
/// <c>&lt;/color&gt;</c>, nestable, and <c>&lt;link=id&gt;</c> up to <c>&lt;/link&gt;</c>, which marks the text
/// between as a link that <see cref="Text.FindLink"/> can hit. Anything that is not such a tag, including a malformed colour or a stray closing
/// tag, stays in the text as it was written, so a typo shows instead of swallowing words.
/// </summary>
public static class RichText
{
    private const string OpenPrefix = "<color=";
    private const string Close = "</color>";
    private const string LinkPrefix = "<link=";
    private const string LinkClose = "</link>";

    // Open tags of the markup being read; one text is read at a time on a thread.
    [ThreadStatic]
    private static Stack<Color?>? _colors;

    [ThreadStatic]
    private static Stack<string?>? _links;

    /// <summary>Splits <paramref name="markup"/> into runs; text outside any colour tag has no colour of its own.</summary>
    public static List<TextRun> Parse(string markup)
    {
        var runs = new List<TextRun>();
        Parse(markup, runs);
        return runs;
    }

    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="markup"/>; a text without tags makes no new string.</summary>
    internal static void Parse(string markup, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(markup);
        runs.Clear();
        if (!markup.Contains('<', StringComparison.Ordinal))
        {
            if (markup.Length > 0)
            {
                runs.Add(new TextRun(markup, null));
            }

            return;
        }

        var colors = _colors ??= new Stack<Color?>();
        var links = _links ??= new Stack<string?>();
        colors.Clear();
        links.Clear();

        // Text between recognised tags is always one stretch of the markup, from pending to the next tag.
        var pending = 0;
        Color? current = null;
        string? link = null;
        var i = 0;
        while (i < markup.Length)
        {
            if (markup[i] == '<')
            {
                if (TryOpenLink(markup, i, out var id, out var linkLength))
                {
                    Flush(runs, markup, pending, i, current, link);
                    links.Push(link);
                    link = id;
                    i += linkLength;
                    pending = i;
                    continue;
                }

                if (links.Count > 0 && string.CompareOrdinal(markup, i, LinkClose, 0, LinkClose.Length) == 0)
                {
                    Flush(runs, markup, pending, i, current, link);
                    link = links.Pop();
                    i += LinkClose.Length;
                    pending = i;
                    continue;
                }

                if (TryOpen(markup, i, out var color, out var length))
                {
                    Flush(runs, markup, pending, i, current, link);
                    colors.Push(current);
                    current = color;
                    i += length;
                    pending = i;
                    continue;
                }

                if (colors.Count > 0 && string.CompareOrdinal(markup, i, Close, 0, Close.Length) == 0)
                {
                    Flush(runs, markup, pending, i, current, link);
                    current = colors.Pop();
                    i += Close.Length;
                    pending = i;
                    continue;
                }
            }

            i++;
        }

        Flush(runs, markup, pending, markup.Length, current, link);
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string markup)
    {
        var runs = Parse(markup);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>Reads "#rrggbb" or "#rrggbbaa" (either case) as a colour.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if ((text.Length != 7 && text.Length != 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (text.Length == 7)
        {
            value = (value << 8) | 0xFF;
        }

        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    private static bool TryOpen(string markup, int at, out Color color, out int length)
    {
        color = default;
        length = 0;
        if (string.CompareOrdinal(markup, at, OpenPrefix, 0, OpenPrefix.Length) != 0)
        {
            return false;
        }

        var end = markup.IndexOf('>', at + OpenPrefix.Length);
        if (end < 0)
        {
            return false;
        }

        var value = markup.AsSpan(at + OpenPrefix.Length, end - at - OpenPrefix.Length);
        if (value.Length > 1 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }

        if (!TryParseColor(value, out color))
        {
            return false;
        }

        length = end - at + 1;
        return true;
    }

    // A link tag carries an id up to its '>' (quotes optional); an empty id is not a link.
    private static bool TryOpenLink(string markup, int at, out string id, out int length)
    {
        id = string.Empty;
        length = 0;
        if (string.CompareOrdinal(markup, at, LinkPrefix, 0, LinkPrefix.Length) != 0)
        {
            return false;
        }

        var end = markup.IndexOf('>', at + LinkPrefix.Length);
        if (end < 0)
        {
            return false;
        }

        var value = markup.AsSpan(at + LinkPrefix.Length, end - at - LinkPrefix.Length);
        if (value.Length > 1 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }

        if (value.IsEmpty)
        {
            return false;
        }

        id = value.ToString();
        length = end - at + 1;
        return true;
    }

    private static void Flush(List<TextRun> runs, string markup, int start, int end, Color? color, string? link)
    {
        if (end <= start)
        {
            return;
        }

        runs.Add(new TextRun(markup[start..end], color, link));
    }
}
