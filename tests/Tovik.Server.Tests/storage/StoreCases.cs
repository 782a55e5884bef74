using System.Data.Common;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Server.Tests.Storage;

/// <summary>What every store provider must keep, run on each of them.</summary>
public static class StoreCases
{
    /// <summary>
    /// Writes queued while the writers are busy commit together; the ones that throw (a refused rule,
    /// a broken table check) after writing are undone alone, and every caller gets its own outcome.
    /// </summary>
    public static async Task Failing_writes_of_a_group_are_undone_alone(IGameStore store)
    {
        await store.InitializeAsync();
        var prefix = Guid.NewGuid().ToString("N");
        using var hold = new ManualResetEventSlim();
        // Enough held writes to keep every writer busy, so the rest queue up behind them.
        var holding = Enumerable.Range(0, 32).Select(_ => store.WriteAsync(_ => hold.Wait(TimeSpan.FromSeconds(30)))).ToList();
        var writes = Enumerable.Range(0, 12).Select(i => store.WriteAsync(session =>
        {
            var player = PlayerRecord.NewPlayer($"{prefix}-{i}");
            player.Coins = i % 4 == 3 ? -1 : i;
            session.SavePlayer(player);
            return i % 4 == 1 ? throw new GameRuleException(Error.Type.CheatDetected, "refused") : i;
        })).ToList();
        hold.Set();
        Assert.All(await Task.WhenAll(holding), Assert.True);

        var outcomes = await Task.WhenAll(writes.Select(async write =>
        {
            try
            {
                return (await write).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e)
            {
                return e is DbException ? "table check" : e.GetType().Name;
            }
        }));

        string[] expected = [.. Enumerable.Range(0, 12).Select(i => (i % 4) switch { 1 => nameof(GameRuleException), 3 => "table check", _ => $"{i}" })];
        Assert.Equal(expected, outcomes);
        var stored = await store.ReadAsync(session => Enumerable.Range(0, 12).Where(i => session.FindPlayer($"{prefix}-{i}") is not null).ToList());
        Assert.Equal([0, 2, 4, 6, 8, 10], stored);
    }
}
