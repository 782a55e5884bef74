using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// Settling a finished run and doubling its coins. Only runs that could have happened are paid:
/// within the tables' bounds, made of the points of the waves reached, and (unless the pace check
/// is off, for load tests) not settled faster than one player can play them.
/// </summary>
public sealed class SettlementRules
{
    private readonly IGameStore _store;
    private readonly GameTables _tables;
    private readonly DailyAchievementRules _daily;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _doubleWindow;
    private readonly ScoreReach[] _reachByWave;
    private readonly RunBounds _bounds;
    private readonly RunPace? _pace;

    public SettlementRules(
        IGameStore store, GameTables tables, DailyAchievementRules daily, TimeProvider clock, TimeSpan doubleWindow, bool paceCheck)
    {
        _store = store;
        _tables = tables;
        _daily = daily;
        _clock = clock;
        _doubleWindow = doubleWindow;
        _reachByWave = [.. Enumerable.Range(1, StaticWave.LastDesignedWave)
            .Select(last => new ScoreReach(Enumerable.Range(1, last).Select(wave => tables.Wave(wave).Point)))];
        _bounds = new RunBounds(tables);
        _pace = paceCheck ? new RunPace(_bounds) : null;
    }

    /// <summary>Whether the run could have happened under the wave and level tables.</summary>
    public bool IsPossible(CalculateRequestData run) =>
        run.Wave >= 1
        && run.TotalBomb is 0 or 1
        && _bounds.Holds(run.Wave, run.TotalSkeet, run.Score)
        && _reachByWave[Math.Min(run.Wave, StaticWave.LastDesignedWave) - 1].CanReach(run.Score, run.TotalSkeet);

    public Task<CalculateReturnData> CalculateAsync(string userId, CalculateRequestData run)
    {
        if (!IsPossible(run))
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The run cannot have happened.");
        }

        var used = new (ShopId Item, ShopType Category)[]
        {
            (ShopRules.ParseItem(run.WeaponUsed), ShopType.Weapon),
            (ShopRules.ParseItem(run.CharacterUsed), ShopType.Character),
            (ShopRules.ParseItem(run.CrosshairUsed), ShopType.Crosshair),
        };
        var coins = RunCoins.Of(run.Score);
        return _store.WriteAsync(session =>
        {
            var player = PlayerViews.FindOrCreate(session, userId);
            var now = _clock.GetUtcNow();
            if (_pace is not null && !_pace.Allows(run, session.RecentSettlements(userId, now - RunPace.Lookback, RunPace.MostWeighed), now))
            {
                throw new GameRuleException(Error.Type.CheatDetected, "Settled faster than the runs can be played.");
            }

            if (used.Any(u => _tables.Item(u.Item).SHOPTYPE != u.Category))
            {
                throw new GameRuleException(Error.Type.CheatDetected, "The run names an item of another category.");
            }

            // The answer carries 32-bit figures; a run that would pass them is not believable.
            if (player.Coins + coins > int.MaxValue || player.TotalSkeet + run.TotalSkeet > int.MaxValue
                || player.TotalBomb + run.TotalBomb > int.MaxValue)
            {
                throw new GameRuleException(Error.Type.CheatDetected, "The totals would overflow.");
            }

            player.Coins += coins;
            player.TotalSkeet += run.TotalSkeet;
            player.TotalBomb += run.TotalBomb;
            player.HighScore = Math.Max(player.HighScore, run.Score);
            // Items bought on the device before the first sign-in are unknown here; they change no
            // score, so the run is paid and only the items the server knows are marked used.
            foreach (var (item, _) in used.Where(u => player.Owns(u.Item)))
            {
                player.Items[item].IsUsed = true;
            }

            session.SavePlayer(player);
            var id = session.AddSettlement(new SettlementRecord(
                0, userId, now, run.Wave, run.Score, run.TotalSkeet, run.TotalBomb, coins, false));
            if (id > int.MaxValue)
            {
                throw new InvalidOperationException("Settlement ids have run out of the 31-bit range.");
            }

            _daily.Advance(session, userId, new Dictionary<AchievementType, int>
            {
                [AchievementType.Clay30] = run.TotalSkeet,
                [AchievementType.Clay50] = run.TotalSkeet,
                [AchievementType.Bomb1] = run.TotalBomb,
                [AchievementType.Bomb2] = run.TotalBomb,
                [AchievementType.Score3000] = run.Score >= 3000 ? 1 : 0,
                [AchievementType.Score5000] = run.Score >= 5000 ? 1 : 0,
            });
            return new CalculateReturnData
            {
                TransactionId = id,
                TovikCoin = coins,
                UserTovikCoin = PlayerViews.Int(player.Coins),
                UserHighScore = PlayerViews.Int(player.HighScore),
                UserTotalSkeet = PlayerViews.Int(player.TotalSkeet),
                UserTotalBomb = PlayerViews.Int(player.TotalBomb),
            };
        });
    }

    /// <summary>Doubles the user's latest settlement, once, shortly after it.</summary>
    public Task<TransactionReturnData> DoubleAsync(string userId, TransactionRequestData request) =>
        _store.WriteAsync(session =>
        {
            var latest = session.LatestSettlement(userId);
            if (latest is null || latest.Id != request.TransactionId || latest.Doubled
                || _clock.GetUtcNow() - latest.CreatedAt > _doubleWindow)
            {
                throw new GameRuleException(Error.Type.TransactionIdNotValid, "Not the user's latest settlement, or no longer open.");
            }

            var player = PlayerViews.FindOrCreate(session, userId);
            player.Coins = Math.Min(player.Coins + latest.Coins, int.MaxValue);
            session.SavePlayer(player);
            session.MarkDoubled(latest.Id);
            _daily.Advance(session, userId, new Dictionary<AchievementType, int>
            {
                [AchievementType.DoubleReward3] = 1,
                [AchievementType.DoubleReward5] = 1,
            });
            return new TransactionReturnData { AddedCoin = latest.Coins * 2, UserTovikCoin = PlayerViews.Int(player.Coins) };
        });
}
