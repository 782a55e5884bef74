/*
 * Checks how scene loads are held, activated, awaited and failed. The constructor registers two
 * scenes whose builders place a Probe, loads the first and clears the trace, so a test starts in
 * "First" with an empty log. A load only moves forward while Host.Step runs. The tests therefore
 * request it, step, and then compare the active scene, the load operation and the hook order in
 * the shared trace.
 */
namespace Tovik.Engine.Tests.Scenes;

public sealed class SceneLoadTests : EngineTest
{
    private readonly List<string> _trace = [];

    public SceneLoadTests()
    {
        Engine.Scenes.Register(0, "First", () => Probe.On(new SceneObject("first"), _trace));
        Engine.Scenes.Register(1, "Second", () => Probe.On(new SceneObject("second"), _trace));
        Engine.Scenes.Load(0);
        Host.Step();
        _trace.Clear();
    }

    [Fact]
    public void A_held_load_waits_at_0_9_until_allowed_then_swaps_scenes_and_keeps_persistent_objects()
    {
        var kept = new SceneObject("kept");
        Probe.On(kept, _trace);
        kept.MarkPersistent();
        var child = new SceneObject("kept child", parent: kept.Transform);
        // Drops the hooks of the setup, so that a later "kept:OnDisable" could only come from the
        // scene swap.
        _trace.Clear();

        var load = Engine.Scenes.LoadAsync(1, allowActivation: false);
        Assert.Equal(0f, load.Progress);
        // Thirty frames are far more than the load needs, so 0.9 is where it is held and not a
        // value in passing. The second scene's builder must not have run yet.
        Host.Step(30);

        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("First", Engine.Scenes.ActiveScene.Name);
        Assert.DoesNotContain("second:Awake", _trace);

        load.AllowActivation = true;
        Host.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Second", Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, Engine.Scenes.ActiveScene.BuildIndex);
        // IndexOf gives -1 for a missing entry, which would pass the order check below, so
        // presence is checked first.
        Assert.Contains("first:OnDestroy", _trace);
        Assert.True(_trace.IndexOf("first:OnDestroy") < _trace.IndexOf("second:Awake"));
        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // The child was never marked itself and takes persistence from its parent.
        Assert.True(child.IsPersistent);
        Assert.DoesNotContain("kept:OnDisable", _trace);
    }

    [Fact]
    public void An_object_made_while_the_old_scene_is_destroyed_lives_on_in_the_new_scene()
    {
        new SceneObject("leaver").AddComponent<LeavesSomething>().Trace = _trace;

        Engine.Scenes.Load(1);
        // The leaver's OnDestroy creates the object in the middle of the swap. It must be carried
        // into the new scene, and the second frame gives it time for an Update.
        Host.Step(2);

        var left = Assert.Single(SceneObject.FindAll<Probe>(), p => p.Name == "left behind");
        Assert.Equal("Second", left.SceneObject.Scene.Name);
        Assert.Contains("left behind:Update", _trace);
    }

    [Fact]
    public void A_routine_can_wait_for_a_load_and_async_code_can_await_it()
    {
        var waiter = new SceneObject("waiter");
        // Without this the swap would destroy the owner, and its routine would stop before it
        // could resume.
        waiter.MarkPersistent();
        var owner = waiter.AddComponent<Owner>();
        var load = Engine.Scenes.LoadAsync(1);
        var resumedInRoutine = -1;
        owner.StartRoutine(WaitFor(load, () => resumedInRoutine = Time.FrameCount));
        var awaited = false;
        _ = Await(load, () => awaited = true);

        Host.Step(3);

        Assert.True(load.IsDone);
        Assert.True(resumedInRoutine > 0);
        Assert.True(awaited);
    }

    [Fact]
    public void An_unknown_build_index_is_refused_and_a_failing_builder_fails_the_load()
    {
        // A bad index fails at the call and not later through the operation.
        Assert.Throws<ArgumentException>(() => Engine.Scenes.LoadAsync(7));

        Engine.Scenes.Register(2, "Broken", () =>
        {
            _ = new SceneObject("half built");
            throw new InvalidDataException("missing art");
        });
        var load = Engine.Scenes.LoadAsync(2);

        // A builder that throws halfway fails the frame and the load's Completion, and the old
        // scene stays active.
        Assert.Throws<InvalidOperationException>(() => Host.Step());
        Assert.True(load.Completion.IsFaulted);
        Assert.Equal("First", Engine.Scenes.ActiveScene.Name);
    }

    private static System.Collections.IEnumerator WaitFor(SceneLoadOperation load, Action done)
    {
        yield return load;
        done();
    }

    private static async Task Await(SceneLoadOperation load, Action done)
    {
        await load.Completion;
        done();
    }

    private sealed class Owner : Component
    {
    }

    private sealed class LeavesSomething : Component
    {
        public List<string> Trace { get; set; } = [];

        protected override void OnDestroy() => Probe.On(new SceneObject("left behind"), Trace);
    }
}
