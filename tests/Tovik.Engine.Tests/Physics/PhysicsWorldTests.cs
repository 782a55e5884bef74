/*
 * Checks body motion, trigger events and shape overlap in the physics world. The motion and
 * trigger tests build scene objects, let Host.Step run frames that drive the fixed physics steps,
 * and then read positions or the events a TriggerLog gathered. HideOnExit changes the scene from
 * inside an exit callback to test reentrancy. The overlap test needs no frames, since it calls
 * Shape2D directly.
 */
using System.Numerics;
using Tovik.Engine.Physics;

namespace Tovik.Engine.Tests.Physics;

public sealed class PhysicsWorldTests : EngineTest
{
    [Fact]
    public void A_body_falls_on_the_exact_parabola_and_gravity_off_keeps_its_velocity()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -6, 0);
        var falling = new SceneObject("falling").AddComponent<Rigidbody3D>();
        falling.Velocity = new Vector3(3, 9, 0);
        var drifting = new SceneObject("drifting").AddComponent<Rigidbody3D>();
        drifting.UseGravity = false;
        drifting.Velocity = new Vector3(1, 2, 0);

        Host.Step(60, 1f / 60);

        // Sixty frames of 1/60 s make one second, which is 50 physics steps of 0.02 s. The body
        // should then be at x = 3 and y = 9 - 3 = 6. Adding gravity to the velocity before each
        // move would end near 5.94, far outside the tolerance, so the integration has to be exact.
        var t = 50 * 0.02f;
        Assert.Equal(3 * t, falling.Position.X, 0.001f);
        Assert.Equal(9 * t - 3 * t * t, falling.Position.Y, 0.001f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0) * t, drifting.Position) < 0.001f);
        Assert.Equal(2f, drifting.Velocity.Y);
    }

    [Fact]
    public void A_mover_passing_a_zone_reports_one_enter_and_one_exit_to_both_sides_and_parents()
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var mover = new SceneObject("mover");
        var child = new SceneObject("shape", parent: mover.Transform);
        child.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var moverLog = mover.AddComponent<TriggerLog>();
        var body = mover.AddComponent<Rigidbody3D>();
        body.UseGravity = false;
        body.Position = new Vector3(-3, 0, 0);
        body.Velocity = new Vector3(5, 0, 0);

        // In 1.5 s the body goes from x = -3 to 4.5. The circle touches the box between -1.25 and
        // 1.25, so it enters and leaves within the run. The collider sits on a child, yet the log
        // on the parent that holds the body must get the events too.
        Host.Step(90, 1f / 60);

        Assert.Equal(["enter shape", "exit shape"], zoneLog.Events);
        Assert.Equal(["enter zone", "exit zone"], moverLog.Events);
    }

    [Fact]
    public void Hiding_a_collider_inside_a_zone_reports_its_exit()
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<CircleCollider2D>().Radius = 1;
        var log = zone.AddComponent<TriggerLog>();
        var thing = new SceneObject("thing");
        thing.AddComponent<CircleCollider2D>();
        Host.Step(3);

        thing.SetActive(false);
        Host.Step(3);

        Assert.Equal(["enter thing", "exit thing"], log.Events);
    }

    [Fact]
    public void An_exit_handler_that_hides_another_collider_still_reports_every_exit_once()
    {
        var zones = new[] { new SceneObject("zone1"), new SceneObject("zone2") };
        foreach (var zone in zones)
        {
            zone.AddComponent<CircleCollider2D>().Radius = 1;
        }
        var logs = zones.Select(zone => zone.AddComponent<TriggerLog>()).ToArray();
        var b = new SceneObject("b");
        b.AddComponent<CircleCollider2D>();
        var a = new SceneObject("a");
        a.AddComponent<CircleCollider2D>();
        a.AddComponent<HideOnExit>().Target = b;
        Host.Step(3);

        // Hiding a reports its exits, and the first one makes HideOnExit hide b while the exits of
        // a are still being delivered. The nested round must neither lose nor repeat an event. No
        // step follows, so the exits have to arrive within SetActive itself.
        a.SetActive(false);

        foreach (var log in logs)
        {
            Assert.Equal(1, log.Events.Count(e => e == "exit a"));
            Assert.Equal(1, log.Events.Count(e => e == "exit b"));
        }
    }

    /// <summary>
    /// Size is a radius for circles and a full edge length for boxes. In the fifth row the box's
    /// near edge is at 0.9, inside radius 1. In the last its corner is at (0.8, 0.8), about 1.13
    /// away, so the shapes miss although their bounds overlap.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 1, true, 1.9f, 0, 1, true)]
    [InlineData(true, 0, 0, 1, true, 2.1f, 0, 1, false)]
    [InlineData(false, 0, 0, 2, false, 1.9f, 1.9f, 2, true)]
    [InlineData(false, 0, 0, 2, false, 2.1f, 0, 2, false)]
    [InlineData(true, 0, 0, 1, false, 1.9f, 0, 2, true)]
    [InlineData(true, 0, 0, 1, false, 1.8f, 1.8f, 2, false)]
    public void Shapes_overlap_when_they_touch(bool aCircle, float ax, float ay, float aSize, bool bCircle, float bx, float by, float bSize, bool overlap)
    {
        Shape2D Make(bool circle, float x, float y, float size) =>
            circle ? Shape2D.Circle(new Vector2(x, y), size) : Shape2D.Box(new Vector2(x, y), new Vector2(size, size));

        var a = Make(aCircle, ax, ay, aSize);
        var b = Make(bCircle, bx, by, bSize);

        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    private sealed class HideOnExit : Component
    {
        public SceneObject? Target { get; set; }

        protected override void OnTriggerExit2D(Collider2D other) => Target?.SetActive(false);
    }

    private sealed class TriggerLog : Component
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Records the name of the collider's own object, so a collider on a child shows up as the
        /// child and not as its parent.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);

        protected override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }
}
