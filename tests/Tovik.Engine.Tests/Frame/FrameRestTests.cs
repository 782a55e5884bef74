/*
 * Checks that the loop leaves out drawing while nothing visible changes, and draws again as soon
 * as something does. The constructor builds a canvas with an image, text, button and animator,
 * plus a sprite under a camera, and runs two frames so that the tests start at rest. Two counters
 * tell the cases apart: the one in DrawSystems stands still on a skipped frame, while the one in
 * RenderSystems keeps counting. Tests note the draw count, make a change, step, and compare the
 * difference.
 */
using System.Collections;
using System.Numerics;
using Tovik.Engine.Animation;
using Tovik.Engine.Tests.UI;
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.Frame;

public sealed class FrameRestTests : EngineTest
{
    private readonly Counter _draws = new();
    private readonly Counter _sound = new();
    private readonly Image _image;
    private readonly Text _text;
    private readonly Button _button;
    private readonly Animator _animator;
    private readonly SpriteRenderer _sprite;

    public FrameRestTests()
    {
        Runtime.Loop.DrawSystems.Add(_draws);
        Runtime.Loop.RenderSystems.Add(_sound);
        var canvas = UiFixture.Canvas();
        _image = UiFixture.Rect(canvas.Transform, "Picture", new Vector2(-300f, 0f), new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();
        _text = UiFixture.Rect(canvas.Transform, "Label", new Vector2(300f, 0f), new Vector2(400f, 100f)).SceneObject.AddComponent<Text>();
        _text.Content = "0";
        _button = UiFixture.Button(canvas.Transform, "Play", Vector2.Zero, new Vector2(200f, 100f), []);
        var body = UiFixture.Rect(canvas.Transform, "Body", new Vector2(0f, 300f), new Vector2(50f, 50f));
        body.SceneObject.AddComponent<Image>();
        _animator = canvas.SceneObject.AddComponent<Animator>();
        // Nothing moves in Idle. The trigger scales Body from 1 to 2 over half a second, which is
        // 30 default frames.
        _animator.Controller = new AnimatorController().AddTrigger("grow").AddState("Idle")
            .AddState("Grow", new AnimationClip("Grow").Scale("Body", Vector3.One, new Vector3(2f, 2f, 1f), 0f, 0.5f))
            .OnTrigger("grow", "Grow");
        _ = new SceneObject("Main Camera").AddComponent<Camera>();
        _sprite = new SceneObject("Clay").AddComponent<SpriteRenderer>();
        _sprite.Picture = new Picture("Clay", "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'><rect width='40' height='20'/></svg>");
        Host.Step(2);
    }

    /// <summary>
    /// Each name needs a case in the switch below; a name without one would change nothing and fail
    /// the first LastFrameDrawn check.
    /// </summary>
    public static TheoryData<string> Changes => ["click", "tween", "text", "colour", "sprite", "window", "hidden"];

    [Fact]
    public void An_unchanged_frame_is_not_drawn_but_everything_else_in_it_runs()
    {
        // Has an Update but nothing to show, so it proves that running components alone do not
        // cause a draw.
        var updates = new SceneObject("Ticker").AddComponent<Ticker>();
        var draws = _draws.Runs;
        var sound = _sound.Runs;
        var skipped = Rest.FramesSkipped;

        Host.Step(30);

        Assert.Equal(draws, _draws.Runs);
        Assert.Equal(skipped + 30, Rest.FramesSkipped);
        Assert.Equal(sound + 30, _sound.Runs);
        Assert.Equal(30, updates.Count);
        Assert.False(Rest.LastFrameDrawn);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whatever_changes_what_the_frame_shows_draws_that_frame_and_then_it_rests_again(string change)
    {
        var before = _draws.Runs;

        switch (change)
        {
            case "click":
                // The pressed tint shows; letting go shows the normal one again.
                Host.PointerDown(UiFixture.At(0f, 0f));
                // The press needs a frame of its own, or the release would come before the pressed
                // state was ever shown.
                Host.Step();
                Host.PointerUp();
                break;
            case "tween":
                _animator.SetTrigger("grow");
                break;
            case "text":
                _text.Content = "10";
                break;
            case "colour":
                _image.Color = new Color(1f, 0f, 0f);
                break;
            case "sprite":
                _sprite.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
                break;
            case "window":
                CanvasSystem.Of(Runtime).WindowSize = new Vector2(1280f, 720f);
                break;
            case "hidden":
                _button.SceneObject.SetActive(false);
                break;
        }

        Host.Step();
        Assert.True(Rest.LastFrameDrawn);
        // One second outlasts the half second tween, so even that case must be at rest again.
        Host.StepSeconds(1f);

        Assert.True(_draws.Runs > before);
        Assert.False(Rest.LastFrameDrawn);
        var settled = _draws.Runs;
        Host.Step(10);
        Assert.Equal(settled, _draws.Runs);
    }

    [Fact]
    public void A_tween_draws_every_frame_it_moves_and_a_scheduled_change_wakes_exactly_its_frame()
    {
        _animator.SetTrigger("grow");
        var before = _draws.Runs;
        Host.Step(30);
        Assert.Equal(before + 30, _draws.Runs);
        Host.Step(30);
        // The tween has used up its 30 frames, so the second half may add at most two more draws
        // before rest.
        Assert.InRange(_draws.Runs - before, 30, 32);

        before = _draws.Runs;
        _button.StartRoutine(ShowLater(_text, 0.5f));
        // Waiting does not draw: the routine is due after 0.5 seconds, so frames 1 to 29 stay at
        // rest and frame 30 shows the new text.
        Host.Step(29);
        Assert.Equal(before, _draws.Runs);
        Host.Step(1);
        Assert.True(Rest.LastFrameDrawn);
        Host.Step(20);
        // Just one draw for the changed text, none in the 20 frames after it.
        Assert.Equal(before + 1, _draws.Runs);
    }

    [Fact]
    public void A_held_rest_and_an_outside_ask_draw_frames_the_scene_does_not_change()
    {
        var before = _draws.Runs;
        Rest.KeepDrawing = true;
        Host.Step(20);
        Assert.Equal(before + 20, _draws.Runs);

        // The first frame after the hold is drawn to compare the next ones with; then it rests.
        Rest.KeepDrawing = false;
        Host.Step(5);
        // 20 held frames and one more for comparison make 21; the remaining four of these five are
        // skipped.
        Assert.Equal(before + 21, _draws.Runs);
        Rest.DrawNextFrame();
        Host.Step();
        Assert.True(Rest.LastFrameDrawn);
        Host.Step();
        Assert.False(Rest.LastFrameDrawn);
        // The explicit request adds a single draw, 21 + 1 = 22, and does not hold the loop awake.
        Assert.Equal(before + 22, _draws.Runs);
    }

    private FrameRest Rest => Runtime.Loop.Rest;

    private static IEnumerator ShowLater(Text text, float seconds)
    {
        yield return Wait.Seconds(seconds);
        text.Content = "later";
    }

    private sealed class Counter : IFrameSystem
    {
        public int Runs { get; private set; }

        public void Run() => Runs++;
    }

    private sealed class Ticker : Component
    {
        public int Count { get; private set; }

        protected override void Update() => Count++;
    }
}
