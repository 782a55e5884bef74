using Tovik.Engine;

namespace Tovik.Tests.Core;

public class ExtensionTests : GameTest
{
    [Fact]
    public void Clone_is_a_deep_copy_and_the_two_type_form_carries_members_by_name()
    {
        var source = new Record { Name = "a", Items = [1, 2] };

        var copy = source.Clone()!;
        copy.Items.Add(3);
        var narrowed = source.Clone<Record, NameOnly>()!;

        Assert.Equal([1, 2], source.Items);
        Assert.Equal("a", copy.Name);
        Assert.Equal("a", narrowed.Name);
    }

    [Fact]
    public void ToString_joins_with_commas_and_leaves_missing_items_empty()
    {
        Assert.Equal("1,2,3", Extension.ToString(new List<int> { 1, 2, 3 }));
        Assert.Equal("a,,c", Extension.ToString(new[] { "a", null, "c" }));
        Assert.Equal(string.Empty, Extension.ToString(Array.Empty<int>()));
    }

    [Fact]
    public void Shuffle_follows_the_seeded_source_and_keeps_every_item()
    {
        int[] Shuffled(int seed)
        {
            GameRandom.Seed(seed);
            var items = Enumerable.Range(0, 20).ToArray();
            items.Shuffle();
            return items;
        }

        var first = Shuffled(7);
        Assert.Equal(first, Shuffled(7));
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
    }

    public sealed class Record
    {
        public string Name { get; set; } = string.Empty;

        public List<int> Items { get; set; } = [];
    }

    public sealed class NameOnly
    {
        public string Name { get; set; } = string.Empty;
    }
}
