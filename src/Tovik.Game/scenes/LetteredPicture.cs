using System.Globalization;
using System.Text;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Draws a word in the rounded stroke lettering of the field's pop-ups (a white rim, a coloured body and
/// a faint shine), so a pop-up word can follow the language like any text. Each letter is a stroke path in a
/// 60 x 100 cell, 70 apart; accents sit above the cell. A character without a stroke leaves a gap.
/// </summary>
public static class LetteredPicture
{
    private const int Advance = 70;
    private const int Margin = 20;
    private const int AccentRoom = 30;

    private static readonly Dictionary<char, string> _strokes = new()
    {
        ['A'] = "M6,92 L30,8 L54,92 M15,62 L45,62",
        ['B'] = "M8,92 L8,8 L30,8 C56,8 56,48 30,48 L8,48 M30,48 C60,48 60,92 30,92 L8,92",
        ['C'] = "M52,22 C44,2 8,4 8,50 C8,96 44,98 52,78",
        ['D'] = "M8,8 L8,92 L24,92 C62,92 62,8 24,8 Z",
        ['E'] = "M52,8 L8,8 L8,92 L52,92 M8,50 L42,50",
        ['F'] = "M52,8 L8,8 L8,92 M8,50 L42,50",
        ['G'] = "M52,22 C44,2 8,4 8,50 C8,96 52,98 52,58 L32,58",
        ['H'] = "M8,8 L8,92 M52,8 L52,92 M8,50 L52,50",
        ['I'] = "M30,8 L30,92",
        ['J'] = "M48,8 L48,66 C48,98 10,98 8,74",
        ['K'] = "M8,8 L8,92 M52,8 L10,56 M24,40 L52,92",
        ['L'] = "M8,8 L8,92 L52,92",
        ['M'] = "M6,92 L6,8 L30,58 L54,8 L54,92",
        ['N'] = "M8,92 L8,8 L52,92 L52,8",
        ['O'] = "M30,6 C62,6 62,94 30,94 C-2,94 -2,6 30,6 Z",
        ['P'] = "M8,92 L8,8 L30,8 C60,8 60,54 30,54 L8,54",
        ['Q'] = "M30,6 C62,6 62,94 30,94 C-2,94 -2,6 30,6 Z M36,70 L56,94",
        ['R'] = "M8,92 L8,8 L30,8 C60,8 60,54 30,54 L8,54 M30,54 L52,92",
        ['S'] = "M52,20 C46,4 8,4 8,28 C8,52 52,46 52,72 C52,98 10,98 6,80",
        ['T'] = "M4,8 L56,8 M30,8 L30,92",
        ['U'] = "M8,8 L8,62 C8,98 52,98 52,62 L52,8",
        ['V'] = "M6,8 L30,92 L54,8",
        ['W'] = "M2,8 L14,92 L30,40 L46,92 L58,8",
        ['X'] = "M8,8 L52,92 M52,8 L8,92",
        ['Y'] = "M6,8 L30,50 L54,8 M30,50 L30,92",
        ['Z'] = "M8,8 L52,8 L8,92 L52,92",
        ['!'] = "M30,8 L30,62 M30,90 L30,92",
        ['¡'] = "M30,8 L30,10 M30,38 L30,92",
        ['?'] = "M10,24 C12,2 52,2 52,28 C52,46 30,46 30,64 M30,90 L30,92",
        ['¿'] = "M50,76 C48,98 8,98 8,72 C8,54 30,54 30,36 M30,8 L30,10",
        ['0'] = "M30,6 C62,6 62,94 30,94 C-2,94 -2,6 30,6 Z",
        ['1'] = "M14,24 L32,8 L32,92",
    };

    private static readonly Dictionary<char, (char Letter, string Mark)> _accented = new()
    {
        ['Á'] = ('A', "M24,-8 L38,-22"),
        ['É'] = ('E', "M24,-8 L38,-22"),
        ['Í'] = ('I', "M24,-8 L38,-22"),
        ['Ó'] = ('O', "M24,-8 L38,-22"),
        ['Ú'] = ('U', "M24,-8 L38,-22"),
        ['Ñ'] = ('N', "M10,-10 C18,-22 26,-4 34,-14 C40,-22 46,-18 50,-12"),
        ['Ü'] = ('U', "M18,-14 L18,-12 M42,-14 L42,-12"),
    };

    /// <summary>Whether every character of <paramref name="word"/> (upper-cased) has a stroke; blanks count as drawn.</summary>
    public static bool CanDraw(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        return word.Trim().ToUpperInvariant().All(c => c == ' ' || _strokes.ContainsKey(c) || _accented.ContainsKey(c));
    }

    /// <summary>The picture of <paramref name="word"/>, upper-cased, with its body in <paramref name="body"/> (#rrggbb).</summary>
    public static Picture Draw(string word, string body = "#FF5252")
    {
        ArgumentNullException.ThrowIfNull(word);
        var letters = word.Trim().ToUpperInvariant();
        var paths = new List<(int X, string Stroke)>();
        var accents = false;
        for (var i = 0; i < letters.Length; i++)
        {
            var x = Margin + (i * Advance);
            if (_strokes.TryGetValue(letters[i], out var stroke))
            {
                paths.Add((x, stroke));
            }
            else if (_accented.TryGetValue(letters[i], out var accented))
            {
                paths.Add((x, _strokes[accented.Letter] + " " + accented.Mark));
                accents = true;
            }
        }

        var top = Margin + (accents ? AccentRoom : 0);
        var width = (2 * Margin) + (Math.Max(letters.Length, 1) * Advance) - 10;
        var height = top + 100 + Margin;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">");
        // Rim under body under shine, each over the whole word, so no letter's rim covers its neighbour's body.
        foreach (var (colour, strokeWidth, lift, opacity) in new[] { ("#FFFFFF", 34, 0, ""), (body, 18, 0, ""), ("#FFFFFF", 5, 3, " stroke-opacity=\"0.45\"") })
        {
            foreach (var (x, stroke) in paths)
            {
                svg.Append(CultureInfo.InvariantCulture, $"<path transform=\"translate({x},{top - lift})\" d=\"{stroke}\" fill=\"none\" stroke=\"{colour}\"{opacity} stroke-width=\"{strokeWidth}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
            }
        }

        svg.Append("</svg>");
        return new Picture("Lettered/" + letters, svg.ToString());
    }
}
