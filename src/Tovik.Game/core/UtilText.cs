using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tovik;

/// <summary>Number and time texts shown by the interface.</summary>
public static partial class UtilText
{
    /// <summary>Unit letters for millions, billions and trillions.</summary>
    public static readonly IReadOnlyList<char> SingleUnit = ['M', 'B', 'T'];

    /// <summary>The letters a to z that name every further step of a thousand.</summary>
    public static readonly IReadOnlyList<char> RepeatableUnit = BuildRepeatableUnit();

    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Short display of a large number: grouped digits up to 999,999, then M/B/T, then a,
    /// b ... z, aa ... zz, 3a ... for every further thousand. With <paramref name="decimalNumber"/>
    /// non-zero up to three decimals are kept.
    /// </summary>
    public static string FormatNumber(double number, int decimalNumber = 0)
    {
        var tail = decimalNumber != 0 ? ".###" : string.Empty;
        // Zero, negative and fractional numbers all take the plain grouped form.
        var e = number >= 1 ? (int)Math.Log10(number) : 0;
        if (e <= 5)
        {
            return number.ToString("#,##0", _invariant);
        }

        if (e <= 14)
        {
            var g = (e - 6) / 3;
            var scaled = number / Math.Pow(10, (3 * g) + 6);
            return scaled.ToString("###" + tail, _invariant) + " " + SingleUnit[g];
        }

        var r = e - 15;
        var value = number / Math.Pow(10, (3 * (r / 3)) + 15);
        var letter = RepeatableUnit[r / 3 % RepeatableUnit.Count];
        var count = (r / 78) + 1;
        var suffix = count switch
        {
            1 => letter.ToString(),
            2 => new string(letter, 2),
            _ => count.ToString(_invariant) + letter,
        };
        return value.ToString("###" + tail, _invariant) + " " + suffix;
    }

    /// <summary>Hours, minutes and seconds of a countdown within one day, as "hh : mm : ss".</summary>
    public static string FormatResearchTime(double seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(_invariant, "{0:D2} : {1:D2} : {2:D2}", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>A duration in the largest unit that keeps it readable: seconds, minutes or hours.</summary>
    public static string FormatTimeUnit(int seconds)
    {
        if (seconds < 120)
        {
            return seconds.ToString(_invariant) + " " + TermLookup.Translate("Game/Seconds");
        }

        if (seconds <= 7199)
        {
            return (seconds / 60).ToString(_invariant) + " " + TermLookup.Translate("Game/Minutes");
        }

        return (seconds / 3600).ToString(_invariant) + " " + TermLookup.Translate("Game/Hours");
    }

    /// <summary>A signed percentage: " +5%", "-5%", "0%".</summary>
    public static string FormatPercentage(double value) =>
        string.Format(_invariant, "{0: +#;-#;0}%", value);

    /// <summary>Splits a PascalCase name into words: ExitGame gives "Exit Game", TVMode gives "TV Mode".</summary>
    public static string SeparateCapital(string text) =>
        string.Join(" ", CapitalBoundary().Split(text));

    [GeneratedRegex("(?<!^)(?=[A-Z](?![A-Z]|$))")]
    private static partial Regex CapitalBoundary();

    private static char[] BuildRepeatableUnit()
    {
        var letters = new StringBuilder();
        for (var code = 97; code <= 122; code++)
        {
            letters.Append((char)code);
        }

        return letters.ToString().ToCharArray();
    }
}
