/*
 * Checks the conversion between bytes and hexadecimal text in HexText. Writing gives upper case,
 * while reading takes either case. The reading tests run the same input through the string
 * overload and the UTF-8 overload that fills a caller's buffer, so the two stay alike.
 */
using Tovik.Protocol;

namespace Tovik.Protocol.Tests.cipher;

public class HexTextTests
{
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x00, 0x0f, 0xa0, 0xff }, "000FA0FF")]
    public void ToHex_writes_two_upper_case_digits_per_byte(byte[] bytes, string expected) =>
        Assert.Equal(expected, HexText.ToHex(bytes));

    [Theory]
    [InlineData("000fa0ff", new byte[] { 0x00, 0x0f, 0xa0, 0xff })]
    [InlineData("000FA0FF", new byte[] { 0x00, 0x0f, 0xa0, 0xff })]
    [InlineData("aBc", new byte[] { 0xab })]
    [InlineData("7", new byte[0])]
    public void FromHex_reads_either_case_and_drops_a_trailing_odd_digit(string text, byte[] expected)
    {
        // Digits are read in pairs: "aBc" gives 0xab and drops the c, and "7" has no pair and
        // gives an empty result.
        Assert.Equal(expected, HexText.FromHex(text));
        var destination = new byte[8];
        // The buffer is larger than needed, so the result must be the filled part and not all
        // eight bytes.
        Assert.Equal(expected, HexText.FromHex(System.Text.Encoding.UTF8.GetBytes(text), destination).ToArray());
    }

    /// <summary>
    /// Blanks and signs are included because general number parsing can accept them. The last row
    /// is 48 digits long with its fault in the final pair, so a check of the beginning alone would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData("0g")]
    [InlineData("12 4")]
    [InlineData("-1")]
    [InlineData("00112233445566778899aabbccddeeff001122334455667z")]
    public void FromHex_rejects_a_pair_that_is_not_hexadecimal(string text)
    {
        Assert.Throws<FormatException>(() => HexText.FromHex(text));
        Assert.Throws<FormatException>(() => HexText.FromHex(System.Text.Encoding.UTF8.GetBytes(text), new byte[32]));
    }
}
