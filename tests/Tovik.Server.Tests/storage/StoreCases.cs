/*
 * Checks that a store provider must pass, written as static methods that take an IGameStore so
 * that the same case can be run against different ones. Each case initializes the store, builds
 * its keys from a fresh GUID so that its rows don't collide with those of another run, writes
 * through WriteAsync, and then reads back in later sessions, so that it sees what was committed.
 * The cases share no fields, but board names and some queries span the whole store, so a few
 * assertions filter by the case's suffix or depend on which other rows exist.
 */
using System.Data.Common;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Server.Tests.Storage;

/// <summary>What every store provider must keep, run on each of them.</summary>
public static class StoreCases
{
    /// <summary>
    /// Writes queued while the writers are busy commit together; the ones that throw (a refused rule,
    /// a broken table check, in their first statement or after others) are undone alone, and every
    /// caller gets its own outcome.
    /// </summary>
    public static async Task Failing_writes_of_a_group_are_undone_alone(IGameStore store)
    {
        // Initialization comes before any read or write; the cases are handed a store that may not
        // be ready yet.
        await store.InitializeAsync();
        var prefix = Guid.NewGuid().ToString("N");
        // The held writes block inside their own work until this is set. The 30-second limit keeps
        // a store that never gets that far from hanging the run.
        using var hold = new ManualResetEventSlim();
        // Enough held writes to keep every writer busy, so the rest queue up behind them.
        var holding = Enumerable.Range(0, 32).Select(_ => store.WriteAsync(_ => hold.Wait(TimeSpan.FromSeconds(30)))).ToList();
        // ToList starts all twelve writes now, while the writers are still held; a lazy sequence
        // would start them only after the release and nothing would queue. The remainder i % 4
        // picks the ending: 0 succeeds, 1 saves and is then refused, 2 saves a good row and then a
        // bad one, 3 saves a bad row at once.
        var writes = Enumerable.Range(0, 12).Select(i => store.WriteAsync(session =>
        {
            var player = PlayerRecord.NewPlayer($"{prefix}-{i}");
            player.Coins = i % 4 == 3 ? -1 : i;
            session.SavePlayer(player);
            if (i % 4 == 2)
            {
                // A later statement of the same write fails its table check: the first one goes too.
                var second = PlayerRecord.NewPlayer($"{prefix}-{i}-second");
                second.Coins = -1;
                session.SavePlayer(second);
            }

            // The refusal comes after SavePlayer, so the store has a row to undo. For i = 5 the
            // player is saved with 5 coins and then the write throws, so player 5 must be missing
            // at the end.
            return i % 4 == 1 ? throw new GameRuleException(Error.Type.CheatDetected, "refused") : i;
        })).ToList();
        hold.Set();
        // Wait returns false when it times out, so true for each held write shows that it ended by
        // the release and not by the time limit.
        Assert.All(await Task.WhenAll(holding), Assert.True);

        // Each write is awaited in its own try, because WhenAll on the writes themselves would
        // throw one failure and hide the others. The results keep the order of the writes, so
        // position i belongs to write i.
        var outcomes = await Task.WhenAll(writes.Select(async write =>
        {
            try
            {
                return (await write).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e)
            {
                // Providers throw their own subclasses of DbException, so these are folded into
                // one text. Another exception shows its type name, which makes an unexpected one
                // visible in the comparison.
                return e is DbException ? "table check" : e.GetType().Name;
            }
        }));

        // The pattern repeats every four writes: "0", GameRuleException, table check, table check,
        // then "4" and so on.
        string[] expected = [.. Enumerable.Range(0, 12).Select(i => (i % 4) switch { 0 => $"{i}", 1 => nameof(GameRuleException), _ => "table check" })];
        Assert.Equal(expected, outcomes);
        // A new session sees only committed rows. Writes 2, 6 and 10 matter most here: their first
        // statement was valid, so finding that player would mean a half-undone write.
        var stored = await store.ReadAsync(session => Enumerable.Range(0, 12).Where(i => session.FindPlayer($"{prefix}-{i}") is not null).ToList());
        Assert.Equal([0, 4, 8], stored);
    }

    /// <summary>
    /// The pace and the leaderboard read what the store keeps: account creation, the session's login
    /// kept through a renewal, the previous settlement's end, and the settled high score.
    /// </summary>
    public static async Task Runs_are_paid_by_the_time_the_store_keeps_and_the_board_holds_the_settled_best(IGameStore store)
    {
        await store.InitializeAsync();
        var email = $"paced-{Guid.NewGuid():N}@example.com";
        // One clock drives the rules, the tokens and the sessions, so a single Advance moves time
        // for all of them and the pace can be tested to the second.
        var clock = new Support.ManualClock();
        var tables = GameTables.Load(Path.Combine(AppContext.BaseDirectory, "fixtures", "tables"));
        var settlements = new SettlementRules(store, tables, new DailyAchievementRules(store, tables, clock), clock, TimeSpan.FromMinutes(10), paceCheck: true);
        var idTokens = new Identity.IdTokens(new byte[32], "issuer", "audience", TimeSpan.FromHours(1), clock);
        var sessions = new SessionRules(store, idTokens, new byte[32], clock, TimeSpan.FromHours(24), TimeSpan.FromDays(30));
        await store.WriteAsync(session =>
        {
            // The creation time comes from the test's clock too, since the pace is measured
            // against stored times and a real time would not fit the others.
            session.AddAccount(new AccountRecord(email, [], [1], clock.GetUtcNow()));
            return 0;
        });
        var token = (await sessions.LoginAsync(email, new TokenRequestData { token = idTokens.Issue(email) })).token!;
        // The 7 and the 4 go to ShortestRun again below, 620 is the score the board must show at
        // the end, and the 4 is added to the player's total by each accepted run.
        var run = new CalculateRequestData(7, 620, 1, 4, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1);
        // Taken from the same tables as the settlement rules, so the two attempts below fall
        // exactly on either side of the limit even if the fixtures change.
        var needed = new RunBounds(tables).ShortestRun(7, 4);

        // A day later the session is renewed: the time before counts, the renewal is no new login.
        clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromMinutes(1));
        var renewed = (await sessions.RefreshAsync(email, new TokenRequestData { token = token })).token;
        // The clock does not move between the renewal and the first settlement, so that settlement
        // passes the pace check only if IssuedAt still holds the login of a day before.
        var login = await sessions.AuthenticateSessionAsync(email, renewed);
        Assert.Equal(0, (await settlements.CalculateAsync(email, run, login.IssuedAt)).Error);
        // One second short of the shortest run since the previous settlement, so this attempt must
        // be refused.
        clock.Advance(needed - TimeSpan.FromSeconds(1));
        var early = await Assert.ThrowsAsync<GameRuleException>(() => settlements.CalculateAsync(email, run, login.IssuedAt));
        Assert.Equal(Error.Type.CheatDetected, early.Code);
        clock.Advance(TimeSpan.FromSeconds(1));
        // The total of 8 is 4 from the first run and 4 from this one. The refused attempt must
        // have stored nothing: had it counted, the total would be 12, and had it moved the
        // previous settlement's end, one more second would not be enough.
        Assert.Equal(8, (await settlements.CalculateAsync(email, run, login.IssuedAt)).UserTotalSkeet);

        // The board counts no more than the best run the server played through itself.
        var services = new GamesServicesRules(store, idTokens, clock);
        // No replay is confirmed yet, so the claimed score counts as 0 and, as the next check
        // shows, no score row is written.
        Assert.Equal(0, (await services.SubmitScoreAsync(email, "board", 9_000_000_000_000))!.Score);
        Assert.Null(await store.ReadAsync(session => session.FindScore("board", email)));
        var latest = await store.ReadAsync(session => session.LatestSettlement(email));
        // Stands in for the server playing the run through: a replay is tied to the latest
        // settlement with that settlement's score, then confirmed in the same write.
        await store.WriteAsync(session =>
        {
            var id = session.AddReplay(new ReplayRecord(0, "replay-" + email, email, latest!.Id, latest.Score, ReplayState.Pending, [1], clock.GetUtcNow()));
            return session.SetReplayState(id, ReplayState.Confirmed, clock.GetUtcNow());
        });
        // The same claim as before now yields 620, the confirmed replay's score, along with that
        // replay's id.
        var board = await services.SubmitScoreAsync(email, "board", 9_000_000_000_000);
        Assert.Equal((620L, "replay-" + email), (board!.Score, board.ReplayId));
        Assert.Equal(new Equipment(ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), (await store.ReadAsync(session => session.FindSettlement(latest!.Id)))!.Equipment);
    }

    /// <summary>
    /// One record per settlement; pending records are listed oldest first and settle once; only a
    /// confirmed record is served, and the best confirmed run is the highest, the first of equal ones.
    /// </summary>
    public static async Task Replays_settle_once_and_only_confirmed_ones_are_served(IGameStore store)
    {
        await store.InitializeAsync();
        var suffix = Guid.NewGuid().ToString("N")[..8];
        var (user, other) = ($"replays-{suffix}@example.com", $"other-{suffix}@example.com");
        // A fixed whole second, so that comparing times read back does not depend on how finely a
        // provider stores them.
        var at = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        var equipment = new Equipment(ShopId.Weapon2, ShopId.Character3, ShopId.Crosshair1);
        var (ids, settlements) = await store.WriteAsync(session =>
        {
            // The two scores of 500 set up the tie checked below. ToList is needed because the ids
            // are used twice: a lazy sequence would add the settlements again at each pass, the
            // second time after the session's work had ended.
            var settled = new[] { 300, 500, 500, 400 }.Select(score =>
                session.AddSettlement(new SettlementRecord(0, user, at, 3, score, score / 10, 0, 10, false, equipment))).ToList();
            // The first byte of each record is its index, so the bytes read back tell which replay
            // they came from; r2 must give 2, 7.
            var made = settled.Select((id, i) => session.AddReplay(new ReplayRecord(
                0, $"r{i}-{suffix}", user, id, new[] { 300, 500, 500, 400 }[i], ReplayState.Pending, [(byte)i, 7], at))).ToList();
            return (made, settled);
        });

        Assert.Equal(equipment, (await store.ReadAsync(session => session.FindSettlement(settlements[0])))!.Equipment);
        Assert.Null(await store.ReadAsync(session => session.FindSettlement(-1)));
        Assert.Equal(ReplayState.Pending, await store.ReadAsync(session => session.FindReplayOfSettlement(settlements[1])));
        Assert.Null(await store.ReadAsync(session => session.FindReplayOfSettlement(-1)));
        // The replay's name is new and only its settlement is repeated, so the database error can
        // come only from the rule of one replay per settlement.
        await Assert.ThrowsAnyAsync<DbException>(() => store.WriteAsync(session =>
            session.AddReplay(new ReplayRecord(0, "again-" + suffix, user, settlements[0], 300, ReplayState.Pending, [1], at))));
        // The first argument is an exclusive lower bound on the id and the second a limit.
        // Starting at ids[0] - 1 returns all four in order; starting after ids[1] with a limit of
        // 1 returns just ids[2].
        Assert.Equal(ids, await store.ReadAsync(session => session.PendingReplays(ids[0] - 1, 10)));
        Assert.Equal(ids[2..3], await store.ReadAsync(session => session.PendingReplays(ids[1], 1)));

        // Array elements are evaluated from left to right, so ids[3] is refused before the attempt
        // to confirm it. That last call must return false and, as read back below, leave the state
        // at Refused.
        var settled = await store.WriteAsync(session => new[]
        {
            session.SetReplayState(ids[1], ReplayState.Confirmed, at), session.SetReplayState(ids[2], ReplayState.Confirmed, at),
            session.SetReplayState(ids[3], ReplayState.Refused, at), session.SetReplayState(ids[3], ReplayState.Confirmed, at),
        });
        Assert.Equal([true, true, true, false], settled);
        // This query starts at 0 and names no user, so it holds only while the store has no other
        // pending replay, such as one left by another case.
        Assert.Equal([ids[0]], await store.ReadAsync(session => session.PendingReplays(0, 10)));
        var read = await store.ReadAsync(session => session.FindReplay(ids[3]));
        Assert.Equal((user, settlements[3], 400, ReplayState.Refused, at), (read!.UserId, read.SettlementId, read.Score, read.State, read.CreatedAt));
        // r1 and r2 are both confirmed with 500, and r1, added first, wins. The pending 300 and
        // the refused 400 don't count.
        Assert.Equal(new ConfirmedReplay($"r1-{suffix}", 500), await store.ReadAsync(session => session.BestConfirmedReplay(user)));
        Assert.Null(await store.ReadAsync(session => session.BestConfirmedReplay(other)));
        Assert.Equal(new byte[] { 2, 7 }, await store.ReadAsync(session => session.FindConfirmedRecord($"r2-{suffix}")));
        // One pending, one refused and one unknown name: all must look the same to a caller, as
        // null.
        foreach (var hidden in new[] { $"r0-{suffix}", $"r3-{suffix}", "nothing" })
        {
            Assert.Null(await store.ReadAsync(session => session.FindConfirmedRecord(hidden)));
        }

        // One score is saved with a replay id and one without, so both forms must survive the
        // round trip.
        await store.WriteAsync(session =>
        {
            session.SaveScore("board", user, 500, at, $"r1-{suffix}");
            session.SaveScore("board", other, 100, at);
            return true;
        });
        Assert.Equal(new ScoreEntry(user, 500, $"r1-{suffix}"), await store.ReadAsync(session => session.FindScore("board", user)));
        var top = await store.ReadAsync(session => session.TopScores("board", 10));
        // The board is shared, so other players' rows are filtered out, but only after the limit
        // of ten: both scores must be among the ten best in the store. The order shows 500 before
        // 100, the latter with a null replay id.
        Assert.Equal([$"r1-{suffix}", null], top.Where(e => e.Email.EndsWith(suffix + "@example.com", StringComparison.Ordinal)).Select(e => e.ReplayId));
    }

    /// <summary>Deleting a player removes every kind of row held on them in one go, spends their codes, and leaves another player alone.</summary>
    public static async Task Deleting_a_player_removes_every_kind_and_leaves_the_others(IGameStore store)
    {
        await store.InitializeAsync();
        var suffix = Guid.NewGuid().ToString("N")[..8];
        var (gone, kept) = ($"gone-{suffix}@example.com", $"kept-{suffix}@example.com");
        var at = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        await store.WriteAsync(session =>
        {
            // Both players get the same rows, which lets the counts taken for one serve as the
            // expected counts for the other.
            foreach (var who in (string[])[gone, kept])
            {
                session.SavePlayer(PlayerRecord.NewPlayer(who));
                session.AddSession(new SessionRecord("token-" + who, who, at, at.AddHours(1)));
                session.AddSettlement(new SettlementRecord(0, who, at, 2, 100, 5, 0, 10, false));
                session.AddSettlement(new SettlementRecord(0, who, at, 3, 200, 9, 1, 20, false));
                session.SaveDaily(who, 20270115, [new DailyEntry { Type = AchievementType.Score3000 }, new DailyEntry { Type = AchievementType.Score5000 }]);
                session.AddAccount(new AccountRecord(who, [], [1, 2, 3], at));
                session.SaveAchievementProgress(who, "first-clay", 100, at);
                session.SaveScore("highscore", who, 4200, at);
                session.AddDeletionCode(new DeletionCodeRecord("code-" + who, who, at.AddMinutes(5), null));
                session.AddOfflineEntry(who, "entry-1", at, refused: false);
                // Reads a settlement added a few lines above, so a session must see its own writes
                // before they are committed.
                var settled = session.LatestSettlement(who)!.Id;
                session.AddReplay(new ReplayRecord(0, "replay-" + who, who, settled, 200, ReplayState.Pending, [1, 2], at));
            }
            return true;
        });

        // Counted before the deletion, because the same figures are compared with what the
        // deletion reports and with what the other player still has.
        var held = await store.ReadAsync(session => session.CountPlayerData(gone));
        var deleted = await store.WriteAsync(session => session.DeletePlayerData(gone, at));
        // A second deletion must succeed and report nothing removed, so repeating a request does
        // no harm.
        var again = await store.WriteAsync(session => session.DeletePlayerData(gone, at));

        Assert.Equal(held, deleted);
        // The two 2s match the two settlements and the two daily entries. The number of items
        // depends on NewPlayer, so it is taken from the earlier count, and the next check makes
        // sure that it isn't zero.
        Assert.Equal(new PlayerDataCounts(1, held.Items, 1, 2, 2, 1, 1, 1, 1, 1), deleted);
        Assert.True(deleted.Items > 0);
        Assert.Equal(PlayerDataCounts.None, again);
        Assert.Equal(PlayerDataCounts.None, await store.ReadAsync(session => session.CountPlayerData(gone)));
        Assert.Equal(held, await store.ReadAsync(session => session.CountPlayerData(kept)));
        // The code's row outlives the player, marked as used at the time of the deletion, while
        // the other player's code stays unused.
        var code = await store.ReadAsync(session => session.FindDeletionCode("code-" + gone))!;
        Assert.Equal(("", at), (code!.UserId, code.UsedAt));
        Assert.Null((await store.ReadAsync(session => session.FindDeletionCode("code-" + kept)))!.UsedAt);
        // The name filter runs after the limit of ten, so the kept player's 4200 must be among the
        // ten best on this board.
        Assert.Equal([kept], (await store.ReadAsync(session => session.TopScores("highscore", 10))).Select(e => e.Email).Where(e => e.EndsWith(suffix + "@example.com", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The answer to each offline entry is kept per player; the last contact is the latest settlement or
    /// session, the session that sends the journal left out.
    /// </summary>
    public static async Task Offline_entries_are_answered_per_player_and_the_last_contact_leaves_the_current_session_out(IGameStore store)
    {
        await store.InitializeAsync();
        var suffix = Guid.NewGuid().ToString("N")[..8];
        var (user, other) = ($"journal-{suffix}@example.com", $"other-{suffix}@example.com");
        var at = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        // Read before anything is written for this user, to show that a player without sessions or
        // settlements has a null last contact.
        var none = await store.ReadAsync(session => session.LastContact(user, "current"));
        await store.WriteAsync(session =>
        {
            session.AddOfflineEntry(user, "a", at, refused: false);
            session.AddOfflineEntry(user, "b", at, refused: true);
            session.AddSession(new SessionRecord("earlier-" + suffix, user, at.AddMinutes(1), at.AddHours(1)));
            // The latest time of all, nine minutes in, so a store that failed to leave this
            // session out would return it in both checks.
            session.AddSession(new SessionRecord("current-" + suffix, user, at.AddMinutes(9), at.AddHours(1)));
            return true;
        });
        // Must be read before the settlement is added: it yields minute 1 from the earlier
        // session, and the settlement then moves the answer to minute 5.
        var bySession = await store.ReadAsync(session => session.LastContact(user, "current-" + suffix));
        await store.WriteAsync(session => session.AddSettlement(new SettlementRecord(0, user, at.AddMinutes(5), 1, 10, 1, 0, 1, false)));

        var answers = await store.ReadAsync(session => (session.FindOfflineEntry(user, "a"), session.FindOfflineEntry(user, "b"), session.FindOfflineEntry(other, "a")));
        // Three answers must stay apart: false for accepted, true for refused, null for never
        // seen. The other player gets null for "a" although this one has an entry by that name.
        Assert.Equal(((bool?)false, (bool?)true, (bool?)null), answers);
        Assert.Null(none);
        Assert.Equal(at.AddMinutes(1), bySession);
        Assert.Equal(at.AddMinutes(5), await store.ReadAsync(session => session.LastContact(user, "current-" + suffix)));
        // An entry already answered can't be added again for the same player. The check accepts
        // any exception type, so a provider is free in how it reports the duplicate.
        await Assert.ThrowsAnyAsync<Exception>(() => store.WriteAsync(session =>
        {
            session.AddOfflineEntry(user, "a", at, refused: false);
            return true;
        }));
    }

    /// <summary>
    /// A session reads back as it was added, in a read and in a write; a renewal marks it; the purge
    /// forgets the expired ones and those renewed before its limit, and counts them.
    /// </summary>
    public static async Task Sessions_read_back_as_added_and_the_purge_forgets_expired_and_long_renewed_ones(IGameStore store)
    {
        await store.InitializeAsync();
        var suffix = Guid.NewGuid().ToString("N")[..8];
        var user = $"sessions-{suffix}@example.com";
        var at = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        // Neither expired nor renewed, so it must come through the purge, and it is compared as a
        // whole with what is read back.
        var live = new SessionRecord("live-" + suffix, user, at, at.AddHours(2));
        await store.WriteAsync(session =>
        {
            session.AddSession(live);
            session.AddSession(new SessionRecord("expired-" + suffix, user, at.AddHours(-2), at.AddMinutes(-1)));
            // Renewed ten minutes before the reference time, while the purge's limit is one minute
            // before it, so this one goes even though it has not expired.
            session.AddSession(new SessionRecord("renewed-" + suffix, user, at, at.AddHours(2), at.AddMinutes(-10)));
            session.AddSession(new SessionRecord("just-renewed-" + suffix, user, at, at.AddHours(2)));
            return true;
        });
        // Finds the session inside a write, then marks it. The value found first must keep a null
        // ReplacedAt, and the later read shows the mark.
        var beforeRenewal = await store.WriteAsync(session =>
        {
            var found = session.FindSession("just-renewed-" + suffix);
            session.MarkSessionReplaced("just-renewed-" + suffix, at);
            return found;
        });

        Assert.Equal(live, await store.ReadAsync(session => session.FindSession(live.TokenHash)));
        Assert.Null(beforeRenewal!.ReplacedAt);
        Assert.Equal(at, (await store.ReadAsync(session => session.FindSession("just-renewed-" + suffix)))!.ReplacedAt);

        // The store's own session check, which every request makes, reads the same rows.
        Assert.Equal(live, await store.FindSessionAsync(live.TokenHash));
        Assert.Equal(at, (await store.FindSessionAsync("just-renewed-" + suffix))!.ReplacedAt);
        Assert.Null(await store.FindSessionAsync("none-" + suffix));
        // The two are the expired session and the one renewed ten minutes ago; the one renewed at
        // the reference time is newer than the limit and stays. The purge names no user, so the
        // count also needs a store without other sessions due for removal.
        Assert.Equal(2, await store.WriteAsync(session => session.PurgeSessions(at, at.AddMinutes(-1))));
        Assert.Null(await store.FindSessionAsync("expired-" + suffix));
        var left = await store.ReadAsync(session =>
            new[] { "live-", "expired-", "renewed-", "just-renewed-", "none-" }.Select(name => session.FindSession(name + suffix) is not null).ToArray());
        Assert.Equal([true, false, false, true, false], left);
    }

    /// <summary>
    /// A player's rows read back as saved, and as changed by a later write that read them: the profile
    /// and its items, the day's achievements, the account with a new secret and a name, a doubled
    /// settlement. Achievement progress and a board's score keep the higher of two saves.
    /// </summary>
    public static async Task A_players_rows_read_back_as_saved_and_changed_and_progress_and_scores_keep_the_higher(IGameStore store)
    {
        await store.InitializeAsync();
        var user = $"saved-{Guid.NewGuid():N}@example.com";
        var at = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        const int day = 20270115;
        // The settlement's id is returned because the second write needs it to mark that row as
        // doubled.
        var settled = await store.WriteAsync(session =>
        {
            var player = PlayerRecord.NewPlayer(user);
            (player.Coins, player.IsAlreadyRate, player.Items[ShopId.Weapon2].IsPurchased) = (500, true, true);
            session.SavePlayer(player);
            session.SaveDaily(user, day, [new DailyEntry { Type = AchievementType.Score3000 }, new DailyEntry { Type = AchievementType.Clay30, Progress = 4 }]);
            session.AddAccount(new AccountRecord(user, [1], [2], at));
            session.SaveAchievementProgress(user, "first-clay", 60, null);
            session.SaveScore("board", user, 700, at);
            return session.AddSettlement(new SettlementRecord(0, user, at, 2, 100, 5, 0, 10, false));
        });
        // A separate write, so the rows it changes are read from the store and not from objects
        // left over from the first one.
        await store.WriteAsync(session =>
        {
            var player = session.FindPlayer(user)!;
            player.Coins -= 100;
            player.Items[ShopId.Weapon2].IsUsed = true;
            // Weapon2 was bought in the first write and is changed in this one, while these two
            // are bought only now; one save has to store both kinds of change.
            player.Items[ShopId.Character3].IsPurchased = true;
            player.Items[ShopId.Crosshair5].IsPurchased = true;
            session.SavePlayer(player);
            // Relies on the entries coming back in the order saved: index 1 is Clay30, whose
            // progress goes from 4 to 9. Saving the day again must replace its entries, since only
            // two are expected afterwards.
            var daily = session.FindDaily(user, day)!;
            (daily[1].Progress, daily[1].Claimed) = (9, true);
            session.SaveDaily(user, day, daily);
            session.ReplaceAccountSecret(user, [3], [4]);
            session.SaveDisplayName(user, "Ace", "ace");
            // Lower than the 60 saved before, so it must not stick; the 600 below is likewise
            // lower than the stored 700.
            session.SaveAchievementProgress(user, "first-clay", 40, null);
            session.SaveScore("board", user, 600, at);
            session.MarkDoubled(settled);
            return true;
        });

        var player = (await store.ReadAsync(session => session.FindPlayer(user)))!;
        Assert.Equal((400L, true), (player.Coins, player.IsAlreadyRate));
        // Sorted by id so that the order of the items doesn't matter. Weapon1, Character1 and
        // Crosshair1 are touched by neither write, so they come from NewPlayer.
        Assert.Equal(
            [(ShopId.Weapon1, true, false), (ShopId.Weapon2, true, true), (ShopId.Character1, true, false), (ShopId.Character3, true, false), (ShopId.Crosshair1, true, false),
                (ShopId.Crosshair5, true, false)],
            player.Items.Values.Where(i => i.IsPurchased || i.IsUsed).OrderBy(i => i.ShopId).Select(i => (i.ShopId, i.IsPurchased, i.IsUsed)));
        var daily = await store.ReadAsync(session => session.FindDaily(user, day));
        Assert.Equal([(AchievementType.Score3000, 0, false), (AchievementType.Clay30, 9, true)], daily!.Select(d => (d.Type, d.Progress, d.Claimed)));
        // A day without entries reads as null, not as an empty list.
        Assert.Null(await store.ReadAsync(session => session.FindDaily(user, day + 1)));
        var account = (await store.ReadAsync(session => session.FindAccount(user)))!;
        // Salt and hash are joined to check both at once; 1 and 2 from the first write must be
        // gone. The creation time, checked next, must not change with the secret.
        Assert.Equal([3, 4], [.. account.Salt, .. account.SecretHash]);
        Assert.Equal(at, account.CreatedAt);
        // The name is shown as "Ace" but its holder is looked up by the separate key "ace"; a key
        // that nobody holds gives null.
        Assert.Equal(("Ace", user, (string?)null), await store.ReadAsync(session => (session.FindDisplayName(user), session.FindNameHolder("ace"), session.FindNameHolder("none"))));
        Assert.Equal(60, await store.ReadAsync(session => session.FindAchievementProgress(user, "first-clay")));
        Assert.Equal(700, (await store.ReadAsync(session => session.FindScore("board", user)))!.Score);
        Assert.True((await store.ReadAsync(session => session.FindSettlement(settled)))!.Doubled);
    }
}
