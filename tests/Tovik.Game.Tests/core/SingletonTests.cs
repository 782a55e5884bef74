/*
 * Checks the lookup rules of Singleton through Manager and a small probe type: an instance found
 * in the scene is used, a missing one is created, and none is returned while quitting. Log counts
 * tell whether a lookup created, warned or just returned what it had. Each test gets a fresh host,
 * so those counts start from zero.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class SingletonTests : GameTest
{
    [Fact]
    public void With_two_roots_in_the_scene_the_first_stays_and_the_other_is_destroyed()
    {
        var first = new SceneObject("Root A").AddComponent<Manager>();
        var second = new SceneObject("Root B").AddComponent<Manager>();

        // This first lookup meets two candidates, keeps the earlier one and logs the warning. The
        // spare is checked as destroyed only after a frame has been stepped.
        Assert.Same(first, Manager.Instance);
        Assert.Same(first, Manager.GetInstance());
        Host.Step();

        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, Logged(LogLevel.Warning, "There should never be more than one Singleton of type Tovik.Manager in the scene, but 2 were found."));
    }

    [Fact]
    public void Without_an_instance_the_first_lookup_creates_a_persistent_one_and_says_so_once()
    {
        var store = ProbeStore.Instance;
        Assert.NotNull(store);
        Assert.Same(store, ProbeStore.Instance);

        Assert.Equal("(Singleton)" + typeof(ProbeStore).FullName, store.SceneObject.Name);
        Assert.True(store.SceneObject.IsPersistent);
        // Two lookups still wake the store only once, which shows that the second reused the first
        // one's object.
        Assert.Equal(1, store.Awakened);
        Assert.Equal(1, Logged(LogLevel.Debug, $"[Singleton<{typeof(ProbeStore)}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created."));
    }

    [Fact]
    public void The_service_root_carries_its_managers()
    {
        var manager = Manager.Instance!;

        Assert.Same(manager.SceneObject, manager.Addressable.SceneObject);
        Assert.Same(manager.SceneObject, manager.Scene.SceneObject);
        Assert.Same(manager.Worker, WorkerManager.Worker);
    }

    [Fact]
    public void While_quitting_every_lookup_returns_none_and_warns()
    {
        // The instance exists before quitting starts, so the nulls below show that even a live
        // instance is withheld.
        var manager = Manager.Instance;
        Assert.NotNull(manager);
        Application.Quit();
        Host.Step();

        Assert.True(Singleton.Quitting);
        Assert.Null(Manager.Instance);
        Assert.Null(ProbeStore.Instance);
        Assert.Null(Manager.Instance);
        // Manager is looked up twice while quitting, and each lookup warns. The ProbeStore lookup
        // between them warns under its own type name and is not counted here.
        Assert.Equal(2, Logged(LogLevel.Warning, "[Singleton<Tovik.Manager>] Instance will not be returned because the application is quitting."));
    }

    [Fact]
    public void A_new_engine_forgets_the_instances_and_the_quitting_flag_of_the_last()
    {
        // The previous tests' hosts quit and held instances; this host must start clean.
        Assert.False(Singleton.Quitting);
        var manager = Manager.Instance;
        Assert.NotNull(manager);
        Assert.False(manager.IsDestroyed);
        // One creation message in this host's log shows that the Manager was newly made here and
        // not carried over.
        Assert.Equal(1, Logged(LogLevel.Debug, "An instance is needed in the scene"));
    }

    public sealed class ProbeStore : Singleton<ProbeStore>
    {
        public int Awakened { get; private set; }

        protected override void OnAwake() => Awakened++;
    }
}
