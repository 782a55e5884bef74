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

    /// <summary>Splits <paramref name="markup"/> into runs; text outside any colour tag has no colour of its own.</summary>
    public static List<TextRun> Parse(string markup)
    {
        ArgumentNullException.ThrowIfNull(markup);
        var runs = new List<TextRun>();
        if (!markup.Contains('<', StringComparison.Ordinal))
        {
            if (markup.Length > 0)
            {
                runs.Add(new TextRun(markup, null));
            }

            return runs;
        }

        var colors = new Stack<Color?>();
        var links = new Stack<string?>();
        var pending = new System.Text.StringBuilder();
        Color? current = null;
        string? link = null;
        var i = 0;
        while (i < markup.Length)
        {
            if (markup[i] == '<')
            {
                if (TryOpenLink(markup, i, out var id, out var linkLength))
                {
                    Flush(runs, pending, current, link);
                    links.Push(link);
                    link = id;
                    i += linkLength;
                    continue;
                }

                if (links.Count > 0 && string.CompareOrdinal(markup, i, LinkClose, 0, LinkClose.Length) == 0)
                {
                    Flush(runs, pending, current, link);
                    link = links.Pop();
                    i += LinkClose.Length;
                    continue;
                }

                if (TryOpen(markup, i, out var color, out var length))
                {
                    Flush(runs, pending, current, link);
                    colors.Push(current);
                    current = color;
                    i += length;
                    continue;
                }

                if (colors.Count > 0 && string.CompareOrdinal(markup, i, Close, 0, Close.Length) == 0)
                {
                    Flush(runs, pending, current, link);
                    current = colors.Pop();
                    i += Close.Length;
                    continue;
                }
            }

            pending.Append(markup[i]);
            i++;
        }

        Flush(runs, pending, current, link);
        return runs;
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

    private static void Flush(List<TextRun> runs, System.Text.StringBuilder pending, Color? color, string? link)
    {
        if (pending.Length == 0)
        {
            return;
        }

        runs.Add(new TextRun(pending.ToString(), color, link));
        pending.Clear();
    }
}
