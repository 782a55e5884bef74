/*
 * Checks which element a pointer press reaches and when it becomes a click. Buttons from UiFixture
 * add their name to the shared _clicks list, so its content and order tell what was clicked; xUnit
 * creates a new instance, and so an empty list, for each test. A Step has to follow the building
 * of the scene, because hits are tested against laid out rectangles. The Click helper clicks a
 * point given from the canvas centre and steps twice, so that one click is dealt with before the
 * next.
 */
using System.Numerics;
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.UI;

public sealed class HitTestTests : EngineTest
{
    private readonly List<string> _clicks = [];

    [Fact]
    public void A_click_presses_the_topmost_of_overlapping_buttons_by_sibling_order()
    {
        var canvas = UiFixture.Canvas();
        var under = UiFixture.Button(canvas.Transform, "Under", Vector2.Zero, new Vector2(400f, 400f), _clicks);
        UiFixture.Button(canvas.Transform, "Over", Vector2.Zero, new Vector2(100f, 100f), _clicks);
        Host.Step();

        // Over spans -50 to 50 and Under -200 to 200, so both lie at 0 but only Under at 150. As
        // the last sibling, Under then wins at 0 too.
        Click(UiFixture.At(0f, 0f));
        Click(UiFixture.At(150f, 0f));
        under.Transform.SetAsLastSibling();
        Click(UiFixture.At(0f, 0f));

        Assert.Equal(["Over", "Under", "Under"], _clicks);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_clicks()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.Transform, "Play", Vector2.Zero, new Vector2(100f, 100f), _clicks);
        Host.Step();

        // Press and release both arrive before a single Step. Input that merely compared the
        // button's state from frame to frame would see no press at all.
        Host.Input.QuickClick(UiFixture.At(0f, 0f));
        Host.Step();
        Host.Input.QuickClick(UiFixture.At(0f, 0f));
        Host.Step();

        Assert.Equal(["Play", "Play"], _clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_wins_over_sibling_order_in_another_canvas()
    {
        // Front is created first, so creation order alone would put Back on top; the sort order
        // has to decide.
        var front = UiFixture.Canvas(sortOrder: 5);
        var back = UiFixture.Canvas(sortOrder: 0);
        UiFixture.Button(front.Transform, "Front", Vector2.Zero, new Vector2(100f, 100f), _clicks);
        UiFixture.Button(back.Transform, "Back", Vector2.Zero, new Vector2(100f, 100f), _clicks);
        Host.Step();

        Click(UiFixture.At(0f, 0f));

        Assert.Equal(["Front"], _clicks);
    }

    /// <summary>
    /// The overlay fills the canvas and comes after Play, so it is asked first. What counts is
    /// whether it takes the pointer, not whether it reacts: a disabled button or a non-interactable
    /// group still swallows the click, while an inactive object or one that is no raycast target
    /// lets it pass.
    /// </summary>
    [Theory]
    [InlineData("blocking image", false)]
    [InlineData("image that lets the pointer through", true)]
    [InlineData("text label", true)]
    [InlineData("button that is not interactable", false)]
    [InlineData("inactive overlay", true)]
    [InlineData("group that is not interactable", false)]
    [InlineData("group that lets the pointer through", true)]
    public void What_lies_on_top_decides_whether_the_button_beneath_is_clicked(string cover, bool clicked)
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.Transform, "Play", Vector2.Zero, new Vector2(200f, 100f), _clicks);
        var overlay = UiFixture.Rect(canvas.Transform, "Overlay", Vector2.Zero, new Vector2(1920f, 1080f));
        switch (cover)
        {
            case "blocking image":
                overlay.SceneObject.AddComponent<Image>();
                break;
            case "image that lets the pointer through":
                overlay.SceneObject.AddComponent<Image>().RaycastTarget = false;
                break;
            case "text label":
                overlay.SceneObject.AddComponent<Text>().Content = "Pelloria";
                break;
            case "button that is not interactable":
                overlay.SceneObject.AddComponent<Image>();
                overlay.SceneObject.AddComponent<Button>().Interactable = false;
                break;
            case "inactive overlay":
                overlay.SceneObject.AddComponent<Image>();
                overlay.SceneObject.SetActive(false);
                break;
            case "group that is not interactable":
                overlay.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                // This button records its clicks as well, so the row fails both when Play is
                // reached and when Covered itself reacts.
                UiFixture.Button(overlay, "Covered", Vector2.Zero, new Vector2(400f, 400f), _clicks);
                break;
            case "group that lets the pointer through":
                overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                UiFixture.Button(overlay, "Covered", Vector2.Zero, new Vector2(400f, 400f), _clicks);
                break;
        }

        Host.Step();
        Click(UiFixture.At(0f, 0f));

        Assert.Equal(clicked ? ["Play"] : [], _clicks);
    }

    [Fact]
    public void A_press_counts_only_when_released_over_the_same_button()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.Transform, "Left", new Vector2(-200f, 0f), new Vector2(100f, 100f), _clicks);
        UiFixture.Button(canvas.Transform, "Right", new Vector2(200f, 0f), new Vector2(100f, 100f), _clicks);
        Host.Step();

        // The press lands on Left and the release on Right, so neither may click; the four steps
        // give a wrong click time to show up.
        Host.PointerDown(UiFixture.At(-200f, 0f));
        Host.Input.PointerMove(UiFixture.At(200f, 0f));
        Host.PointerUp();
        Host.Step(4);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_scaled_down_button_is_hit_only_inside_its_drawn_rectangle_and_a_mask_clips_hits()
    {
        var canvas = UiFixture.Canvas();
        var small = UiFixture.Button(canvas.Transform, "Small", new Vector2(-400f, 0f), new Vector2(200f, 200f), _clicks);
        small.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var viewport = UiFixture.Rect(canvas.Transform, "Viewport", new Vector2(400f, 0f), new Vector2(100f, 100f));
        viewport.SceneObject.AddComponent<RectMask>();
        UiFixture.Button(viewport, "Clipped", Vector2.Zero, new Vector2(400f, 400f), _clicks);
        Host.Step();

        // At half scale the button reaches 50 from its centre, so 80 misses and 40 hits. The
        // clipped button reaches 200 but its mask only 50, so 150 misses.
        Click(UiFixture.At(-400f + 80f, 0f)); // inside the unscaled rectangle only
        Click(UiFixture.At(-400f + 40f, 0f));
        Click(UiFixture.At(400f + 150f, 0f)); // on the clipped child, outside the mask
        Click(UiFixture.At(400f, 0f));

        Assert.Equal(["Small", "Clipped"], _clicks);
    }

    [Fact]
    public void A_button_gives_colour_feedback_while_pressed_and_when_not_interactable()
    {
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas.Transform, "Play", Vector2.Zero, new Vector2(200f, 100f), _clicks);
        var image = button.SceneObject.GetComponent<Image>()!;
        Host.Step();

        Host.PointerDown(UiFixture.At(0f, 0f));
        Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.Tint);

        Host.PointerUp();
        Host.Step();
        button.Interactable = false;
        // The tint has to follow Interactable at once, without a Step. It is kept apart from
        // Color, so the image's own colour survives the feedback.
        Assert.Equal(button.DisabledTint, image.Tint);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_canvas_switched_off_during_the_frame_is_passed_over_by_hit_tests_before_the_next_layout()
    {
        var popup = UiFixture.Canvas(sortOrder: 10);
        var back = UiFixture.Canvas(sortOrder: 0);
        UiFixture.Button(popup.Transform, "Close", Vector2.Zero, new Vector2(100f, 100f), _clicks);
        var play = UiFixture.Button(back.Transform, "Play", Vector2.Zero, new Vector2(100f, 100f), _clicks);
        Host.Step();

        popup.SceneObject.SetActive(false);

        // No Step has run since the popup went off, so the last layout still holds it and the hit
        // test must check the active state itself. The result is a graphic, hence the comparison
        // with Play's Image.
        Assert.Same(play.GetComponent<Image>(), CanvasSystem.Of(Runtime).HitTest(UiFixture.At(0f, 0f)));
    }

    private void Click(Vector2 at)
    {
        Host.Click(at);
        Host.Step(2);
    }
}
