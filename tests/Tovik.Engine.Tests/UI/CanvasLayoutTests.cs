/*
 * Checks where UI rectangles end up on a canvas and in which order they are drawn. Apart from the
 * plain scale arithmetic, the tests build a canvas and elements through UiFixture, change anchors,
 * scale, parent or order, and call Host.Step so that a layout runs before CanvasRect or a draw
 * list is read. The expected numbers rest on a 1920 x 1080 canvas with its origin at the bottom
 * left and y growing upwards, where fixture elements start out anchored at the centre (960, 540).
 */
using System.Numerics;
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.UI;

public sealed class CanvasLayoutTests : EngineTest
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas size is the
    /// window divided by it. For 1280 x 1024 the factors are 0.667 and 0.948, so the height becomes
    /// 1024 / 0.667 = 1536. A zero window would lead to a division by zero, hence the row that
    /// expects scale 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.6666667f, 1920, 1080)]
    [InlineData(1280, 1024, 0.6666667f, 1920, 1536)] // taller window: the canvas gains height
    [InlineData(2560, 1080, 1f, 2560, 1080)] // wider window: the canvas gains width
    [InlineData(0, 0, 1f, 1920, 1080)] // a minimised window keeps the reference size
    public void The_canvas_scales_by_the_smaller_factor_and_gains_room_in_the_other_direction(
        float windowWidth, float windowHeight, float scale, float canvasWidth, float canvasHeight)
    {
        var window = new Vector2(windowWidth, windowHeight);

        Assert.Equal(scale, Canvas.ScaleFor(window), 4);
        var size = Canvas.SizeFor(window);
        Assert.Equal(canvasWidth, size.X, 2);
        Assert.Equal(canvasHeight, size.Y, 2);
    }

    /// <summary>
    /// The size is added to the span between the anchors, and the position places the pivot. In the
    /// margin row the width is 1920 - 40 = 1880 and the left edge 960 - 940 = 20. In the top bar
    /// row the pivot is the upper edge, so the lower one is at 1080 - 120 = 960.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size -> x, y, width, height inside a 1920 x 1080 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 1710f, 960f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1920f, 1080f)] // stretched over the parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)] // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 120f, 0f, 960f, 1920f, 120f)] // a top bar
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Box", new Vector2(posX, posY), new Vector2(sizeX, sizeY));
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        var image = rect.SceneObject.AddComponent<Image>();

        Host.Step();

        Assert.Equal(new Rect(x, y, width, height), image.CanvasRect);
        Assert.Equal(image.CanvasRect, rect.Rect);
    }

    [Fact]
    public void A_resized_window_moves_edge_anchored_elements_with_the_edges()
    {
        var canvas = UiFixture.Canvas();
        var corner = UiFixture.Rect(canvas.Transform, "Corner", new Vector2(-10f, -10f), new Vector2(100f, 100f));
        // Anchor and pivot share the top right corner, so the box ends 10 short of both edges:
        // 2560 - 10 - 100 = 2450 and 1080 - 10 - 100 = 970.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        var image = corner.SceneObject.AddComponent<Image>();
        var system = CanvasSystem.Of(Runtime);

        system.WindowSize = new Vector2(2560f, 1080f);
        Host.Step();

        Assert.Equal(new Rect(2450f, 970f, 100f, 100f), image.CanvasRect);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2.1f, 0f)]
    [InlineData(0.5f, 90f)]
    public void A_move_that_keeps_the_world_position_keeps_the_element_where_it_was_drawn_under_a_scaled_or_turned_parent(float scale, float turn)
    {
        var canvas = UiFixture.Canvas();
        var column = UiFixture.Rect(canvas.Transform, "Column", new Vector2(100f, -200f), new Vector2(300f, 600f));
        column.LocalScale = new Vector3(scale, scale, 1f);
        column.LocalRotation = turn;
        var entry = UiFixture.Rect(column, "Entry", new Vector2(0f, 260f), new Vector2(100f, 50f));
        var image = entry.SceneObject.AddComponent<Image>();
        Host.Step();
        var drawn = image.CanvasRect;

        // The column's offset, scale and turn stop applying here, so the local values must be
        // recomputed to make up for them. At scale 2.1 the entry is drawn 260 * 2.1 = 546 above
        // the column's centre and has to stay there.
        entry.SetParent(canvas.Transform, keepWorldPosition: true);
        Host.Step();

        Assert.Equal(drawn.Center.X, image.CanvasRect.Center.X, 2);
        Assert.Equal(drawn.Center.Y, image.CanvasRect.Center.Y, 2);
        Assert.Equal(drawn.Width, image.CanvasRect.Width, 2);
    }

    [Fact]
    public void Scale_acts_about_the_pivot_and_carries_down_to_the_children()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Rect(canvas.Transform, "Panel", Vector2.Zero, new Vector2(400f, 200f));
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UiFixture.Rect(panel, "Child", Vector2.Zero, Vector2.Zero);
        // The anchors cover the left half of the panel, so the child is 200 x 200 before the
        // panel's scale of 0.5 and 100 x 100 after it.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = new Vector2(0.5f, 1f);
        var panelImage = panel.SceneObject.AddComponent<Image>();
        var childImage = child.SceneObject.AddComponent<Image>();

        Host.Step();

        Assert.Equal(new Rect(860f, 490f, 200f, 100f), panelImage.CanvasRect);
        Assert.Equal(new Rect(860f, 490f, 100f, 100f), childImage.CanvasRect);
        // LocalRect leaves the scale out: 400 x 200 about the centre starts at (760, 440).
        Assert.Equal(new Rect(760f, 440f, 400f, 200f), panelImage.LocalRect);
    }

    [Fact]
    public void The_draw_list_follows_sibling_order_depth_first_and_skips_what_is_inactive_or_disabled()
    {
        var canvas = UiFixture.Canvas();
        var back = UiFixture.Rect(canvas.Transform, "Back", Vector2.Zero, Vector2.One);
        var inner = UiFixture.Rect(back, "Inner", Vector2.Zero, Vector2.One);
        var front = UiFixture.Rect(canvas.Transform, "Front", Vector2.Zero, Vector2.One);
        var hidden = UiFixture.Rect(canvas.Transform, "Hidden", Vector2.Zero, Vector2.One);
        var off = UiFixture.Rect(canvas.Transform, "Off", Vector2.Zero, Vector2.One);
        foreach (var rect in new[] { back, inner, front, hidden, off })
        {
            rect.SceneObject.AddComponent<Image>();
        }

        hidden.SceneObject.SetActive(false);
        off.SceneObject.GetComponent<Image>()!.Enabled = false;
        front.SetAsFirstSibling();
        Host.Step();

        var system = CanvasSystem.Of(Runtime);
        Assert.Equal(["Front", "Back", "Inner"], system.DrawList(canvas).Select(g => g.Name));
        Assert.False(hidden.SceneObject.GetComponent<Image>()!.IsDrawn);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_by_the_order_they_came_alive_and_a_nested_one_draws_inside_its_parent()
    {
        var top = UiFixture.Canvas(sortOrder: 10, name: "Top");
        var first = UiFixture.Canvas(sortOrder: 0, name: "First");
        UiFixture.Canvas(sortOrder: 0, name: "Second");
        var nested = UiFixture.Canvas(sortOrder: 99, name: "Nested");
        // Once nested, the canvas is gone from the sorted list and its order of 99 no longer
        // counts; its image joins the draw list of First instead.
        nested.Transform.SetParent(first.Transform, keepWorldPosition: false);
        nested.SceneObject.AddComponent<Image>();
        Host.Step();

        var system = CanvasSystem.Of(Runtime);
        Assert.Equal(["First", "Second", "Top"], system.Canvases.Select(c => c.Name));
        Assert.Equal(["Nested"], system.DrawList(first).Select(g => g.Name));

        top.SortOrder = -1;
        Host.Step();
        Assert.Equal(["Top", "First", "Second"], system.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void Native_size_is_the_picture_size_preserved_aspect_letterboxes_and_cover_cuts_the_overflow()
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Logo", Vector2.Zero, new Vector2(10f, 10f));
        // Stretched anchors would add the parent's size to SizeDelta, so SetNativeSize has to
        // collapse them for 300 x 100 to be the real size.
        rect.AnchorMax = Vector2.One;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Picture = new Picture("Logo", "<svg xmlns='http://www.w3.org/2000/svg' width='300' height='100'/>");

        image.SetNativeSize();
        Assert.Equal(new Vector2(300f, 100f), rect.SizeDelta);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);

        rect.SizeDelta = new Vector2(300f, 300f);
        image.PreserveAspect = true;
        Host.Step();
        // Fitting 300 x 100 into a 300 x 300 box leaves bands of 100 above and below, so the drawn
        // part starts at 390 + 100 = 490.
        Assert.Equal(new Rect(810f, 490f, 300f, 100f), image.DrawRect);

        image.PreserveAspect = false;
        image.Cover = true;
        rect.SizeDelta = new Vector2(150f, 100f);
        Host.Step();
        // Covering 150 x 100 takes the picture at 300 x 100, of which the middle half of the width
        // shows. The 600 x 100 box below doubles it to 600 x 200 and cuts the height in the same
        // way.
        Assert.Equal((new Vector2(0.25f, 0f), new Vector2(0.75f, 1f)), image.PictureWindow);
        rect.SizeDelta = new Vector2(600f, 100f);
        Host.Step();
        Assert.Equal((new Vector2(0f, 0.25f), new Vector2(1f, 0.75f)), image.PictureWindow);
    }
}
