/*
 * Exercises the AddressableManager that hangs on the Manager singleton: its cache per key, its
 * error reports and the reference counts it holds in the engine. Run steps the headless host until
 * a task ends, so results and failures surface in the test as if the calls were synchronous. What
 * the cache hides is read from the host's log and from Host.Runtime.Assets.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class AddressableManagerTests : GameTest
{
    /// <summary>
    /// No test here puts a Manager in the scene, so the first read of this property makes the
    /// singleton create one.
    /// </summary>
    private AddressableManager Addressable => Manager.Instance!.Addressable;

    [Fact]
    public void A_key_that_loads_nothing_is_cached_empty_and_reported_once()
    {
        Assert.Null(Run(Addressable.LoadAssetAsync<SceneData>("NoSuchAsset")));
        var again = Addressable.LoadAssetAsync<SceneData>("NoSuchAsset");

        // The cached empty answer comes back at once, without a new engine load.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Null(Run(again));
        // Two loads were asked for but only one error is logged, and the failed key holds no
        // engine reference that would need releasing.
        Assert.Equal(1, Logged(LogLevel.Error, "Operation Failed. Key: NoSuchAsset"));
        Assert.Equal(0, Host.Runtime.Assets.ReferenceCount("NoSuchAsset"));
    }

    [Fact]
    public void Loading_a_key_twice_gives_the_same_asset_from_one_engine_load()
    {
        var first = Run(Addressable.LoadAssetAsync<SceneData>("SceneData"));
        var second = Run(Addressable.LoadAssetAsync<SceneData>("SceneData"));

        Assert.NotNull(first);
        Assert.Same(first, second);
        // The second load is answered by the manager's cache, so the engine's count stays at 1
        // rather than rising to 2.
        Assert.Equal(1, Host.Runtime.Assets.ReferenceCount("SceneData"));
    }

    [Fact]
    public void A_cached_asset_asked_for_as_another_type_fails()
    {
        Run(Addressable.LoadAssetAsync<SceneData>("SceneData"));

        // The cached object is a SceneData, and asking for it under another type throws instead of
        // giving null or loading again.
        Assert.Throws<InvalidCastException>(() => Run(Addressable.LoadAssetAsync<GameInitData>("SceneData")));
    }

    [Fact]
    public void Two_instances_share_the_key_as_name_and_the_last_release_frees_the_asset()
    {
        // The template names its object "built" on purpose: the name check below passes only if
        // the manager renames each instance to its key.
        Templates.Register("LoadingBack", () => new SceneObject("built"));
        var parent = new SceneObject("Parent").Transform;

        var first = Run(Addressable.InstantiateAsync("LoadingBack", parent));
        var second = Run(Addressable.InstantiateAsync("LoadingBack", parent));

        Assert.NotSame(first, second);
        Assert.All(new[] { first, second }, o => Assert.Equal("LoadingBack", o.Name));
        Assert.Same(parent, first.Transform.Parent);

        Addressable.Release(first);
        Host.Step();
        Assert.True(first.IsDestroyed);
        // One instance is still alive, so releasing the first must leave the asset loaded; only
        // the second release brings the key down to unloaded.
        Assert.True(Host.Runtime.Assets.IsLoaded("LoadingBack"));

        Addressable.Release(second);
        Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(Host.Runtime.Assets.IsLoaded("LoadingBack"));

        // Freed means a later load goes back to the engine.
        Run(Addressable.InstantiateAsync("LoadingBack", parent));
        Assert.True(Host.Runtime.Assets.IsLoaded("LoadingBack"));
    }

    [Fact]
    public void Instantiating_a_key_without_a_template_fails()
    {
        Assert.Throws<InvalidOperationException>(() => Run(Addressable.InstantiateAsync("NoSuchTemplate", null)));
        Assert.Equal(1, Logged(LogLevel.Error, "Operation Failed. Key: NoSuchTemplate"));
    }

    [Fact]
    public void The_typed_instantiation_yields_the_component_of_the_new_object()
    {
        Templates.Register("Probe", () =>
        {
            var root = new SceneObject("Probe");
            root.AddComponent<ProbeComponent>();
            return root;
        });

        Assert.NotNull(Run(Addressable.InstantiateAsync<ProbeComponent>("Probe", null)));
        // The object is built, but it carries no SplashProbe, so the typed form yields null rather
        // than throwing.
        Assert.Null(Run(Addressable.InstantiateAsync<SplashProbe>("Probe", null)));
    }

    public sealed class ProbeComponent : Component
    {
    }

    public sealed class SplashProbe : Component
    {
    }
}
