/*
 * Covers the game's extension helpers: cloning, joining items to a string, seeded shuffling and
 * changes to an image's alpha. Most checks call a helper and compare values directly; the fade is
 * a routine, so it needs a component to run on and a host that steps frames.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Core;

public class ExtensionTests : GameTest
{
    [Fact]
    public void Clone_is_a_deep_copy_and_the_two_type_form_carries_members_by_name()
    {
        var source = new Record { Name = "a", Items = [1, 2] };

        var copy = source.Clone()!;
        // The added 3 must stay in the copy. A shallow copy would share the list, and the source
        // would then read 1, 2, 3.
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
            // Seeding again before each shuffle restarts the random sequence, so equal seeds must
            // give equal orders.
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

    /// <summary>
    /// Both calls clamp on their own. In the second row 1.7 is first cut to 1, then 0.2 less gives
    /// 0.8; clamping only at the end would give 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f, 0.8f)]
    [InlineData(1.7f, -0.2f, 0.8f)]
    [InlineData(-0.3f, 0.5f, 0.5f)]
    [InlineData(0.2f, -0.5f, 0f)]
    public void SetAlpha_and_ModifyAlpha_keep_the_colour_and_clamp(float set, float add, float expected)
    {
        var image = new SceneObject("Picture", rect: true).AddComponent<Image>();
        image.Color = new Color(0.1f, 0.2f, 0.3f, 0.9f);

        image.SetAlpha(set);
        image.ModifyAlpha(add);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, expected), image.Color);
    }

    /// <summary>
    /// A fade runs only when the target lies below the start, so the rows 0.5 to 0.5 and 0.3 to 0.8
    /// leave the alpha untouched. The last row covers a fade of zero seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 1f, true)]
    [InlineData(0.5f, 0.5f, 1f, false)]
    [InlineData(0.3f, 0.8f, 1f, false)]
    [InlineData(1f, 0.25f, 0f, true)]
    public void FadeAlpha_fades_down_to_just_above_the_target(float start, float target, float seconds, bool fades)
    {
        var image = new SceneObject("Picture", rect: true).AddComponent<Image>();
        image.SetAlpha(start);
        var host = image.SceneObject.AddComponent<RoutineHost>();

        host.StartRoutine(image.FadeAlpha(target, seconds));
        // Two seconds outlast the longest fade of one second, so no routine may still be running
        // afterwards.
        Host.StepSeconds(2f, 0.05f);

        Assert.Equal(0, Host.Runtime.RunningRoutines);
        if (fades)
        {
            // The band is uneven: for a target of 0.2 the final alpha may lie between 0.14 and
            // 0.205, as the last step can overshoot.
            Assert.InRange(image.Color.A, target - 0.06f, target + 0.005f);
        }
        else
        {
            Assert.Equal(start, image.Color.A);
        }
    }

    private sealed class RoutineHost : Component
    {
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
