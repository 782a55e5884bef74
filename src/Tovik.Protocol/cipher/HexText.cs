using System.Buffers;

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
        Check(Convert.FromHexString(text.AsSpan(0, bytes.Length * 2), bytes, out var read, out _), read);
        return bytes;
    }

    /// <summary>The same reading of hexadecimal text given as UTF-8 bytes, into the start of <paramref name="destination"/>.</summary>
    /// <exception cref="FormatException">A pair is not two hexadecimal digits.</exception>
    public static Span<byte> FromHex(ReadOnlySpan<byte> utf8, Span<byte> destination)
    {
        var bytes = destination[..(utf8.Length / 2)];
        Check(Convert.FromHexString(utf8[..(bytes.Length * 2)], bytes, out var read, out _), read);
        return bytes;
    }

    // The whole even part is read or nothing is: the first bad pair is reported.
    private static void Check(OperationStatus status, int read)
    {
        if (status != OperationStatus.Done)
        {
            throw new FormatException($"The digits at position {read - (read % 2)} are not hexadecimal.");
        }
    }
}
