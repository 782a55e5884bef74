using BenchmarkDotNet.Attributes;

namespace Tovik.Benchmarks.Gameplay;

/// <summary>
/// One second (60 frames) of the densest wave, every wave from the seventh on, played by the
/// perfect automatic player after warm-up: the game logic's time under the headless host and the
/// bytes it allocates (goal 0).
/// </summary>
[MemoryDiagnoser]
public class RunFrameBenchmarks
{
    private GameplayHarness? _game;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameplayHarness(seed: 11, reactionSeconds: 0, missChance: 0);
        _game.PlayOneRun(waveCap: 8);
        // Warm up: every look, pop-up value and counter text of the wave has been shown once.
        _game.Host.Step(60 * 30, GameplayHarness.Frame);
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void DensestWaveFrame() => _game!.Host.Step(60, GameplayHarness.Frame);

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();
}
