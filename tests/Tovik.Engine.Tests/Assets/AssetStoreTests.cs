/*
 * Exercises the asset store against a temporary folder: loading by key, reference counts,
 * failures, loads tied to an owner, and templates. A load is only requested by the call; the
 * host's steps complete it and run callbacks, so the tests step before reading results. Each test
 * gets its own folder and host, both removed in Dispose.
 */
namespace Tovik.Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovik-assets-").FullName;
    private readonly HeadlessHost _host;

    public AssetStoreTests()
    {
        // The file lies in a subfolder but is asked for as "StaticWave": keys leave out both
        // folder and extension.
        Directory.CreateDirectory(Path.Combine(_folder, "tables"));
        File.WriteAllText(Path.Combine(_folder, "tables", "StaticWave.json"), "[1,2,3]");
        File.WriteAllText(Path.Combine(_folder, "Logo.svg"), "<svg/>");
        _host = new HeadlessHost(new HeadlessOptions { AssetsDir = _folder });
    }

    private AssetStore Store => _host.Runtime.Assets;

    [Fact]
    public void A_file_loads_by_its_name_later_on_the_frame_thread_and_stays_until_the_last_release()
    {
        var first = Store.LoadAsync<TextAsset>("StaticWave");
        // Nothing completes inside the call, so callers can rely on the result arriving in a later
        // frame.
        Assert.False(first.IsCompleted);

        _host.Step();
        var asset = Assert.IsType<TextAsset>(EngineTest.Completed(first));
        Assert.Equal("[1,2,3]", asset.Text);

        // A second load returns the same object but counts as another reference, and each load
        // needs its own Release before the asset is dropped.
        var second = Store.LoadAsync<TextAsset>("StaticWave");
        _host.Step();
        Assert.Same(asset, EngineTest.Completed(second));
        Assert.Equal(2, Store.ReferenceCount("StaticWave"));

        Store.Release("StaticWave");
        Assert.True(Store.IsLoaded("StaticWave"));
        Store.Release("StaticWave");
        Assert.False(Store.IsLoaded("StaticWave"));
    }

    [Fact]
    public void A_key_that_names_nothing_yields_null()
    {
        var load = Store.LoadAsync<TextAsset>("NoSuchKey");
        _host.Step();

        // A missing key is an answer, not a failure: the task succeeds with null and nothing is
        // held.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Null(EngineTest.Completed(load));
        Assert.False(Store.IsLoaded("NoSuchKey"));
    }

    /// <summary>
    /// Logo exists but nothing loads .svg as text, Broken has a loader that throws, and Built is
    /// registered but produces another type.
    /// </summary>
    [Theory]
    [InlineData("Logo", "no loader")]
    [InlineData("Broken", "could not be read")]
    [InlineData("Built", "not a TextAsset")]
    public void A_load_that_cannot_give_what_was_asked_fails_naming_the_key(string key, string reason)
    {
        Store.RegisterLoader<SceneData>(".bin", _ => throw new InvalidDataException("truncated"));
        // Written after the host was built, and the load still finds it.
        File.WriteAllText(Path.Combine(_folder, "Broken.bin"), "x");
        Store.Register("Built", () => new SceneData());

        // Broken must be asked for as SceneData, the type its loader is registered for; asking for
        // text would not reach the throwing loader.
        Task load = key == "Broken" ? Store.LoadAsync<SceneData>(key) : Store.LoadAsync<TextAsset>(key);
        _host.Step();

        // A task wraps its failure in an AggregateException, so the store's own error is the inner
        // one.
        var error = Assert.IsType<AssetLoadException>(load.Exception!.InnerException);
        Assert.Contains($"'{key}'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_for_an_owner_leaves_the_calling_context_nothing_to_wait_for_and_is_given_back_if_the_owner_goes(bool destroyFirst)
    {
        var owner = new SceneObject("owner").AddComponent<Probe>();
        var frame = SynchronizationContext.Current;
        // An async void method reports itself to the current context when it starts. Were LoadFor
        // built that way, this count would stay at 1 until the load ended, and a test runner would
        // wait for frames that nobody steps.
        var foreign = new CountingContext();
        SynchronizationContext.SetSynchronizationContext(foreign);
        var delivered = new List<(TextAsset? Asset, bool OnFrameThread)>();
        try
        {
            Store.LoadFor<TextAsset>(owner, "StaticWave", asset => delivered.Add((asset, _host.Runtime.IsFrameThread)));
        }
        finally
        {
            // The frame's context has to be back before stepping, even if LoadFor throws.
            SynchronizationContext.SetSynchronizationContext(frame);
        }

        Assert.Equal(0, foreign.Outstanding);
        if (destroyFirst)
        {
            // Destroyed between request and delivery, the owner gets no callback, and the store
            // drops the reference itself, or the asset would stay loaded with nobody to release
            // it.
            SceneObject.Destroy(owner.SceneObject);
        }

        _host.Step(3);

        if (destroyFirst)
        {
            Assert.Empty(delivered);
            Assert.False(Store.IsLoaded("StaticWave"));
        }
        else
        {
            var (asset, onFrameThread) = Assert.Single(delivered);
            Assert.Equal("[1,2,3]", asset!.Text);
            Assert.True(onFrameThread);
            Assert.Equal(1, Store.ReferenceCount("StaticWave"));
        }
    }

    [Theory]
    [InlineData("Logo", false)]
    [InlineData("StaticWave", true)]
    public void A_failed_load_for_an_owner_or_a_failing_use_of_it_is_reported_naming_the_key(string key, bool useThrows)
    {
        var owner = new SceneObject("owner").AddComponent<Probe>();
        // Logo fails before the callback is reached, while StaticWave loads and the callback
        // itself throws. The text "unexpected" would show that the callback ran for a failed load.
        Store.LoadFor<TextAsset>(owner, key, _ => throw new InvalidDataException(useThrows ? "bad use" : "unexpected"));

        // Without a failure handler the error comes out of the host's step and is logged once with
        // the key and the owner's name.
        var error = Assert.Throws<InvalidOperationException>(() => _host.Step(3));
        Assert.Equal(1, _host.Logs.Count(LogLevel.Error, $"Loading '{key}' for 'owner'"));
        Assert.Contains(useThrows ? "bad use" : "no loader", error.Message, StringComparison.Ordinal);

        Exception? handled = null;
        // With a handler the same failure goes there, and stepping no longer throws.
        Store.LoadFor<TextAsset>(owner, "Logo", _ => { }, failure => handled = failure);
        _host.Step(3);
        Assert.IsType<AssetLoadException>(handled);
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_named_after_its_key_with_hooks_held_until_built()
    {
        var awakeSawLabel = new List<string>();
        Templates.Register("LoadingBack", () =>
        {
            var root = new SceneObject("root");
            var child = new SceneObject("Spinner", parent: root.Transform);
            // Seen and Label are set after AddComponent. If Awake ran at once, it would write to
            // the component's default list, and the shared one would miss the entry.
            child.AddComponent<Labelled>().Seen = awakeSawLabel;
            child.GetComponent<Labelled>()!.Label = "set by builder";
            return root;
        });
        var parent = new SceneObject("parent");

        var a = Templates.Instantiate("LoadingBack", parent.Transform);
        var b = SceneObject.Instantiate(a, parent.Transform);

        Assert.Equal("LoadingBack", a.Name);
        // A copy keeps the exact name, with no suffix added.
        Assert.Equal("LoadingBack", b.Name);
        Assert.NotSame(a.Transform.Find("Spinner"), b.Transform.Find("Spinner"));
        Assert.Same(parent.Transform, b.Transform.Parent);
        // The second entry comes from the copy, whose Awake also runs only after its properties
        // are carried over.
        Assert.Equal(["set by builder", "set by builder"], awakeSawLabel);

        // Registered templates can also be loaded through the store under the same key.
        var loaded = Store.LoadAsync<Template>("LoadingBack");
        _host.Step();
        Assert.Equal("LoadingBack", EngineTest.Completed(loaded)!.Key);
    }

    public void Dispose()
    {
        // The host goes first, because its store works on the folder deleted next.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Counts the operations begun under it, as a test runner does to wait for them.</summary>
    private sealed class CountingContext : SynchronizationContext
    {
        /// <summary>
        /// Changed through Interlocked, since a context may be notified from several threads.
        /// </summary>
        public int Outstanding;

        public override void OperationStarted() => Interlocked.Increment(ref Outstanding);

        public override void OperationCompleted() => Interlocked.Decrement(ref Outstanding);
    }

    private sealed class SceneData
    {
    }

    private sealed class Labelled : Component
    {
        public List<string> Seen { get; set; } = [];

        public string Label { get; set; } = "unset";

        protected override void Awake() => Seen.Add(Label);
    }
}
