/*
 * Draws circles and zigzags with a simulated mouse or finger and checks how many loops the
 * detector counts and when it reports the gesture as done. The detector is polled: a point goes to
 * Host.Input, the host steps one frame, and then IsGestureDone is asked. GestureCount is read
 * after such a call, so a new test should keep that order for each point it draws.
 */
using System.Numerics;
using Tovik.Engine;

namespace Tovik.Tests.Ui.Widgets;

public class CircleGestureDetectorTests : GameTest
{
    private static readonly Vector2 _centre = new(960f, 540f);

    [Fact]
    public void The_first_loop_is_counted_and_the_second_one_completes_the_gesture()
    {
        var detector = Make();

        var results = Draw(detector, Circle(turns: 1.5f));

        // Two loops are counted within one and a half turns, so a counted loop takes less than a
        // full turn; 1.2 turns give one.
        Assert.Equal(2, detector.GestureCount);
        // The gesture is reported on exactly one frame, not on each frame after it.
        Assert.Single(results, done => done);
    }

    [Fact]
    public void Releasing_the_button_forgets_the_loops_counted()
    {
        var detector = Make();
        Draw(detector, Circle(turns: 1.2f));
        Assert.Equal(1, detector.GestureCount);

        Host.Input.PointerUp();
        Host.Step();
        // The result is not needed; this call lets the detector see that the button is up and drop
        // its count.
        detector.IsGestureDone();

        Assert.Equal(0, detector.GestureCount);
    }

    [Fact]
    public void A_stroke_that_turns_back_fails_and_loses_the_loops_counted_so_far()
    {
        var detector = Make();
        Draw(detector, Circle(turns: 1.2f));
        Assert.Equal(1, detector.GestureCount);

        // Each step goes 30 units right and jumps 200 up or down, so the stroke keeps reversing.
        // The button stays pressed from the circle before, so it is the zigzag and not a release
        // that clears the count.
        var zigzag = Enumerable.Range(0, 20).Select(i => _centre + new Vector2(i * 30f, i % 2 == 0 ? 0f : 200f));
        var results = Draw(detector, zigzag, pressFirst: false);

        Assert.DoesNotContain(true, results);
        Assert.Equal(0, detector.GestureCount);
    }

    [Fact]
    public void Two_fingers_on_a_touch_screen_never_count_and_reset_the_loops()
    {
        var detector = Make();
        detector.UseTouch = true;
        var points = Circle(turns: 1.2f).ToList();
        Host.Input.TouchDown(0, points[0]);
        Host.Step();
        foreach (var point in points.Skip(1))
        {
            Host.Input.TouchMove(0, point);
            Host.Step();
            detector.IsGestureDone();
        }

        Assert.Equal(1, detector.GestureCount);

        // The second finger rests in the centre while the first draws 2.2 turns, more than enough
        // to finish the gesture alone.
        Host.Input.TouchDown(1, _centre);
        var results = new List<bool>();
        foreach (var point in Circle(turns: 2.2f))
        {
            Host.Input.TouchMove(0, point);
            Host.Step();
            results.Add(detector.IsGestureDone());
        }

        Assert.DoesNotContain(true, results);
        Assert.Equal(0, detector.GestureCount);
    }

    private CircleGestureDetector Make() => new SceneObject("Gesture").AddComponent<CircleGestureDetector>();

    /// <summary>
    /// Returns one result for each point. With pressFirst false the first point is a move too,
    /// which continues the stroke already begun.
    /// </summary>
    private List<bool> Draw(CircleGestureDetector detector, IEnumerable<Vector2> points, bool pressFirst = true)
    {
        var results = new List<bool>();
        foreach (var point in points)
        {
            if (pressFirst)
            {
                Host.Input.PointerDown(point);
                pressFirst = false;
            }
            else
            {
                Host.Input.PointerMove(point);
            }

            Host.Step();
            results.Add(detector.IsGestureDone());
        }

        return results;
    }

    // 72 points a turn on a radius of 200 canvas units: about 17 units apart.
    private static IEnumerable<Vector2> Circle(float turns)
    {
        // The fraction is cut off and both ends are drawn: 1.5 turns give 108 steps and 109
        // points, 1.2 turns give 86 steps and 87 points.
        var count = (int)(turns * 72);
        for (var i = 0; i <= count; i++)
        {
            var angle = i * MathF.Tau / 72f;
            yield return _centre + (200f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }
}
