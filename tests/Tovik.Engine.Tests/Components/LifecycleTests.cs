/*
 * Pins down when component hooks run, by comparing a shared trace of "label:hook" entries with the
 * exact expected order. Probe components write to the trace as objects are created, switched,
 * destroyed and stepped. Awake and OnEnable come at once for an active object outside a build
 * scope, while Start, Update and the work of Destroy wait for a frame. Tests that look at one
 * frame only clear the trace first.
 */
namespace Tovik.Engine.Tests.Components;

public sealed class LifecycleTests : EngineTest
{
    private readonly List<string> _trace = [];

    [Fact]
    public void Hooks_follow_creation_activation_and_destruction()
    {
        var obj = new SceneObject("a");
        Probe.On(obj, _trace);
        Host.Step();
        obj.SetActive(false);
        // Switching off and on between frames runs OnDisable and OnEnable at once, but not a
        // second Start.
        obj.SetActive(true);
        Host.Step();
        // Destroy only marks the object here: it gets one more Update in the next frame, and
        // OnDisable and OnDestroy follow that.
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Host.Step();

        Assert.Equal(
            ["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:OnDisable", "a:OnEnable", "a:Update", "a:Update", "a:OnDisable", "a:OnDestroy"],
            _trace);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void An_object_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var maker = Probe.On(new SceneObject("maker"), _trace);
        maker.OnUpdate = _ =>
        {
            // Cleared first so that only one object is made; otherwise each later frame would add
            // another.
            maker.OnUpdate = null;
            Probe.On(new SceneObject("made"), _trace);
        };
        Host.Step();
        Assert.Equal(["maker:Awake", "maker:OnEnable", "maker:Start", "maker:Update", "made:Awake", "made:OnEnable"], _trace);

        _trace.Clear();
        Host.Step();
        // The new object's Start comes before the older maker's Update, so pending starts run
        // ahead of the frame's updates.
        Assert.Equal(["made:Start", "maker:Update", "made:Update"], _trace);
    }

    [Fact]
    public void An_object_destroyed_during_update_still_updates_that_frame_and_never_again()
    {
        var killer = Probe.On(new SceneObject("killer"), _trace);
        var victim = new SceneObject("victim");
        Probe.On(victim, _trace);
        Host.Step();
        _trace.Clear();

        // The killer updates before the victim, so this shows that the request does not take away
        // the victim's turn in the same frame.
        killer.OnUpdate = _ => SceneObject.Destroy(victim);
        Host.Step();
        Assert.Equal(["killer:Update", "victim:Update", "victim:OnDisable", "victim:OnDestroy"], _trace);

        _trace.Clear();
        killer.OnUpdate = null;
        Host.Step();
        Assert.Equal(["killer:Update"], _trace);
    }

    [Fact]
    public void Destroying_a_parent_disables_the_whole_tree_before_destroying_it()
    {
        var parent = new SceneObject("parent");
        Probe.On(parent, _trace);
        var child = new SceneObject("child", parent: parent.Transform);
        Probe.On(child, _trace);
        // Drops the Awake and OnEnable entries. Neither object has been stepped yet, so their
        // Start entries still turn up in the frame that destroys them.
        _trace.Clear();

        SceneObject.Destroy(parent);
        Host.Step();

        // The tree is taken down in two passes, parent first in each, so no OnDestroy runs while a
        // part of the tree is still enabled.
        Assert.Equal(
            ["parent:Start", "child:Start", "parent:Update", "child:Update", "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"],
            _trace);
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, Engine.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_a_disabled_component_only_wakes()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent: parent.Transform);
        Probe.On(child, _trace);
        var off = new SceneObject("off");
        // The scope delays Awake until Enabled is false. Without it the probe would wake inside
        // AddComponent, before its trace was set, and be enabled too.
        using (BuildScope.Begin())
        {
            var probe = off.AddComponent<Probe>();
            probe.Trace = _trace;
            probe.Enabled = false;
        }

        // The child has no entry at all, because its parent was inactive before the probe was
        // added.
        Assert.Equal(["off:Awake"], _trace);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Host.Step();
        Assert.Equal(["off:Awake", "child:Awake", "child:OnEnable", "child:Start", "child:Update"], _trace);
    }

    [Fact]
    public void A_build_scope_holds_every_hook_until_the_tree_is_complete()
    {
        Probe probe;
        // Hooks run when the scope is disposed, so Awake already sees the label and trace assigned
        // inside it.
        using (BuildScope.Begin())
        {
            probe = new SceneObject("built").AddComponent<Probe>();
            Assert.Null(probe.Trace);
            probe.Trace = _trace;
            probe.Label = "set before awake";
            Assert.Empty(_trace);
        }

        Assert.Equal(["set before awake:Awake", "set before awake:OnEnable"], _trace);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_the_others_on_it()
    {
        var obj = new SceneObject("obj");
        var first = Probe.On(obj, _trace);
        var second = obj.AddComponent<Counter>();
        Host.Step();
        Component.Destroy(first);
        Host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Same(second, obj.GetComponent<Counter>());
        // One update for each of the two steps: removing the first component did not cost its
        // neighbour a frame.
        Assert.Equal(2, second.Updates);
    }

    [Fact]
    public void Find_all_sees_active_objects_of_every_loaded_scene()
    {
        var active = new SceneObject("active").AddComponent<Counter>();
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Counter>();
        inactive.SetActive(false);
        var kept = new SceneObject("kept");
        var keptCounter = kept.AddComponent<Counter>();
        kept.MarkPersistent();

        // The inactive object is left out, while the persistent one is still found and comes after
        // the ordinary one.
        Assert.Equal([active, keptCounter], SceneObject.FindAll<Counter>());
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }
}
