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
    private static readonly string[] _texts = MakeTexts();

    /// <summary>The number rounded to a whole one (halves away from zero, as the "0" format does), as text.</summary>
    public static string Of(float value) => Of(Whole(value));

    /// <summary>The whole number <see cref="Of(float)"/> shows for <paramref name="value"/>.</summary>
    public static long Whole(float value) => (long)MathF.Round(value, MidpointRounding.AwayFromZero);

    public static string Of(long value) =>
        value is >= 0 and < Cached ? _texts[value] : value.ToString(CultureInfo.InvariantCulture);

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
