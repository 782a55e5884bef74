namespace Tovik.Engine.Raylib.Tests;

public sealed class FontCacheTests
{
    public static TheoryData<int, int, byte[], byte[], int> Atlases => new()
    {
        // width, height, level 0 (grey, alpha per pixel) -> every level after it, number of levels
        {
            4, 2,
            [0, 255, 10, 255, 20, 0, 30, 0, /* second row */ 1, 255, 2, 254, 3, 1, 4, 1],
            [/* 2x1 */ 3, 255, 14, 1, /* 1x1 */ 9, 128],
            3
        },
        // One row: the missing row below is the row itself.
        { 2, 1, [10, 0, 13, 255], [12, 128], 2 },
        { 1, 1, [7, 9], [], 1 },
    };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void An_atlases_smaller_levels_follow_it_each_the_rounded_average_of_two_by_two_of_the_one_before(
        int width, int height, byte[] level0, byte[] smaller, int levels)
    {
        var all = FontCache.Mipmaps(level0, width, height, out var count);

        Assert.Equal([.. level0, .. smaller], all);
        Assert.Equal(levels, count);
    }
}
