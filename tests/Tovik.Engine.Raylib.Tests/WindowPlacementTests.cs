/*
 * Checks the text note that stores the window's size and fullscreen flag, both reading and writing
 * it.
 */
namespace Tovik.Engine.Raylib.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData("1600x900", 1600, 900, false)]
    [InlineData("1600x900\nfullscreen", 1600, 900, true)]
    [InlineData(" 800x450 \r\n fullscreen \n", 800, 450, true)]
    public void A_remembered_placement_reads_back(string text, int width, int height, bool fullscreen)
    {
        var placement = WindowPlacement.Parse(text);

        Assert.Equal(new WindowPlacement(width, height, fullscreen), placement);
        // Writing and reading again must give an equal value, which ties Format to what Parse
        // accepts.
        Assert.Equal(placement, WindowPlacement.Parse(placement!.Format()));
    }

    /// <summary>
    /// One bad line rejects the whole note, even when its size is readable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0x0")]
    [InlineData("1600x900\nmaximised")]
    [InlineData("1600x900\nfullscreen\nfullscreen")]
    public void A_damaged_note_is_no_placement(string text) => Assert.Null(WindowPlacement.Parse(text));
}
