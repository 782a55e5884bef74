namespace Tovik.Protocol;

/// <summary>Hexadecimal text of byte strings, as the envelopes and the game's helpers write it.</summary>
public static class HexText
{
    /// <summary>Two upper-case digits per byte, no separators.</summary>
    public static string ToHex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Reads <c>length / 2</c> bytes, two digits of either case each; a trailing odd digit is
    /// ignored, as the envelope format has always done.
    /// </summary>
    /// <exception cref="FormatException">A pair is not two hexadecimal digits.</exception>
    public static byte[] FromHex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new byte[text.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)((Digit(text, 2 * i) << 4) | Digit(text, (2 * i) + 1));
        }

        return bytes;
    }

    /// <summary>The same reading of hexadecimal text given as UTF-8 bytes, into the start of <paramref name="destination"/>.</summary>
    /// <exception cref="FormatException">A pair is not two hexadecimal digits.</exception>
    public static Span<byte> FromHex(ReadOnlySpan<byte> utf8, Span<byte> destination)
    {
        var bytes = destination[..(utf8.Length / 2)];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)((Digit((char)utf8[2 * i], 2 * i) << 4) | Digit((char)utf8[(2 * i) + 1], (2 * i) + 1));
        }

        return bytes;
    }

    private static int Digit(string text, int index) => Digit(text[index], index);

    private static int Digit(char c, int index)
    {
        return c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => throw new FormatException($"'{c}' at position {index} is not a hexadecimal digit."),
        };
    }
}
