using BenchmarkDotNet.Attributes;

namespace Tovik.Benchmarks.Gameplay;

/// <summary>
/// One second (60 frames) of the densest wave, every wave from the seventh on, played by the
/// perfect automatic player after warm-up: the game logic's time under the headless host and the
/// bytes it allocates (goal 0). <see cref="HighScore"/> starts the run above 65,535 points, past the
/// score texts made ahead; <see cref="MissedShots"/> adds a wasted shot on each side every six frames
/// on top of the player's own, so the per-shot routines (recoil, reload, crosshair) run all the time.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBenchmarks
{
    private GameplayHarness? _game;
    private int _frame;

    [Params(false, true)]
    public bool HighScore { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameplayHarness(seed: 11, reactionSeconds: 0, missChance: 0);
        _game.PlayOneRun(waveCap: 8);
        if (HighScore)
        {
            _game.Screen.ScoreCountSetting.AddPoint(70_000);
        }

        // Warm up: every look, pop-up value and counter text of the wave has been shown once.
        _game.Host.Step(60 * 30, GameplayHarness.Frame);
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void DensestWaveFrame() => _game!.Host.Step(60, GameplayHarness.Frame);

    [Benchmark(OperationsPerInvoke = 60)]
    public void DensestWaveFrameWithMissedShots()
    {
        var character = _game!.Screen.CharacterController;
        for (var i = 0; i < 60; i++)
        {
            if (++_frame % 6 == 0)
            {
                character.SetAmmo(10);
                if (_frame % 12 == 0)
                {
                    character.LeftButton();
                }
                else
                {
                    character.RightButton();
                }
            }

            _game.Host.Step(1, GameplayHarness.Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();
}
