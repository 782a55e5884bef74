using System.Globalization;

namespace Tovik;

/// <summary>
/// Decimal texts of whole numbers, made once and kept, so counters that change every frame
/// (score, ammunition, clays) allocate nothing once their values have been seen.
/// </summary>
public static class NumberText
{
    private const int Cached = 1 << 16;
    private static readonly string?[] _texts = new string?[Cached];

    /// <summary>The number rounded to a whole one (halves away from zero, as the "0" format does), as text.</summary>
    public static string Of(float value) => Of((long)MathF.Round(value, MidpointRounding.AwayFromZero));

    public static string Of(long value)
    {
        if (value < 0 || value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        return _texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
