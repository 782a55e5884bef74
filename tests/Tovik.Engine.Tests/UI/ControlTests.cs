/*
 * Exercises UI controls: sliders, toggles, scroll views, text links, groups and auto-sized text.
 * The tests build a control from UiFixture parts and step the host so that there is a layout to
 * work on, then send pointer or wheel input or set a property and read the outcome, mostly after
 * further steps. UiFixture.At takes offsets from the canvas centre, so a centred control 400 wide
 * spans -200 to 200. Events and clicks are gathered in lists, which show both how many came and in
 * which order.
 */
using System.Numerics;
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.UI;

public sealed class ControlTests : EngineTest
{
    /// <summary>
    /// The value is how far along the 400 wide slider the press lies: -100 is 100 from the left
    /// edge, so 100 / 400 = 0.25, or 0.75 counted from the right.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, -100f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, -100f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 500f, 1f)]
    public void A_press_on_a_slider_sets_its_value_and_spans_the_fill_to_it(SliderDirection direction, float x, float expected)
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Slider", Vector2.Zero, new Vector2(400f, 40f));
        rect.SceneObject.AddComponent<Image>();
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.FillRect = UiFixture.Rect(rect, "Fill", Vector2.Zero, Vector2.Zero);
        var heard = new List<float>();
        slider.OnValueChanged.AddBoundListener(heard.Add);
        Host.Step();

        // A press at 500 would miss the slider, so that row presses at 150 and then drags out past
        // the end, where the value must stop at 1.
        Host.PointerDown(UiFixture.At(x < 300f ? x : 150f, 0f));
        Host.Step(2);
        if (x >= 300f)
        {
            Host.Input.PointerMove(UiFixture.At(x, 0f));
            Host.Step(2);
        }

        Assert.Equal(expected, slider.Value, 3);
        // The drag row passes through the value at 150 first, so just the last value heard is
        // compared.
        Assert.Equal([expected], heard.Skip(heard.Count - 1).Select(v => MathF.Round(v, 3)));
        var fill = slider.FillRect.AnchorMax.X - slider.FillRect.AnchorMin.X;
        Assert.Equal(expected, fill, 3);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_mark_only_while_on_and_a_silent_set_raises_nothing()
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Toggle", Vector2.Zero, new Vector2(80f, 80f));
        rect.SceneObject.AddComponent<Image>();
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = UiFixture.Rect(rect, "Mark", Vector2.Zero, new Vector2(40f, 40f)).SceneObject.AddComponent<Image>();
        var heard = new List<bool>();
        toggle.OnValueChanged.AddBoundListener(heard.Add);
        Host.Step();

        Host.Click(UiFixture.At(0f, 0f));
        Host.Step(2);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);

        // No Step follows: the mark has to go at once, while the list of heard values keeps only
        // the true from the click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.Graphic.Enabled);
        Assert.Equal([true], heard);
    }

    [Fact]
    public void A_scroll_view_places_its_content_by_normalised_position_clips_it_and_its_bars_follow()
    {
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Rect(canvas.Transform, "View", Vector2.Zero, new Vector2(400f, 300f));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect(view, "Content", Vector2.Zero, new Vector2(800f, 900f));
        // The item's centre lies 450 - 400 = 50 below the content's top edge, so it is in view at
        // the top end and out of it at the bottom.
        var item = UiFixture.Rect(content, "Item", new Vector2(0f, 400f), new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();
        scroll.Content = content;
        var bar = UiFixture.Rect(canvas.Transform, "Bar", new Vector2(250f, 0f), new Vector2(20f, 300f)).SceneObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;

        // In x, 0 is the left end; in y, 1 is the top end. The bar runs BottomToTop so that it
        // counts the same way, and its size is the visible share, 300 / 900.
        scroll.NormalizedPosition = new Vector2(0f, 1f);
        Host.Step();
        Assert.Equal(view.Rect.XMin, content.Rect.XMin, 3);
        Assert.Equal(view.Rect.YMax, content.Rect.YMax, 3);
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);
        Assert.Equal((1f, 1f / 3f), (bar.Value, bar.Size));
        // The item's centre is at x = 760 + 400 = 1160, exactly the view's right edge, so this hit
        // also relies on the edge counting as inside.
        Assert.NotNull(Runtime.Module<CanvasSystem>().HitTest(item.CanvasRect.Center));

        // Now the influence runs the other way: the bar is set and the content has to follow.
        bar.Value = 0f;
        Host.Step();
        Assert.Equal(view.Rect.YMin, content.Rect.YMin, 3);
        // Scrolled to the bottom, the top item lies above the viewport: clipped away from the pointer.
        Assert.Null(Runtime.Module<CanvasSystem>().HitTest(item.CanvasRect.Center));

        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(view.Rect.XMax, content.Rect.XMax, 3);
    }

    [Fact]
    public void A_row_scrolls_by_the_wheel_and_by_a_drag_that_starts_on_a_button_in_it_which_then_clicks_nothing()
    {
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Rect(canvas.Transform, "View", Vector2.Zero, new Vector2(400f, 100f));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = UiFixture.Rect(view, "Content", Vector2.Zero, new Vector2(1000f, 100f));
        scroll.Content = content;
        var clicks = new List<string>();
        // At the row's start the card stands 100 left of the view's centre.
        UiFixture.Button(content, "Card", new Vector2(-400f, 0f), new Vector2(100f, 100f), clicks);
        scroll.HorizontalNormalizedPosition = 0f;
        Host.Step();

        // Wheel down goes on along the row, wheel up back; the ends hold.
        Host.Scroll(UiFixture.At(0f, 0f), -1f);
        Host.Step();
        // The content can travel 1000 - 400 = 600, so one notch moves the position by WheelStep /
        // 600. The 20 notches further down must cover all 600 to get from one end to the other,
        // which needs a WheelStep of at least 30.
        Assert.Equal(scroll.WheelStep / 600f, scroll.HorizontalNormalizedPosition, 3);
        Host.Scroll(UiFixture.At(0f, 0f), -20f);
        Host.Step();
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Host.Scroll(UiFixture.At(0f, 0f), 20f);
        Host.Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);

        // A short press on the card clicks it; a long drag from it moves the row by the whole way and clicks nothing.
        Host.Click(UiFixture.At(-100f, 0f));
        Host.Step(3);
        Assert.Equal(["Card"], clicks);
        Host.PointerDown(UiFixture.At(-100f, 0f));
        Host.Step();
        // The drag comes as two moves, 10 and then 290, and both must count: 300 of the 600 gives
        // 0.5. If the first were swallowed while the drag is being recognised, the result would
        // fall short.
        Host.PointerMove(UiFixture.At(-110f, 0f));
        Host.Step();
        Host.PointerMove(UiFixture.At(-400f, 0f));
        Host.Step();
        Host.PointerUp();
        Host.Step(2);
        Assert.Equal(300f / 600f, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(["Card"], clicks);
    }

    [Fact]
    public void A_link_in_a_text_is_found_under_the_point_and_nowhere_else()
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Text", Vector2.Zero, new Vector2(1200f, 100f));
        var text = rect.SceneObject.AddComponent<Text>();
        text.Alignment = TextAlignment.MiddleLeft;
        text.Content = "Read the <link=policy><color=#33ccff>privacy policy</color></link> first";
        Host.Step();

        var line = Assert.Single(text.Lines);
        var linked = line.Segments.Single(s => s.Link == "policy");
        // Half a line height below Top is the middle of the line. Segment positions are relative
        // to their line, so line.X is added before ToCanvas turns the point into the canvas space
        // that FindLink takes.
        var y = line.Top - (text.LineHeight / 2f);
        Vector2 Canvas(float localX) => Vector2.Transform(new Vector2(localX, y), text.ToCanvas);

        Assert.Equal("policy", text.FindLink(Canvas(line.X + linked.X + (linked.Width / 2f))));
        Assert.Null(text.FindLink(Canvas(line.X + 2f)));
        Assert.Equal("privacy policy", linked.Text);
        Assert.Equal("Read the privacy policy first", RichText.Strip(text.Content));
    }

    [Fact]
    public void A_faded_group_dims_what_it_holds_and_a_group_that_blocks_raycasts_lets_clicks_through_to_what_is_beneath()
    {
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.Transform, "Beneath", Vector2.Zero, new Vector2(200f, 200f), clicks);
        var cover = UiFixture.Rect(canvas.Transform, "Cover", Vector2.Zero, new Vector2(400f, 400f));
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        var inner = UiFixture.Button(cover, "Over", Vector2.Zero, new Vector2(200f, 200f), clicks);
        group.Alpha = 0.5f;
        Host.Step();

        Assert.Equal(0.5f, inner.GetComponent<Image>()!.DrawColor.A, 3);
        // Both buttons lie under this point. While the group blocks raycasts, the one inside it
        // takes the click; with that switched off, the same click reaches the button beneath.
        Host.Click(UiFixture.At(0f, 0f));
        Host.Step(2);
        group.BlocksRaycasts = false;
        Host.Click(UiFixture.At(0f, 0f));
        Host.Step(2);

        Assert.Equal(["Over", "Beneath"], clicks);
    }

    [Fact]
    public void Auto_size_takes_the_largest_size_that_fits_up_to_its_maximum()
    {
        var canvas = UiFixture.Canvas();
        var rect = UiFixture.Rect(canvas.Transform, "Text", Vector2.Zero, new Vector2(300f, 100f));
        var text = rect.SceneObject.AddComponent<Text>();
        var fit = rect.SceneObject.AddComponent<TextAutoSize>();
        fit.MaxSize = 40f;
        text.Content = "Short";
        Host.Step();
        Assert.Equal(40f, text.FontSize);

        // The box stays 300 x 100, so the longer text has to shrink until its wrapped lines fit in
        // both height and width.
        text.Content = "A much longer question that cannot fit in one line at forty units";
        Host.Step();
        Assert.True(text.FontSize < 40f);
        Assert.True(text.PreferredHeight <= 100f);
        Assert.All(text.Lines, line => Assert.True(line.Width <= 300f));
    }
}
