using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovik.Engine.Hosting;
using Tovik.Server.Replays;
using Tovik.Server.Storage;

namespace Tovik.Benchmarks.Server;

/// <summary>
/// What the server's check of one uploaded run costs on one core: the record of a whole run of the
/// automatic player (seed 3, about 100 s of game time at 1/60 s frames) played through headless and
/// compared with its settlement, boot of the game included. Replays per second per core = 1 / mean.
/// <see cref="BootOnly"/> plays a record of a single frame, which is all boot, so the rest is the run itself.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private static readonly Func<RunRecord, CancellationToken, RunReplayResult> _play =
        (record, budget) => RunReplay.Play(record, AssetsDir, budget);

    private byte[] _record = [];
    private byte[] _oneFrame = [];
    private SettlementRecord _settlement = null!;

    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    [GlobalSetup]
    public void Setup()
    {
        var (record, settlement) = RecordedRun(3);
        _record = RunRecordFormat.Write(record);
        _oneFrame = RunRecordFormat.Write(new RunRecord(record.Seed, record.Equipment, record.FacingLeft, [new StepRun(1, 1f / 60f)], [], record.Outcome));
        _settlement = settlement;
        if (Verify() is { } refusal)
        {
            throw new InvalidOperationException("The recorded run does not replay to its own result: " + refusal);
        }
    }

    [Benchmark]
    public string? Verify() => ReplayCheck.Refusal(_record, _settlement, _play, CancellationToken.None, CancellationToken.None);

    [Benchmark]
    public string? BootOnly() => ReplayCheck.Refusal(_oneFrame, _settlement, _play, CancellationToken.None, CancellationToken.None);

    /// <summary>The first run of the automatic player on <paramref name="seed"/>, and the settlement it makes.</summary>
    public static (RunRecord Record, SettlementRecord Settlement) RecordedRun(int seed)
    {
        return Task.Run(() =>
        {
            using var harness = new Gameplay.GameplayHarness(seed, reactionSeconds: 0.3f, missChance: 0.3f);
            using var scope = harness.Host.Enter();
            harness.PlayOneRun(waveCap: int.MaxValue);
            var screen = harness.Screen;
            var record = screen.Recorder!.LastRecord ?? throw new InvalidOperationException("The run was not recorded.");
            var score = screen.ScoreCountSetting;
            return (record, new SettlementRecord(
                1, "bench@example.com", DateTimeOffset.UnixEpoch, screen.WaveSettings.GetWaveNow(), score.GetScore(), score.GetTotalSkeet(), score.GetTotalBomb(), 0, false,
                record.Equipment));
        }).GetAwaiter().GetResult();
    }
}
