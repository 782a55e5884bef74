/*
 * Measures one step of a headless host whose scene is built once in setup and then shared by the
 * measured calls. Setup adds the moving objects, plus one more ticker that owns the routines, and
 * Frame advances that same scene, so positions and elapsed times carry over from call to call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Benchmarks.Engine;

/// <summary>One headless frame with 1,000 objects that update every frame and 100 running routines; after warm-up it must allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var owner = new SceneObject("routines").AddComponent<Ticker>();
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("ticker");
            obj.Transform.LocalPosition = new System.Numerics.Vector3(i, 0f, 0f);
            obj.AddComponent<Ticker>();
        }

        // The 50 odd-numbered routines yield this same wait object on each pass, so their loop
        // creates no new one.
        var pause = Wait.Seconds(0.1f);
        for (var i = 0; i < 100; i++)
        {
            owner.StartRoutine(i % 2 == 0 ? EveryFrame() : Repeating(pause));
        }

        // Runs 240 frames before measuring, which keeps one-time work such as starting the
        // routines out of the result.
        _host.Step(240);
    }

    [Benchmark]
    public void Frame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private static IEnumerator EveryFrame()
    {
        var frames = 0;
        while (true)
        {
            frames++;
            yield return null;
        }
    }

    private static IEnumerator Repeating(WaitSeconds pause)
    {
        while (true)
        {
            yield return pause;
        }
    }

    private sealed class Ticker : Component
    {
        private float _elapsed;

        protected override void Update()
        {
            _elapsed += Time.DeltaTime;
            if (Input.GetKeyDown(Key.Confirm))
            {
                _elapsed = 0f;
            }

            Transform.LocalPosition += new System.Numerics.Vector3(0f, Time.DeltaTime, 0f);
        }
    }
}
