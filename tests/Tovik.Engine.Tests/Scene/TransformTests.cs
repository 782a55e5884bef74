/*
 * Checks the transform hierarchy: positions under a parent, sibling order, path lookup, inherited
 * activity and the layout of UI rectangles. The tests set values on SceneObject transforms and
 * read the derived ones straight back without stepping a frame, so these must be up to date at
 * once.
 */
using System.Numerics;

namespace Tovik.Engine.Tests.Scene;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// With keep, the child stays at world 10, so its local position becomes (10 - 5) / 2 = 2.5 and
    /// its scale 1 / 2. Without it the local values stay, and the world position becomes 5 + 2 * 10
    /// = 25.
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 25f)]
    public void Reparenting_keeps_or_resets_the_world_position(bool keep, float worldX)
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector3(10f, 0f, 0f);

        child.Transform.SetParent(parent.Transform, keep);

        Assert.Equal(worldX, child.Transform.Position.X, 4);
        Assert.Equal(keep ? 2.5f : 10f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(keep ? 0.5f : 1f, child.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Sibling_order_moves_and_find_walks_a_path()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", parent: root.Transform);
        var b = new SceneObject("b", parent: root.Transform);
        var c = new SceneObject("c", parent: root.Transform);
        _ = new SceneObject("deep", parent: b.Transform);

        // The order goes from a, b, c to c, a, b and then to c, b, a.
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();

        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).Name));
        Assert.Equal(2, a.Transform.SiblingIndex);
        Assert.Equal("deep", root.Transform.Find("b/deep")!.Name);
        Assert.Null(root.Transform.Find("a/deep"));
        // Placing the root under its own child would close a loop, so it is refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_its_tree_in_the_hierarchy_only()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent: parent.Transform);

        parent.SetActive(false);

        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // Activity in the hierarchy is derived from the ancestors, so leaving the inactive parent
        // is enough to bring the child back.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
    }

    /// <summary>
    /// SizeDelta is added to the span between the anchors, here within 1920 by 1080. Full stretch
    /// with -40 gives a width of 1880 starting at 20. In the fourth row the pivot lies at 1920 - 10
    /// = 1910, and a width of 100 to its left gives x = 1810.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1920f, 1080f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1810f, 1020f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 10f, 100f, 50f, 10f, 10f, 100f, 50f)]
    public void A_rect_is_placed_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        var ui = new SceneObject("ui", rect: true).RectTransform!;
        ui.AnchorMin = new Vector2(minX, minY);
        ui.AnchorMax = new Vector2(maxX, maxY);
        // A rect pinned to a corner takes that corner as its pivot, while centred and stretched
        // ones pivot in the middle.
        ui.Pivot = minX == maxX && minX != 0.5f ? new Vector2(minX, minY) : new Vector2(0.5f, 0.5f);
        ui.AnchoredPosition = new Vector2(posX, posY);
        ui.SizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new Rect(x, y, width, height), ui.Rect);
    }
}
