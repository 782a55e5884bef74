using System.Globalization;

namespace Tovik;

/// <summary>
/// Decimal texts of whole numbers. The common range is made all at once on first use (a couple of
/// megabytes, a few milliseconds), because a sliding score keeps reaching values it never showed:
/// made one by one, every new value would cost an allocation in the middle of play.
/// </summary>
public static class NumberText
{
    private const int Cached = 1 << 16;
    private const int TailDigits = 4;
    private const int TailRange = 10_000;
    private static readonly string[] _texts = MakeTexts();
    private static readonly string[] _tails = MakeTails();

    /// <summary>The number rounded to a whole one (halves away from zero, as the "0" format does), as text.</summary>
    public static string Of(float value) => Of(Whole(value));

    /// <summary>The whole number <see cref="Of(float)"/> shows for <paramref name="value"/>.</summary>
    public static long Whole(float value) => (long)MathF.Round(value, MidpointRounding.AwayFromZero);

    public static string Of(long value) =>
        value is >= 0 and < Cached ? _texts[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="value"/> has a made-ahead text of its own; larger ones are shown in two parts.</summary>
    public static bool IsMadeAhead(long value) => value is >= 0 and < Cached;

    /// <summary>
    /// A number past the made-ahead range as two made-ahead texts, all but its last four digits and those four
    /// (zero-padded), for <c>Text.SetContent(head, tail)</c>: up to 655,359,999 without a new string.
    /// </summary>
    public static (string Head, string Tail) Parts(long value)
    {
        if (value < Cached)
        {
            return (Of(value), string.Empty);
        }

        var head = value / TailRange;
        return (Of(head), head < Cached ? _tails[value % TailRange] : (value % TailRange).ToString("D4", CultureInfo.InvariantCulture));
    }

    private static string[] MakeTails()
    {
        var tails = new string[TailRange];
        for (var i = 0; i < TailRange; i++)
        {
            tails[i] = i.ToString("D" + TailDigits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
        return tails;
    }

    private static string[] MakeTexts()
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
