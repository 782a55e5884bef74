/*
 * Shows that several headless engines can live side by side without mixing time, objects or random
 * numbers. EngineRuntime.Current, Time and Engine.Scenes answer for the host that the current flow
 * is in: the newest undisposed one, or the one entered or being stepped. The tests create their
 * own hosts instead of using the shared base class, and components record which runtime they see
 * during their frames.
 */
namespace Tovik.Engine.Tests.Hosting;

public sealed class EngineRuntimeTests
{
    [Fact]
    public void Two_hosts_in_one_flow_each_run_their_own_frames_time_and_objects()
    {
        using var first = new HeadlessHost();
        var firstSeen = Watcher.In(first);
        using var second = new HeadlessHost();
        var secondSeen = Watcher.In(second);

        first.Step(3);
        second.Step();

        // The newer host is the flow's until it is disposed; the older one answers inside its scope.
        Assert.Same(second.Runtime, EngineRuntime.Current);
        Assert.Equal(1, Time.FrameCount);
        using (first.Enter())
        {
            Assert.Equal(3, Time.FrameCount);
            Assert.Equal((1, "watcher"), (Engine.Scenes.ActiveScene.RootCount, Engine.Scenes.ActiveScene.GetRoot(0).Name));
        }

        Assert.Equal([first.Runtime, first.Runtime, first.Runtime], firstSeen);
        Assert.Equal([second.Runtime], secondSeen);
        // The using statement disposes this host again at the end of the test, so Dispose has to
        // bear a second call.
        second.Dispose();
        Assert.Same(first.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public void Work_a_frame_starts_on_another_thread_still_sees_the_runtime_of_that_frame()
    {
        using var host = new HeadlessHost();
        var handoff = new SceneObject("handoff").AddComponent<Handoff>();
        // Created after the component, so this host is now the flow's current one. The task can
        // only see the first host if the step made it current and Task.Run carried that along.
        using var other = new HeadlessHost();

        host.Step();
        Assert.True(handoff.Done.Wait(TimeSpan.FromSeconds(30)));

        Assert.NotEqual(Environment.CurrentManagedThreadId, handoff.Thread);
        Assert.Same(host.Runtime, handoff.Seen);
    }

    [Fact]
    public void Hosts_on_parallel_threads_play_the_same_as_one_after_another()
    {
        static int[] Draws(int seed)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
            var draws = new List<int>();
            // Joins the random number and the frame in one value, so a draw of 42 in frame 3
            // becomes 3042 and a slip in either one shows.
            new SceneObject("drawer").AddComponent<Watcher>().OnFrame = () => draws.Add(GameRandom.Range(0, 1000) + (1000 * Time.FrameCount));
            host.Step(200);
            return [.. draws];
        }

        int[] seeds = [1, 2, 3, 4, 5, 6, 7, 8];
        var alone = seeds.Select(Draws).ToList();
        // AsOrdered keeps the results in seed order, which the comparison needs; the degree lets
        // all eight hosts run at the same time.
        var together = seeds.AsParallel().AsOrdered().WithDegreeOfParallelism(seeds.Length).Select(Draws).ToList();

        Assert.Equal(alone, together);
    }

    private sealed class Watcher : Component
    {
        public Action? OnFrame { get; set; }

        /// <summary>
        /// Creates the watcher inside the host's scope so that it belongs to that host. The
        /// returned list starts empty and grows by one entry with each of the host's frames.
        /// </summary>
        public static List<EngineRuntime> In(HeadlessHost host)
        {
            var seen = new List<EngineRuntime>();
            using (host.Enter())
            {
                new SceneObject("watcher").AddComponent<Watcher>().OnFrame = () => seen.Add(EngineRuntime.Current!);
            }

            return seen;
        }

        protected override void Update() => OnFrame?.Invoke();
    }

    private sealed class Handoff : Component
    {
        public ManualResetEventSlim Done { get; } = new();

        public EngineRuntime? Seen { get; private set; }

        public int Thread { get; private set; }

        protected override void Start() => _ = Task.Run(() =>
        {
            Seen = EngineRuntime.Current;
            Thread = Environment.CurrentManagedThreadId;
            // Set last, so that both values are written before the waiting test reads them.
            Done.Set();
        });
    }
}
