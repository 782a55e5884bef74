/*
 * Runs two headless engines side by side to show that singletons, the current screen, the popup
 * stack, the quitting flag and the worker belong to one engine and not to the process. The static
 * lookups answer for whichever engine is entered, so the first test wraps each of them in In. The
 * class does not derive from GameTest, because each test creates and disposes its own pair of
 * hosts.
 */
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Tests.Core;

public class GameRuntimeStateTests
{
    [Fact]
    public void Two_engines_in_one_process_keep_their_own_singletons_screen_and_popup_stack()
    {
        using var first = Boot();
        using var second = Boot();
        var (firstManager, firstScreen, firstWorker) = In(first, () => (Manager.Instance!, ScreenBase.GetInstance()!, WorkerManager.Worker!));
        var (secondManager, secondScreen, secondWorker) = In(second, () => (Manager.Instance!, ScreenBase.GetInstance()!, WorkerManager.Worker!));

        Assert.NotSame(firstManager, secondManager);
        Assert.NotSame(firstScreen, secondScreen);
        Assert.NotSame(firstWorker, secondWorker);
        Assert.NotSame(In(first, () => DataStatic.Instance), In(second, () => DataStatic.Instance));

        // Only the first engine shows a popup, yet both are stepped equally, so a shared stack
        // would show up as a count of 1 in the second.
        In(first, () => Manager.Instance!.Popup.Info.SetTermText("NoConnection").Show());
        first.Step(60);
        second.Step(60);
        Assert.Equal(1, In(first, () => PopupBase.PopupStack.Count));
        Assert.Equal(0, In(second, () => PopupBase.PopupStack.Count));

        // Quitting one engine leaves the other's singletons in place.
        In(second, Application.Quit);
        second.Step();
        Assert.True(In(second, () => Singleton.Quitting && Manager.Instance is null));
        Assert.False(In(first, () => Singleton.Quitting));
        Assert.Same(firstManager, In(first, () => Manager.Instance));
        Assert.Same(firstScreen, In(first, ScreenBase.GetInstance));
    }

    [Fact]
    public void A_thread_started_by_a_frame_hands_its_job_to_the_worker_of_that_engine()
    {
        using var first = new HeadlessHost();
        // The order of creation matters: the caller and the first Manager are made before the
        // second host exists and so belong to the first engine.
        var caller = new SceneObject("caller").AddComponent<CallsBack>();
        _ = Manager.Instance;
        using var second = new HeadlessHost();
        _ = Manager.Instance;

        first.Step();
        Assert.True(caller.Queued.Wait(TimeSpan.FromSeconds(30)));
        // The second engine steps before the first. Had the job landed in its worker, it would run
        // here and RanIn would name the wrong runtime.
        second.Step();
        first.Step();

        Assert.Same(first.Runtime, caller.RanIn);
    }

    private static HeadlessHost Boot()
    {
        var host = new HeadlessHost(new HeadlessOptions { AssetsDir = GameTest.AssetsDir });
        Gameplay.RunTest.Boot(host);
        return host;
    }

    /// <summary>
    /// Reads a value while the host is entered and returns it after leaving, so that objects from
    /// both engines can be compared outside either.
    /// </summary>
    private static T In<T>(HeadlessHost host, Func<T> read)
    {
        using (host.Enter())
        {
            return read();
        }
    }

    private static void In(HeadlessHost host, Action act)
    {
        using (host.Enter())
        {
            act();
        }
    }

    /// <summary>Calls back from a pool thread, as a platform service does.</summary>
    private sealed class CallsBack : Component
    {
        public ManualResetEventSlim Queued { get; } = new();

        public EngineRuntime? RanIn { get; private set; }

        /// <summary>
        /// The worker is looked up on the pool thread itself, which is the case under test. Queued
        /// is set only after AddJob returns, so a waiting test knows the job is in place before it
        /// steps.
        /// </summary>
        protected override void Start() => _ = Task.Run(() =>
        {
            WorkerManager.Worker!.AddJob(() => RanIn = EngineRuntime.Current);
            Queued.Set();
        });
    }
}
