/*
 * Exercises the animator as game code uses it: a controller is built from parameters, states,
 * clips and transitions, then Make puts it on a small object tree. Setting a parameter evaluates
 * transitions within the call, while host steps advance the clip, move the bound objects and raise
 * events. Most expected numbers are linear interpolation at the summed step time. Step counts and
 * clip times therefore belong together and must be changed together.
 */
using System.Numerics;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    [Fact]
    public void A_trigger_moves_at_once_and_stays_pending_until_a_transition_takes_it()
    {
        var controller = new AnimatorController()
            .AddTrigger("open").AddTrigger("close")
            .AddState("Closed").AddState("Open")
            .AddTransition(new AnimatorTransition("Closed", "Open", AnimatorCondition.Trigger("open")))
            .AddTransition(new AnimatorTransition("Open", "Closed", AnimatorCondition.Trigger("close")));
        var animator = Make(controller);

        // Closed has no transition on "close", so the trigger is kept and not lost.
        animator.SetTrigger("close");
        Assert.Equal("Closed", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("close"));

        // Entering Open takes the waiting "close" straight away.
        animator.SetTrigger("open");
        // The animator is back in Closed after two transitions inside one SetTrigger call, with no
        // frame stepped; each transition used up its own trigger.
        Assert.Equal("Closed", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("open"));
        Assert.False(animator.IsTriggerSet("close"));
    }

    [Fact]
    public void Clip_tweens_run_on_frame_time_and_raise_their_events_once_at_their_times()
    {
        // The scale runs from 0 to 1 s and the move from 0.5 to 1 s. A null start value means the
        // tween begins at whatever the object has.
        var clip = new AnimationClip("Grow")
            .Scale("Body", Vector3.Zero, Vector3.One, 0f, 1f)
            .Position("Body", null, new Vector3(10f, 0f, 0f), 0.5f, 0.5f)
            .AddEvent(0.5f, "Half")
            .AddEvent(1f, "End", "done");
        var animator = Make(new AnimatorController().AddTrigger("go").AddState("Idle").AddState("Grow", clip).OnTrigger("go", "Grow"));
        var body = animator.Transform.Find("Body")!;
        var heard = new List<(string, float)>();
        animator.EventRaised += e => heard.Add((e.Name, animator.StateTime));

        animator.SetTrigger("go");
        // The clip's first values are applied by SetTrigger itself, so no frame shows the body at
        // its old scale.
        Assert.Equal(Vector3.Zero, body.LocalScale);
        // Half a second in, the scale is halfway and the move is only about to begin.
        Host.Step(5, 0.1f);
        Assert.Equal(0.5f, body.LocalScale.X, 4);
        Assert.Equal(0f, body.LocalPosition.X, 4);
        // Reaches 1.5 s, past the clip's end: values rest at their targets, events are not
        // repeated and playing stops.
        Host.Step(10, 0.1f);

        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.Equal(10f, body.LocalPosition.X, 4);
        Assert.Equal(["Half", "End"], heard.Select(h => h.Item1));
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Events_reach_the_receivers_on_the_animators_object()
    {
        var clip = new AnimationClip("Blink").AddEvent(0.1f, "Sync");
        // A null source lets the transition start from any state. The second write finds the
        // animator still in Blink, so without CanTransitionToSelf "Sync" would be heard once.
        var animator = Make(new AnimatorController().AddInteger("Event").AddState("Idle").AddState("Blink", clip)
            .AddTransition(new AnimatorTransition(null, "Blink", AnimatorCondition.IntEquals("Event", 1)) { CanTransitionToSelf = true }));
        var receiver = animator.SceneObject.AddComponent<Receiver>();

        animator.SetInteger("Event", 1);
        Host.Step(10);
        animator.SetInteger("Event", 1);
        Host.Step(10);

        Assert.Equal(["Sync", "Sync"], receiver.Heard);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Writing_the_same_value_again_restarts_a_state_only_when_the_transition_allows_it(bool toSelf, int entries)
    {
        // An event at time 0 fires on each entry, so counting it counts entries.
        var clip = new AnimationClip("Show").AddEvent(0f, "Entered");
        var animator = Make(new AnimatorController().AddInteger("Event").AddState("Idle").AddState("Show", clip)
            .AddTransition(new AnimatorTransition(null, "Show", AnimatorCondition.IntEquals("Event", 1)) { CanTransitionToSelf = toSelf }));
        var count = 0;
        animator.EventRaised += _ => count++;

        animator.SetInteger("Event", 1);
        Host.Step(2);
        // The integer already holds 1, so it is the write that asks again. The parameter also
        // stays 1 through the steps, yet the self transition gives exactly two entries: a value
        // left standing does not restart the state every frame.
        animator.SetInteger("Event", 1);
        Host.Step(2);

        Assert.Equal(entries, count);
    }

    [Fact]
    public void A_fade_from_the_current_value_continues_where_an_interrupted_one_stopped()
    {
        // The empty path addresses the animator's own object, where the CanvasGroup is added. "In"
        // has a fixed start of 0, while "Out" starts from the alpha it finds.
        var show = new AnimationClip("In").Alpha(string.Empty, 0f, 1f, 0f, 1f);
        var hide = new AnimationClip("Out").Alpha(string.Empty, null, 0f, 0f, 1f);
        var animator = Make(new AnimatorController().AddInteger("Event").AddState("Hidden").AddState("In", show).AddState("Out", hide)
            .AddTransition(new AnimatorTransition(null, "In", AnimatorCondition.IntEquals("Event", 1)))
            .AddTransition(new AnimatorTransition(null, "Out", AnimatorCondition.IntEquals("Event", -1))));
        var group = animator.SceneObject.AddComponent<CanvasGroup>();

        animator.SetInteger("Event", 1);
        Host.Step(4, 0.1f);
        Assert.Equal(0.4f, group.Alpha, 4);
        animator.SetInteger("Event", -1);
        // Switching must not jump to 1, the value a finished fade-in would have left. From 0.4,
        // half of the one-second fade-out leaves 0.4 * 0.5 = 0.2.
        Assert.Equal(0.4f, group.Alpha, 4);
        Host.Step(5, 0.1f);

        Assert.Equal(0.2f, group.Alpha, 4);
    }

    [Fact]
    public void A_state_played_again_starts_from_where_its_objects_are_now_and_binds_an_object_put_in_place_of_another()
    {
        var clip = new AnimationClip("Pop")
            .Position("Body", null, new Vector3(10f, 0f, 0f), 0f, 1f)
            .Alpha("Body", null, 0f, 0f, 1f)
            .SetActive("Body/Spark", 0.5f, false);
        var animator = Make(new AnimatorController().AddTrigger("pop").AddState("Idle").AddState("Pop", clip).OnTrigger("pop", "Pop"));
        var body = animator.Transform.Find("Body")!;
        var group = body.SceneObject.AddComponent<CanvasGroup>();
        var spark = new SceneObject("Spark", parent: body);
        animator.SetTrigger("pop");
        Host.Step(10, 0.1f);
        Assert.Equal(10f, body.LocalPosition.X, 4);
        Assert.False(spark.ActiveSelf);

        // Everything the first run changed is moved elsewhere, so start values remembered from
        // that run would show up as wrong results.
        body.LocalPosition = new Vector3(-10f, 0f, 0f);
        group.Alpha = 1f;
        spark.SetActive(true);
        animator.SetTrigger("pop");
        // At 0.4 s the position is -10 + 0.4 * 20 = -2 and the alpha 1 - 0.4 = 0.6. The spark is
        // switched off only once 0.5 s is passed, two steps later.
        Host.Step(4, 0.1f);
        Assert.Equal(-2f, body.LocalPosition.X, 4);
        Assert.Equal(0.6f, group.Alpha, 4);
        Assert.True(spark.ActiveSelf);
        Host.Step(2, 0.1f);
        Assert.False(spark.ActiveSelf);

        // Renaming the old body makes the path "Body" lead to the new object, so the next play has
        // to look its targets up again. The new object has no Spark child, and the clip plays
        // without it.
        body.SceneObject.Name = "Old";
        var fresh = new SceneObject("Body", parent: animator.Transform);
        var freshGroup = fresh.AddComponent<CanvasGroup>();
        animator.SetTrigger("pop");
        Host.Step(5, 0.1f);

        Assert.Equal(5f, fresh.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, freshGroup.Alpha, 4);
        // The old body stays where the second run left it at 0.6 s: -10 + 0.6 * 20 = 2.
        Assert.Equal(2f, body.LocalPosition.X, 4);
    }

    [Fact]
    public void An_override_plays_in_place_of_the_clip_of_that_name_and_a_looping_clip_raises_its_events_every_lap()
    {
        // These clips have no tweens, so WithLength sets the lap.
        var walk = new AnimationClip("Walk", loop: true).WithLength(1f).AddEvent(0.5f, "Step");
        var limp = new AnimationClip("Limp", loop: true).WithLength(0.5f).AddEvent(0.25f, "Drag");
        var animator = Make(new AnimatorController().AddState("Walk", walk));
        var heard = new List<string>();
        animator.EventRaised += e => heard.Add(e.Name);

        // Two seconds make two laps of Walk, with events at 0.5 and 1.5 s. The override then takes
        // effect in the running state, and one second holds two half-second laps of Limp.
        Host.Step(20, 0.1f);
        animator.OverrideClip("Walk", limp);
        Host.Step(10, 0.1f);

        Assert.Equal(["Step", "Step", "Drag", "Drag"], heard);
    }

    [Fact]
    public void A_state_with_a_next_state_moves_on_when_its_clip_ends_and_unscaled_animators_run_while_paused()
    {
        var flash = new AnimationClip("Flash").WithLength(0.3f);
        var animator = Make(new AnimatorController().AddTrigger("hit").AddState("Idle").AddState("Flash", flash, next: "Idle").OnTrigger("hit", "Flash"));
        animator.UseUnscaledTime = true;
        // With the scale at 0 ordinary game time stands still, so only unscaled time can carry
        // Flash past its 0.3 s: still there at 0.2 s, gone at 0.4 s.
        Time.TimeScale = 0f;

        animator.SetTrigger("hit");
        Host.Step(2, 0.1f);
        Assert.Equal("Flash", animator.CurrentState);
        Host.Step(2, 0.1f);

        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Unknown_parameters_and_transitions_to_unknown_states_are_refused()
    {
        // The controller throws as soon as a transition names an unknown state or parameter, so a
        // wiring mistake shows while building.
        var controller = new AnimatorController().AddState("Idle");
        Assert.Throws<ArgumentException>(() => controller.AddTransition(new AnimatorTransition(null, "Nowhere")));
        Assert.Throws<ArgumentException>(() => controller.AddTransition(new AnimatorTransition(null, "Idle", AnimatorCondition.Trigger("missing"))));

        var animator = Make(controller);
        // At run time an unknown name is tolerated: the write is ignored and reading gives 0.
        animator.SetInteger("missing", 3);
        Assert.Equal(0, animator.GetInteger("missing"));
    }

    /// <summary>
    /// Builds Root with a child Body, the name the clip paths use. The animator begins in the first
    /// state added to the controller.
    /// </summary>
    private static Animator Make(AnimatorController controller)
    {
        var root = new SceneObject("Root");
        _ = new SceneObject("Body", parent: root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<string> Heard { get; } = [];

        public void OnAnimationEvent(AnimationEvent animationEvent) => Heard.Add(animationEvent.Name);
    }
}
