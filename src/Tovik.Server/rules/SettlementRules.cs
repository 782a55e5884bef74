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

    /// <summary>Settles a run that ends now, played in the session logged in at <paramref name="sessionLogin"/>.</summary>
    public Task<CalculateReturnData> CalculateAsync(string userId, CalculateRequestData run, DateTimeOffset sessionLogin)
    {
        CheckPossible(run);
        var scope = new PlayerScope(userId, DailyAchievementRules.DayOf(_clock.GetUtcNow()), Settles: true);
        return _store.WritePlayerAsync(scope, session => Settle(session, userId, run, new RunTiming(sessionLogin)));
    }

    /// <summary>
    /// Settles one run inside the caller's transaction: pays it, moves the high score, the totals and
    /// today's achievements, and stores the settlement at the run's end.
    /// </summary>
    /// <exception cref="GameRuleException">2505 when the run cannot have happened or does not fit in the time the player had.</exception>
    public CalculateReturnData Settle(IStoreSession session, string userId, CalculateRequestData run, RunTiming timing)
    {
        CheckPossible(run);
        var used = new (ShopId Item, ShopType Category)[]
        {
            (ShopRules.ParseItem(run.WeaponUsed), ShopType.Weapon),
            (ShopRules.ParseItem(run.CharacterUsed), ShopType.Character),
            (ShopRules.ParseItem(run.CrosshairUsed), ShopType.Crosshair),
        };
        if (used.Any(u => _tables.Item(u.Item).SHOPTYPE != u.Category))
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The run names an item of another category.");
        }

        var player = PlayerViews.FindOrCreate(session, userId);
        var now = _clock.GetUtcNow();
        var end = timing.End ?? now;
        if (_pace is not null
            && _pace.EndOf(run, timing, session.LatestSettlement(userId), session.FindAccount(userId)?.CreatedAt, now) is null)
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The run does not fit in the time since the player's last settlement or login.");
        }

        var result = RunSettlement.Settle(PlayerViews.Balance(player), run.Score, run.TotalSkeet, run.TotalBomb);
        if (result.IsRefused)
        {
            throw new GameRuleException(result.Refusal, "The totals would overflow.");
        }

        PlayerViews.Apply(player, result.After);

        // Items bought on the device before the first sign-in are unknown here; they change no
        // score, so the run is paid and only the items the server knows are marked used.
        foreach (var (item, _) in used.Where(u => player.Owns(u.Item)))
        {
            player.Items[item].IsUsed = true;
        }

        session.SavePlayer(player);
        var id = session.AddSettlement(new SettlementRecord(
            0, userId, end, run.Wave, run.Score, run.TotalSkeet, run.TotalBomb, result.Coins, false, new Equipment(used[0].Item, used[1].Item, used[2].Item)));
        if (id > int.MaxValue)
        {
            throw new InvalidOperationException("Settlement ids have run out of the 31-bit range.");
        }

        _daily.Advance(session, userId, end, RunSettlement.RunAchievements(run.TotalSkeet, run.TotalBomb), result.Achievements);
        return new CalculateReturnData
        {
            TransactionId = id,
            TovikCoin = result.Coins,
            UserTovikCoin = PlayerViews.Int(player.Coins),
            UserHighScore = PlayerViews.Int(player.HighScore),
            UserTotalSkeet = PlayerViews.Int(player.TotalSkeet),
            UserTotalBomb = PlayerViews.Int(player.TotalBomb),
        };
    }

    private void CheckPossible(CalculateRequestData run)
    {
        if (!IsPossible(run))
        {
            throw new GameRuleException(Error.Type.CheatDetected, "The run cannot have happened.");
        }
    }

    /// <summary>Doubles the user's latest settlement, once, shortly after it.</summary>
    public Task<TransactionReturnData> DoubleAsync(string userId, TransactionRequestData request) =>
        _store.WritePlayerAsync(new PlayerScope(userId, DailyAchievementRules.DayOf(_clock.GetUtcNow())), session =>
        {
            var latest = session.LatestSettlement(userId);
            if (latest is null || latest.Id != request.TransactionId || latest.Doubled
                || _clock.GetUtcNow() - latest.CreatedAt > _doubleWindow)
            {
                throw new GameRuleException(Error.Type.TransactionIdNotValid, "Not the user's latest settlement, or no longer open.");
            }

            var player = PlayerViews.FindOrCreate(session, userId);
            var doubled = RunSettlement.Double(player.Coins, latest.Coins);
            player.Coins = doubled.CoinsAfter;
            session.SavePlayer(player);
            session.MarkDoubled(latest.Id);
            _daily.Advance(session, userId, _clock.GetUtcNow(), doubled.Achievements);
            return new TransactionReturnData { AddedCoin = doubled.AddedCoin, UserTovikCoin = PlayerViews.Int(player.Coins) };
        });
}
