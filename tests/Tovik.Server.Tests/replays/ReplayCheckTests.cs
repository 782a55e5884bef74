/*
 * Checks ReplayCheck.Refusal, which plays a recorded run and compares it with its settlement,
 * giving null for a confirmed record and a reason otherwise. The first test takes one run that
 * matches and changes either the record or the settlement, one thing per case in most of them. The
 * second covers runs that give no result: time used up, server stopping, game failing. ShotLeftOut
 * and MovedShot build the two altered records that need a search through the shots.
 */
using Tovik.Server.Replays;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Replays;

/// <summary>A record is confirmed only when the game plays it to exactly its settlement; any change to either is refused.</summary>
public class ReplayCheckTests
{
    // Another run, a run missing a clay: it ends elsewhere or scores otherwise, refused either way.
    private const string Differs = "differs";

    /// <summary>
    /// Plays the record with the real game assets. The token is the time budget, and tests can pass
    /// another function in place of this one.
    /// </summary>
    private static readonly Func<RunRecord, CancellationToken, RunReplayResult> _play = (record, budget) => RunReplay.Play(record, RecordedRun.AssetsDir, budget);

    [Fact]
    public void A_record_is_confirmed_only_for_exactly_its_settled_result()
    {
        var run = RecordedRun.OfSeed(3);
        // Built from the run's own result, so the unchanged pair must be confirmed and each case
        // below departs from a match.
        var settled = new SettlementRecord(1, "p@example.com", DateTimeOffset.UnixEpoch, run.Wave, run.Score, run.Clays, run.Bombs, 10, false, run.Record.Equipment);
        var other = RecordedRun.OfSeed(4);
        var record = run.Record;
        // A bomb count of 1 - Bombs can never equal Bombs, whatever the run had. The moved shot
        // with a changed score expects OtherResult, so differing totals are reported before a
        // differing outcome. The record cut at the end of a frame also drops the shots of that
        // frame: with 600 frames, shots up to frame 598 stay.
        var cases = new (string Name, byte[] Bytes, SettlementRecord Settlement, string? Refusal)[]
        {
            ("as played", run.Bytes, settled, null),
            ("score one more", run.Bytes, settled with { Score = run.Score + 1 }, ReplayCheck.OtherResult),
            ("score one less", run.Bytes, settled with { Score = run.Score - 1 }, ReplayCheck.OtherResult),
            ("a clay more", run.Bytes, settled with { TotalSkeet = run.Clays + 1 }, ReplayCheck.OtherResult),
            ("another bomb count", run.Bytes, settled with { TotalBomb = 1 - run.Bombs }, ReplayCheck.OtherResult),
            ("a wave further", run.Bytes, settled with { Wave = run.Wave + 1 }, ReplayCheck.OtherResult),
            ("one shot left out", RunRecordFormat.Write(ShotLeftOut(run)), settled, Differs),

            // A shot a frame later (and the clay it breaks a frame later): the totals stay, the outcome the game saw does not.
            ("one shot moved by a frame, the same totals", RunRecordFormat.Write(MovedShot(run)), settled, ReplayCheck.OtherOutcome),
            ("one shot moved by a frame, and a score changed by one", RunRecordFormat.Write(MovedShot(run)), settled with { Score = run.Score + 1 }, ReplayCheck.OtherResult),
            ("no outcome kept", RunRecordFormat.Write(new RunRecord(record.Seed, record.Equipment, record.FacingLeft, record.Steps, record.Shots)), settled, ReplayCheck.NoOutcome),
            ("the seed of another run", RunRecordFormat.Write(new RunRecord(other.Record.Seed, record.Equipment, record.FacingLeft, record.Steps, record.Shots, record.Outcome)), settled, Differs),
            ("another run's record", other.Bytes, settled, Differs),
            ("other equipment", RunRecordFormat.Write(new RunRecord(record.Seed, record.Equipment with { Weapon = ShopId.Weapon2 }, record.FacingLeft, record.Steps, record.Shots, record.Outcome)), settled, ReplayCheck.OtherEquipment),
            ("a settlement from before equipment was kept", run.Bytes, settled with { Equipment = null }, ReplayCheck.NoEquipment),
            ("cut short", run.Bytes[..^3], settled, ReplayCheck.Unreadable),
            ("cut at the end of a frame", RunRecordFormat.Write(new RunRecord(record.Seed, record.Equipment, record.FacingLeft, [.. record.Steps.SkipLast(1), record.Steps[^1] with { Count = record.Steps[^1].Count - 1 }], record.Shots.Where(s => s.Frame < record.FrameCount - 1).ToList(), record.Outcome)), settled, ReplayCheck.OtherEnd),
            ("run on past the game over", RunRecordFormat.Write(new RunRecord(record.Seed, record.Equipment, record.FacingLeft, [.. record.Steps, new StepRun(60, 1f / 60f)], record.Shots, record.Outcome)), settled, ReplayCheck.OtherEnd),
        };

        // A case may play a whole run, so four go at a time. The results are keyed by name, which
        // means two cases with the same name would throw here.
        var outcomes = cases.AsParallel().WithDegreeOfParallelism(4)
            .Select(c => (c.Name, Refusal: ReplayCheck.Refusal(c.Bytes, c.Settlement, _play, CancellationToken.None, CancellationToken.None)))
            .ToDictionary(o => o.Name, o => o.Refusal);

        foreach (var c in cases)
        {
            var got = outcomes[c.Name];
            // Where the altered run ends is not known beforehand, so Differs accepts either of two
            // reasons. The other cases need their exact one, and null stands for confirmed.
            Assert.True(c.Refusal == Differs ? got is ReplayCheck.OtherResult or ReplayCheck.OtherEnd : got == c.Refusal, $"{c.Name}: {got ?? "confirmed"}");
        }
    }

    [Fact]
    public void A_replay_past_its_time_budget_is_refused_and_one_stopped_by_the_server_stays_undecided()
    {
        var run = RecordedRun.OfSeed(3);
        var settled = new SettlementRecord(1, "p@example.com", DateTimeOffset.UnixEpoch, run.Wave, run.Score, run.Clays, run.Bombs, 10, false, run.Record.Equipment);
        // Cancelled before the first call, so the test does not depend on how fast the run plays.
        using var spent = new CancellationTokenSource();
        spent.Cancel();

        Assert.Equal(ReplayCheck.OverBudget, ReplayCheck.Refusal(run.Bytes, settled, _play, spent.Token, CancellationToken.None));
        // With both tokens cancelled the server's stop wins over the budget. The exception leaves
        // the method, so no verdict is given and the record can be tried again.
        Assert.Throws<OperationCanceledException>(() => ReplayCheck.Refusal(run.Bytes, settled, _play, spent.Token, spent.Token));
        // An exception from the game itself becomes a refusal instead of reaching the caller.
        Assert.Equal(ReplayCheck.GameFailed, ReplayCheck.Refusal(run.Bytes, settled, (_, _) => throw new InvalidOperationException("a hook failed"), CancellationToken.None, CancellationToken.None));
    }

    /// <summary>The record with its first hit shot left out: the first shot whose absence changes the run.</summary>
    private static RunRecord ShotLeftOut(RecordedRun run)
    {
        var record = run.Record;
        // Each try plays the run again, so the search ends after 20 shots.
        for (var i = 0; i < Math.Min(record.Shots.Count, 20); i++)
        {
            // Only the shot at index i goes. The record still claims the outcome of the full run.
            var changed = new RunRecord(record.Seed, record.Equipment, record.FacingLeft, record.Steps, [.. record.Shots.Where((_, j) => j != i)], record.Outcome);
            var replay = _play(changed, CancellationToken.None);
            // A missed shot can be left out without changing score or clays, so that record would
            // not serve the test.
            if ((replay.Score, replay.Clays) != (run.Score, run.Clays))
            {
                return changed;
            }
        }

        throw new InvalidOperationException("No shot of the run hit.");
    }

    /// <summary>The record, still claiming its outcome, with its first shot that has room a frame later moved there.</summary>
    private static RunRecord MovedShot(RecordedRun run)
    {
        var record = run.Record;
        // A copy, so that the run's own shot list stays unchanged for the other cases.
        var shots = record.Shots.ToArray();
        // Keeps the frames strictly rising. A shot at frame 10 followed by one at 12 can move to
        // 11, but not when the next one is already at 11. The last shot is not considered, and
        // First throws if no shot has room.
        var i = Enumerable.Range(0, shots.Length - 1).First(i => shots[i].Frame + 1 < shots[i + 1].Frame);
        shots[i] = shots[i] with { Frame = shots[i].Frame + 1 };
        return new RunRecord(record.Seed, record.Equipment, record.FacingLeft, record.Steps, shots, record.Outcome);
    }
}
