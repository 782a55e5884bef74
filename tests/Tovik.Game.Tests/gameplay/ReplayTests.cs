using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Tests.Gameplay;

/// <summary>
/// A run recorded while the automatic player plays it comes out the same, wave by wave, when its stored
/// record is played again headless; a record changed by one frame does not. Each run has its own engine,
/// and four play at a time.
/// </summary>
public class ReplayTests
{
    private static readonly Func<int, float> _steady = _ => 1f / 60f;

    // Uneven frames in an uneven pattern, so the recorded steps are many short runs.
    private static readonly Func<int, float> _odd = frame => frame % 5 < 2 ? 1f / 37f : 1f / 83f;

    [Fact]
    public void Records_of_seeds_1_to_20_replay_to_the_same_waves_at_steady_and_odd_steps()
    {
        var cases = Enumerable.Range(1, 20).SelectMany(seed => new[] { (Seed: seed, Odd: false), (Seed: seed, Odd: true) });
        var failures = cases.AsParallel().WithDegreeOfParallelism(4).Select(c =>
        {
            var (record, live) = PlayLive(c.Seed, c.Odd ? _odd : _steady);
            var bytes = RunRecordFormat.Write(record);
            Assert.True(RunRecordFormat.TryRead(bytes, out var read, out var error), error);
            var replay = RunReplay.Play(read!, GameTest.AssetsDir);
            var same = replay.Refusal is null && replay.Ended && replay.FramesPlayed == record.FrameCount
                && replay.Score == live.Score && replay.Clays == live.Clays && replay.Bombs == live.Bombs && replay.Wave == live.Wave
                && replay.Waves.SequenceEqual(live.Waves) && record.Outcome == replay.Outcome;
            return same ? null : $"seed {c.Seed} {(c.Odd ? "odd" : "steady")}: live {Describe(live)}, replay {Describe(replay)} {replay.Refusal}";
        }).Where(failure => failure is not null).ToList();

        Assert.Empty(failures);
    }

    [Fact]
    public void A_record_with_one_shot_moved_by_a_frame_plays_to_another_result()
    {
        var scored = new List<int>();
        var (record, live) = PlayLive(3, _steady, scored);
        var shots = record.Shots.ToArray();
        // A shot that hit (the score rose soon after it, before the next shot), so a frame later hits later.
        var moved = Array.FindIndex(shots, 1, shots.Length - 2, shot =>
            scored.Exists(frame => frame > shot.Frame && frame < shot.Frame + 30) && shot.Frame + 1 < shots[Array.IndexOf(shots, shot) + 1].Frame);
        Assert.True(moved > 0, "no shot hit");
        shots[moved] = shots[moved] with { Frame = shots[moved].Frame + 1 };
        var changed = new RunRecord(record.Seed, record.Equipment, record.FacingLeft, record.Steps, shots);

        var replay = RunReplay.Play(changed, GameTest.AssetsDir);

        Assert.NotEqual(live.Waves, replay.Waves);
        Assert.NotEqual(record.Outcome, replay.Outcome);
    }

    private static string Describe(RunReplayResult run) =>
        $"score {run.Score} clays {run.Clays} bombs {run.Bombs} wave {run.Wave} ended {run.Ended} frames {run.FramesPlayed} waves {run.Waves.Count}";

    /// <summary>The automatic player's first run on host seed <paramref name="seed"/>, with frame steps from <paramref name="step"/>.</summary>
    private static (RunRecord Record, RunReplayResult Live) PlayLive(int seed, Func<int, float> step, List<int>? scored = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, AssetsDir = GameTest.AssetsDir });
        var screen = RunTest.Boot(host);
        GameSceneBuilder.AddAutoplay(screen, reactionSeconds: 0.3f, missChance: 0.3f);
        var log = screen.SceneObject.AddComponent<RunWaveLog>();
        log.Screen = screen;
        for (var frame = 0; frame < 60 * 60 * 10 && !screen.CheckGameOver(); frame++)
        {
            var before = screen.ScoreCountSetting.GetScore();
            host.Step(1, step(frame));
            if (screen.ScoreCountSetting.GetScore() > before)
            {
                using var scope = host.Enter();
                scored?.Add(screen.Recorder!.CurrentFrame());
            }
        }

        Assert.True(screen.CheckGameOver(), "The run never ended.");
        log.EndWave();
        var record = screen.Recorder!.LastRecord!;

        // The game keeps the run for its owner alone in the data folder.
        var kept = RunRecorder.LastRunPath(host.DataDir);
        Assert.True(RunRecordFormat.TryRead(File.ReadAllBytes(kept), out var stored, out var error), error);
        Assert.Equal((record.Seed, record.FrameCount), (stored!.Seed, stored.FrameCount));
        Assert.Equal(record.Shots, stored.Shots);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(kept));
        }
        var score = screen.ScoreCountSetting;
        return (record, new RunReplayResult(score.GetScore(), score.GetTotalSkeet(), score.GetTotalBomb(), screen.WaveSettings.GetWaveNow(), true, record.FrameCount, log.Waves));
    }
}
