/*
 * Checks how key, pointer and touch input turns into per-frame state. The tests queue input on
 * Host, which takes effect when Host.Step runs a frame, and then read the result back from the
 * engine, so the step has to sit between the two. One test swaps the input backend for QuickTap,
 * which writes into the polled frame directly and so reaches a case that Host.Tap spreads over two
 * frames.
 */
using System.Numerics;

namespace Tovik.Engine.Tests.Input;

public sealed class InputStateTests : EngineTest
{
    [Fact]
    public void A_tap_is_down_for_one_frame_then_up_on_the_next()
    {
        var state = Runtime.Input;
        // A tap is two changes to one key, and they take a frame each: down and held in the first,
        // only up in the second, nothing in the third.
        Host.Tap(Key.Confirm);

        Host.Step();
        Assert.Equal((true, true, false), (state.GetKeyDown(Key.Confirm), state.GetKey(Key.Confirm), state.GetKeyUp(Key.Confirm)));
        Host.Step();
        Assert.Equal((false, false, true), (state.GetKeyDown(Key.Confirm), state.GetKey(Key.Confirm), state.GetKeyUp(Key.Confirm)));
        Host.Step();
        Assert.False(state.GetKeyUp(Key.Confirm));
    }

    [Fact]
    public void A_held_key_is_down_only_in_its_first_frame()
    {
        Host.Press(Key.Left);
        Host.Step();
        Assert.True(Engine.Input.GetKeyDown(Key.Left));
        Host.Step(3);
        Assert.True(Engine.Input.GetKey(Key.Left));
        Assert.False(Engine.Input.GetKeyDown(Key.Left));
    }

    /// <summary>
    /// Up adds 1 and Down subtracts 1, so holding both gives 0 instead of letting the later key
    /// win. An unknown axis name throws rather than reading as 0.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f)]
    [InlineData(new[] { Key.Up }, 1f)]
    [InlineData(new[] { Key.Down }, -1f)]
    [InlineData(new[] { Key.Up, Key.Down }, 0f)]
    public void The_vertical_axis_follows_up_and_down(Key[] held, float expected)
    {
        foreach (var key in held)
        {
            Host.Press(key);
        }

        Host.Step();
        Assert.Equal(expected, Engine.Input.GetAxis("Vertical"));
        Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Jump"));
    }

    [Fact]
    public void A_click_presses_and_releases_the_pointer_where_it_was_given()
    {
        Host.Click(new Vector2(300f, 200f));

        Host.Step();
        Assert.True(Engine.Input.GetPointerDown());
        Assert.Equal(new Vector2(300f, 200f), Engine.Input.PointerPosition);
        Host.Step();
        Assert.True(Engine.Input.GetPointerUp());
        Assert.False(Engine.Input.GetPointer());
        Assert.Equal(new Vector2(300f, 200f), Engine.Input.PointerPosition);
    }

    [Fact]
    public void Touch_phases_follow_each_finger_from_began_to_ended()
    {
        var phases = new List<string>();
        void Record()
        {
            Host.Step();
            phases.Add(string.Join(",", Engine.Input.Touches.Select(t => $"{t.FingerId}{t.Phase}")));
        }

        Host.Input.TouchDown(0, new Vector2(10f, 10f));
        Record();
        Host.Input.TouchDown(1, new Vector2(50f, 50f));
        Record();
        Host.Input.TouchMove(0, new Vector2(20f, 10f));
        Host.Input.TouchUp(1);
        Record();
        Host.Input.TouchUp(0);
        Record();
        Record();

        // Finger 0 has no event in the second frame, so it reads Stationary while finger 1 begins.
        // An ended touch is listed for one frame and then drops out, which leaves the fifth frame
        // with no entries.
        Assert.Equal(["0Began", "0Stationary,1Began", "0Moved,1Ended", "0Ended", ""], phases);
    }

    [Fact]
    public void Changes_to_different_keys_land_together_and_a_second_change_to_one_key_waits_a_frame()
    {
        Host.Tap(Key.A);
        Host.Press(Key.B);
        Host.Tap(Key.C);

        // The queue keeps its order. The release of A is a second change to A, so it waits, and B
        // and C wait behind it. The second frame then takes A up, B down and C down, and the
        // release of C is left for the third.
        Host.Step();
        Assert.Equal((true, false, false), (Engine.Input.GetKeyDown(Key.A), Engine.Input.GetKey(Key.B), Engine.Input.GetKey(Key.C)));
        Host.Step();
        Assert.Equal((true, true, true), (Engine.Input.GetKeyUp(Key.A), Engine.Input.GetKeyDown(Key.B), Engine.Input.GetKeyDown(Key.C)));
        Host.Step();
        Assert.True(Engine.Input.GetKeyUp(Key.C));
    }

    [Fact]
    public void A_press_and_release_between_two_polls_still_counts_as_down_and_up()
    {
        Runtime.Input.Backend = new QuickTap();
        Host.Step();

        Assert.True(Engine.Input.GetKeyDown(Key.Back));
        Assert.True(Engine.Input.GetKeyUp(Key.Back));
        Assert.False(Engine.Input.GetKey(Key.Back));
    }

    private sealed class QuickTap : IInputBackend
    {
        public void Poll(InputFrame frame)
        {
            frame.MarkPressed(Key.Back);
            frame.MarkReleased(Key.Back);
        }
    }
}
