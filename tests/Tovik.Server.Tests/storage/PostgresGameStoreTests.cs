/*
 * Runs the PostgreSQL store against a fresh schema per test, with several store instances on one
 * schema playing the nodes of a server. Some tests pass the store to a case in StoreCases, and the
 * rest cover what concerns PostgreSQL itself: creating the schema, races between nodes, kept
 * snapshots and lost answers. WriteAsync is the locked way to write; WritePlayerAsync runs its
 * delegate on a snapshot and may run it again, so the tests count payments closely. ScalarAsync
 * and XminAsync look at the tables over their own connections, past the store under test.
 */
using Npgsql;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Storage;

public class PostgresGameStoreTests
{
    [PostgresFact]
    public async Task Nodes_starting_together_create_the_schema_once()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        // Four separate stores on one schema stand for four nodes; writing through one and reading
        // through another shows that they share the same tables.
        var stores = Enumerable.Range(0, 4).Select(_ => new PostgresGameStore(schema.ConnectionString)).ToList();
        try
        {
            await Task.WhenAll(stores.Select(store => store.InitializeAsync()));

            await stores[1].WriteAsync(session =>
            {
                session.SavePlayer(PlayerRecord.NewPlayer("first@example.com"));
                return true;
            });
            Assert.NotNull(await stores[3].ReadAsync(session => session.FindPlayer("first@example.com")));
            Assert.Equal(PostgresGameStore.SchemaVersion, await ScalarAsync(schema, "SELECT version FROM schema_version"));
        }
        finally
        {
            foreach (var store in stores)
            {
                await store.DisposeAsync();
            }
        }
    }

    [PostgresFact]
    public async Task A_database_of_a_newer_schema_is_left_untouched()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        // Builds the version table by hand, one version ahead of this code. The closing SELECT 0
        // is there because ScalarAsync must get an int back, and the statements before it return
        // no rows.
        await ScalarAsync(schema, $"CREATE TABLE schema_version (only_row BOOLEAN PRIMARY KEY DEFAULT TRUE, version INTEGER NOT NULL); " +
            $"INSERT INTO schema_version (version) VALUES ({PostgresGameStore.SchemaVersion + 1}); SELECT 0");

        await using var store = new PostgresGameStore(schema.ConnectionString);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => store.InitializeAsync());
        Assert.Contains("newer", error.Message);
        // The start must fail before it creates any tables; the missing players table shows that.
        Assert.Equal(0, await ScalarAsync(schema, "SELECT COUNT(*)::int FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'players'"));
    }

    [PostgresFact]
    public async Task Failing_writes_of_a_group_are_undone_alone()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        // The steps and checks are in StoreCases, which takes the store as an argument. The store
        // is handed over without InitializeAsync having been called here.
        await StoreCases.Failing_writes_of_a_group_are_undone_alone(store);
    }

    [PostgresFact]
    public async Task Runs_are_paid_by_the_time_the_store_keeps_and_the_board_holds_the_settled_best()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await StoreCases.Runs_are_paid_by_the_time_the_store_keeps_and_the_board_holds_the_settled_best(store);
    }

    [PostgresFact]
    public async Task Replays_settle_once_and_only_confirmed_ones_are_served()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await StoreCases.Replays_settle_once_and_only_confirmed_ones_are_served(store);
    }

    [PostgresFact]
    public async Task Deleting_a_player_removes_every_kind_and_leaves_the_others()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await StoreCases.Deleting_a_player_removes_every_kind_and_leaves_the_others(store);
    }

    [PostgresFact]
    public async Task Offline_entries_are_answered_per_player_and_the_last_contact_leaves_the_current_session_out()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await StoreCases.Offline_entries_are_answered_per_player_and_the_last_contact_leaves_the_current_session_out(store);
    }

    [PostgresFact]
    public async Task A_players_rows_read_back_as_saved_and_changed_and_progress_and_scores_keep_the_higher()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await StoreCases.A_players_rows_read_back_as_saved_and_changed_and_progress_and_scores_keep_the_higher(store);
    }

    [PostgresFact]
    public async Task Sessions_read_back_as_added_and_the_purge_forgets_expired_and_long_renewed_ones()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await StoreCases.Sessions_read_back_as_added_and_the_purge_forgets_expired_and_long_renewed_ones(store);
    }

    /// <summary>
    /// Another node's write of the same player commits while a player write runs. That write holds no
    /// lock (a locked one would keep the other waiting here for ever), stores nothing of its first run,
    /// and runs again on what the other stored: both payments count, and the settlement and the day's
    /// rows are stored once. Either the player's row changed, or it was created meanwhile.
    /// </summary>
    [PostgresTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_player_write_that_loses_the_race_stores_nothing_and_runs_again_on_the_winner(bool playerExists)
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await using var otherNode = new PostgresGameStore(schema.ConnectionString);
        await store.InitializeAsync();
        const string user = "racer@example.com";
        const int day = 20260101;
        if (playerExists)
        {
            await store.WriteAsync(session =>
            {
                session.SavePlayer(PlayerRecord.NewPlayer(user));
                return true;
            });
        }

        // Counts how often the delegate runs, since a lost race is seen only by its running a
        // second time.
        var runs = 0;
        var (coins, id) = await store.WritePlayerAsync(new PlayerScope(user, day, Settles: true), session =>
        {
            // Both rows are read before the other node writes, so the first run works on values
            // that are out of date by the time it ends.
            var player = session.FindPlayer(user) ?? PlayerRecord.NewPlayer(user);
            var daily = session.FindDaily(user, day) ?? [new DailyEntry { Type = AchievementType.Clay30 }];
            if (++runs == 1)
            {
                // Only the first run starts the rival write, or every retry would lose again. The
                // delegate is synchronous, so it blocks until the other node has committed; should
                // this write hold a lock on the player, the wait ends after 20 seconds as a
                // failure instead of hanging.
                var paid = otherNode.WriteAsync(other =>
                {
                    var winner = other.FindPlayer(user) ?? PlayerRecord.NewPlayer(user);
                    winner.Coins += 100;
                    winner.Items[ShopId.Weapon2].IsPurchased = true;
                    other.SavePlayer(winner);
                    return true;
                });
                Assert.True(paid.Wait(TimeSpan.FromSeconds(20)), "the other node's write waited for a lock");
            }

            // The first run makes 30 coins of 0 and is thrown away; the second starts from the
            // winner's 100 and returns 130.
            player.Coins += 30;
            daily[0].Progress++;
            session.SavePlayer(player);
            session.SaveDaily(user, day, daily);
            return (player.Coins, session.AddSettlement(new SettlementRecord(
                0, user, DateTimeOffset.UnixEpoch, 1, 10, 1, 0, 30, false, new Equipment(ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1))));
        });

        Assert.Equal(2, runs);
        Assert.Equal(130, coins);
        var stored = await store.ReadAsync(session =>
            (session.FindPlayer(user)!, session.FindDaily(user, day)!, session.FindSettlement(id)!, session.CountPlayerData(user)));
        Assert.Equal(130, stored.Item1.Coins);
        Assert.True(stored.Item1.Owns(ShopId.Weapon2));
        // Progress is 1 and not 2, because the second run reads or makes the day's rows anew
        // instead of going on with those the first run changed.
        Assert.Equal(1, Assert.Single(stored.Item2).Progress);
        Assert.Equal(new Equipment(ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), stored.Item3.Equipment);
        Assert.Equal(1, stored.Item4.Settlements);
    }

    /// <summary>
    /// The rows read with a session are kept for the request's write; when the player changed since
    /// (another node's write), neither a refusal nor a payment may be decided on them.
    /// </summary>
    [PostgresFact]
    public async Task Rows_read_with_the_session_that_went_stale_decide_nothing()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await using var otherNode = new PostgresGameStore(schema.ConnectionString);
        await store.InitializeAsync();
        const string user = "stale@example.com";
        var now = DateTimeOffset.UtcNow;
        await store.WriteAsync(session =>
        {
            session.SavePlayer(PlayerRecord.NewPlayer(user));
            session.AddSession(new SessionRecord("hash", user, now, now.AddHours(1)));
            return true;
        });
        // Used through both stores, so the coins grow by 100 per call whichever node pays.
        var pay = (IStoreSession session) =>
        {
            var player = session.FindPlayer(user)!;
            player.Coins += 100;
            session.SavePlayer(player);
            return player.Coins;
        };
        // Throws when it sees fewer than 100 coins, so a decision made on stale rows shows up as
        // an exception.
        var buy = (IStoreSession session) =>
        {
            var player = session.FindPlayer(user)!;
            return player.Coins >= 100 ? "bought" : throw new InvalidOperationException("refused at " + player.Coins);
        };

        // Finding the session also reads the player at 0 coins. The other node then pays 100, so
        // buying on the rows read here would be refused at 0.
        Assert.Equal(user, (await store.FindSessionAsync("hash", new PlayerScope("")))!.UserId);
        await otherNode.WriteAsync(pay);
        Assert.Equal("bought", await store.WritePlayerAsync(new PlayerScope(user), buy));

        // Now the rows read show 100 coins and the other node makes them 200. The payment must
        // reach 300; on the stale rows it would come to 200 and lose the other node's payment.
        await store.FindSessionAsync("hash", new PlayerScope(""));
        await otherNode.WriteAsync(pay);
        Assert.Equal(300, await store.WritePlayerAsync(new PlayerScope(user), pay));
        Assert.Equal(300, (await store.ReadAsync(session => session.FindPlayer(user)))!.Coins);

        // The delegate only reads and saves nothing, yet it must still see the 400 coins and not
        // the 300 read with the session.
        await store.FindSessionAsync("hash", new PlayerScope(""));
        await otherNode.WriteAsync(pay);
        Assert.Equal(400, await store.WritePlayerAsync(new PlayerScope(user), session => session.FindPlayer(user)!.Coins));
    }

    /// <summary>
    /// A write on the node's kept snapshot whose statement the database committed, but whose answer
    /// never came back (the connection cut in between), may not run its rules again on the rows it
    /// finds afresh: that would pay the player twice. It fails, as any write whose commit went unheard.
    /// </summary>
    [PostgresFact]
    public async Task A_kept_snapshot_s_write_that_committed_unheard_is_not_run_again()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        var direct = new NpgsqlConnectionStringBuilder(schema.ConnectionString);
        // The store reaches the database only through this relay, while ScalarAsync connects
        // directly and so still gets answers when the relay holds them back.
        await using var relay = new TcpRelay(direct.Host!, direct.Port);
        // One pooled connection: the held answer is the statement's, not a new connection's greeting, and the cut leaves no other behind.
        var through = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { Host = "127.0.0.1", Port = relay.Port, MaxPoolSize = 1 }.ToString();
        await using var store = new PostgresGameStore(through);
        await store.InitializeAsync();
        const string user = "unheard@example.com";
        var pay = () => store.WritePlayerAsync(new PlayerScope(user), session =>
        {
            var player = session.FindPlayer(user) ?? PlayerRecord.NewPlayer(user);
            player.Coins += 10;
            session.SavePlayer(player);
            return player.Coins;
        });
        // The first payment creates the player and leaves the node with a snapshot, which the next
        // one starts from.
        Assert.Equal(10, await pay());

        // From here statements still reach the database, but their answers do not come back, so
        // the second payment can commit without the store learning of it.
        relay.HoldReplies = true;
        var unheard = pay();
        var coins = $"SELECT coins::int FROM players WHERE user_id = '{user}'";
        // Polls over the direct connection for about 20 seconds at least, until the second payment
        // is visible, which means it has been committed.
        for (var waited = 0; waited < 2000 && await ScalarAsync(schema, coins) != 20; waited++)
        {
            await Task.Delay(10);
        }

        // Makes sure the commit came before the cut; otherwise the test would only show a write
        // that never happened.
        Assert.Equal(20, await ScalarAsync(schema, coins));
        // The connection is cut before replies flow again, so the held answer cannot slip through.
        // Replies are then let go so that a wrong second run could reach the database and show up
        // as 30 coins.
        relay.DropConnections();
        relay.HoldReplies = false;
        // Waits for the payment to end either way and keeps its exception. The coins are checked
        // first, so a double payment is reported as such and not merely as a missing error.
        var failed = await Record.ExceptionAsync(() => unheard);
        Assert.Equal(20, await ScalarAsync(schema, coins));
        Assert.NotNull(failed);
    }

    /// <summary>
    /// A node keeps a player's snapshot after its write and checks it later against the players row's
    /// version alone, so a locked write of any row a snapshot holds must give that row a new version,
    /// even when it does not save the player.
    /// </summary>
    [PostgresTheory]
    [InlineData("player saved")]
    [InlineData("day drawn")]
    [InlineData("day advanced")]
    [InlineData("settlement added")]
    [InlineData("settlement doubled")]
    [InlineData("account created")]
    [InlineData("account secret replaced")]
    public async Task A_locked_write_of_a_row_a_snapshot_holds_gives_the_player_a_new_version(string write)
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await store.InitializeAsync();
        const string user = "versioned@example.com";
        var settled = await store.WriteAsync(session =>
        {
            session.SavePlayer(PlayerRecord.NewPlayer(user));
            // The account is left out only for the case that creates it, since that write has to
            // add the row itself.
            if (write != "account created")
            {
                session.AddAccount(new AccountRecord(user, [], [1], DateTimeOffset.UnixEpoch));
            }

            session.SaveDaily(user, 20260101, [new DailyEntry { Type = AchievementType.Clay30 }]);
            return session.AddSettlement(new SettlementRecord(0, user, DateTimeOffset.UnixEpoch, 1, 10, 1, 0, 30, false));
        });
        // Taken after the setup has committed, so a difference later can come only from the write
        // under test.
        var before = await XminAsync(schema, user);

        // Only the first case saves the player; the others touch a day, a settlement or an
        // account, and the store itself has to renew the player's row. A case name missing from
        // the switch would write nothing and fail the final check.
        await store.WriteAsync(session =>
        {
            switch (write)
            {
                case "player saved":
                    var player = session.FindPlayer(user)!;
                    player.Items[ShopId.Weapon2].IsPurchased = true;
                    session.SavePlayer(player);
                    break;
                case "day drawn":
                    session.SaveDaily(user, 20260102, [new DailyEntry { Type = AchievementType.Clay30 }]);
                    break;
                case "day advanced":
                    var daily = session.FindDaily(user, 20260101)!;
                    daily[0].Progress++;
                    session.SaveDaily(user, 20260101, daily);
                    break;
                case "settlement added":
                    session.AddSettlement(new SettlementRecord(0, user, DateTimeOffset.UnixEpoch, 1, 10, 1, 0, 30, false));
                    break;
                case "settlement doubled":
                    session.MarkDoubled(settled);
                    break;
                case "account created":
                    session.AddAccount(new AccountRecord(user, [], [1], DateTimeOffset.UnixEpoch));
                    break;
                case "account secret replaced":
                    session.ReplaceAccountSecret(user, [], [2]);
                    break;
            }

            return true;
        });

        Assert.NotEqual(before, await XminAsync(schema, user));
    }

    /// <summary>
    /// Needs no database, hence the plain Fact: the address is local with nothing expected to
    /// listen there, and the timeout of 3 seconds keeps the wait short. The error must name
    /// PostgreSQL so the cause is clear, but not repeat the password from the settings.
    /// </summary>
    [Fact]
    public async Task An_unreachable_database_stops_the_start_without_showing_the_password()
    {
        var error = await Assert.ThrowsAsync<IOException>(() => TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["POSTGRES_CONNECTION"] = "Host=127.0.0.1;Port=9;Database=none;Username=nobody;Password=unguessable-7731;Timeout=3",
        }));

        Assert.Contains("PostgreSQL", error.Message);
        Assert.DoesNotContain("unguessable-7731", error.Message);
    }

    /// <summary>
    /// PostgreSQL keeps in xmin the id of the transaction that wrote the current version of a row,
    /// so each update changes it. It is cast by way of text because its type has no direct cast to
    /// bigint. The player's row must exist, or there is no value to unbox.
    /// </summary>
    private static async Task<long> XminAsync(TestPostgres.Schema schema, string user)
    {
        await using var connection = new NpgsqlConnection(schema.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT xmin::text::bigint FROM players WHERE user_id = @u", connection);
        command.Parameters.AddWithValue("u", user);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Returns the first column of the first row. The value is unboxed and not converted, so the
    /// query must yield an integer, which is why counts and coins are cast to int in the SQL.
    /// </summary>
    private static async Task<int> ScalarAsync(TestPostgres.Schema schema, string sql)
    {
        await using var connection = new NpgsqlConnection(schema.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return (int)(await command.ExecuteScalarAsync())!;
    }
}
