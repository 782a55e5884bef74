/*
 * Tests the services under /games/v1: accounts, sign-in, achievements, leaderboards and display
 * names. A test usually has the server make an account, trades its email and device secret for an
 * id token, and sends that as a bearer token. The tests share one server, with its database and
 * clock, so each gets its own accounts and tokens and must not count on an empty store. Database
 * and Kept go around HTTP and open the server's SQLite file, to plant and inspect records that the
 * endpoints do not show.
 */
using System.Net;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class GamesServicesTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private GameClient Client => fixture.Client;

    [Fact]
    public async Task The_server_makes_accounts_and_only_they_sign_in()
    {
        var account = await Client.NewAccountAsync();
        var other = await Client.NewAccountAsync();

        Assert.Matches("^player-[0-9a-f]{12}@players\\.pelloria\\.local$", account.Email);
        Assert.NotEqual(account.Email, other.Email);
        Assert.NotEqual(account.DeviceSecret, other.DeviceSecret);
        Assert.InRange(account.DeviceSecret.Length, 40, 64);
        // The lifetime is in seconds: 3600 is the hour that Id_tokens_expire_after_an_hour relies
        // on.
        var (status, first) = await Client.PostJsonAsync("/games/v1/signin", new { email = account.Email, device_secret = account.DeviceSecret });
        Assert.Equal((HttpStatusCode.OK, 3600), (status, (int)first["expires_in"]!));
        // The email is matched without regard to case.
        Assert.Equal(HttpStatusCode.OK, (await Client.PostJsonAsync("/games/v1/signin", new { email = account.Email.ToUpperInvariant(), device_secret = account.DeviceSecret })).Status);
        // The secret of another account is genuine but does not fit this email. It gets the same
        // 401 as the unknown email below, so the status does not tell whether an address has an
        // account.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/signin", new { email = account.Email, device_secret = other.DeviceSecret })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/signin", new { email = "nobody@example.com", device_secret = account.DeviceSecret })).Status);
    }

    [Fact]
    public async Task An_account_of_the_older_hash_signs_in_and_is_rewritten_in_the_recorded_format()
    {
        const string email = "early-player@example.com";
        var salt = RandomNumberGenerator.GetBytes(16);
        // Builds a record of the older kind: PBKDF2 with SHA-256, 100,000 rounds and 32 bytes of
        // output, the salt in a column of its own. These values have to match what the server
        // expects of such records, or the right secret would be refused as well.
        var oldHash = Rfc2898DeriveBytes.Pbkdf2("an early secret"u8, salt, 100_000, HashAlgorithmName.SHA256, 32);
        Database($"INSERT INTO gs_accounts (email, salt, secret_hash, created_at) VALUES ('{email}', $s, $h, 0)", salt, oldHash);

        // The wrong secret is tried while the record is still old. The unchanged salt shows that a
        // failed sign-in does not rewrite it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/signin", new { email, device_secret = "another secret" })).Status);
        Assert.Equal(salt, Kept(email).Salt);
        await Client.IdTokenAsync(new Account(email, "an early secret"));

        var (keptSalt, keptHash) = Kept(email);
        // After the first good sign-in the salt column is empty and the hash starts with the byte
        // 0x01, which tells the new format from the old one.
        Assert.Empty(keptSalt);
        Assert.Equal(0x01, keptHash[0]);
        // This sign-in runs against the rewritten record, so it shows that the rewrite kept the
        // secret. The wrong secret must still fail there.
        await Client.IdTokenAsync(new Account(email, "an early secret"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.PostJsonAsync("/games/v1/signin", new { email, device_secret = "another secret" })).Status);
    }

    /// <summary>
    /// In turn: no secret, an email that is no address, a secret of five characters, an email of
    /// the wrong type, and an array in place of an object. The answer is 400 and not 401, because
    /// the body itself is at fault.
    /// </summary>
    [Theory]
    [InlineData("{\"email\":\"a@example.com\"}")]
    [InlineData("{\"email\":\"not-an-address\",\"device_secret\":\"long enough\"}")]
    [InlineData("{\"email\":\"a@example.com\",\"device_secret\":\"short\"}")]
    [InlineData("{\"email\":5,\"device_secret\":\"long enough\"}")]
    [InlineData("[]")]
    public async Task Sign_in_refuses_bad_bodies(string body)
    {
        using var response = await Client.PostAsync("/games/v1/signin", System.Text.Encoding.UTF8.GetBytes(body), null);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Achievement_progress_only_rises_and_unlocks_at_100()
    {
        var (_, token) = await Client.NewIdTokenAsync();
        const string path = "/games/v1/achievements/TvkPelloriaAch0003/progress";

        // Traced through: 60 is stored, 10 is lower and leaves 60, 250 is cut to 100 and unlocks,
        // and -1 is refused instead of being raised to 0.
        Assert.Equal((60, false), Progress((await Client.PostJsonAsync(path, new { progress = 60 }, token)).Body));
        Assert.Equal((60, false), Progress((await Client.PostJsonAsync(path, new { progress = 10 }, token)).Body));
        Assert.Equal((100, true), Progress((await Client.PostJsonAsync(path, new { progress = 250 }, token)).Body));
        Assert.Equal(HttpStatusCode.BadRequest, (await Client.PostJsonAsync(path, new { progress = -1 }, token)).Status);

        // The list holds every achievement of the game, those never reported at 0.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/games/v1/achievements");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var response = await Client.Http.SendAsync(request);
        // ToDictionary throws if an id is listed twice, so the count of 5 below means five
        // different achievements.
        var listed = ((JArray)JObject.Parse(await response.Content.ReadAsStringAsync())["achievements"]!).ToDictionary(a => (string)a["achievement_id"]!, Progress);
        Assert.Equal(5, listed.Count);
        Assert.Equal((100, true), listed["TvkPelloriaAch0003"]);
        Assert.All(listed.Where(a => a.Key != "TvkPelloriaAch0003"), a => Assert.Equal((0, false), a.Value));
        using var anonymous = await Client.Http.GetAsync("/games/v1/achievements");
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    [Fact]
    public async Task Leaderboard_keeps_each_settled_best_and_ranks_without_showing_addresses()
    {
        // The only test of this class that posts scores, so the board holds just these four.
        const string board = "/games/v1/leaderboards/TvkPelloriaLdb0001";
        var tokens = new List<string>();
        var emails = new List<string>();
        var replays = new List<string>();
        // The two equal scores in the middle make the order 500, 300, 300, 100 with the ranks 1,
        // 2, 2, 4: a tie shares a rank and the next one is skipped.
        foreach (var score in new[] { 300, 500, 300, 100 })
        {
            var (account, token) = await Client.NewIdTokenAsync();
            (tokens, emails) = ([.. tokens, token], [.. emails, account.Email]);
            // The last argument grows with the score, so 300 is settled with 3 and 500 with 5.
            var (error, settled) = await (await Player.LoginAsync(Client, account)).SettleAsync(1, score, 0, score / 100);
            Assert.Equal(0, error);
            // The run has to be confirmed before the score is posted, since the board takes its
            // scores from confirmed runs. The replay ids are kept in the order of the players, for
            // the comparison at the end.
            replays.Add(await fixture.Server.ConfirmRunAsync((long)settled["TransactionId"]!));
            await Client.PostJsonAsync(board + "/scores", new { score }, token);
        }

        // 50 is below the player's best of 100, so the answer repeats the best and its rank.
        var (status, lower) = await Client.PostJsonAsync(board + "/scores", new { score = 50 }, tokens[3]);
        Assert.Equal((HttpStatusCode.OK, 100L, 4), (status, (long)lower["best"]!["score"]!, (int)lower["best"]!["rank"]!));

        // Scores come from confirmed runs: one above the confirmed best counts as that best.
        var (_, inflated) = await Client.PostJsonAsync(board + "/scores", new { score = 9_000_000_000_000L }, tokens[3]);
        Assert.Equal((100L, 4), ((long)inflated["best"]!["score"]!, (int)inflated["best"]!["rank"]!));

        // Asks for three entries as the fourth player, who is therefore not among them and finds
        // the own standing under "player".
        using var request = new HttpRequestMessage(HttpMethod.Get, board + "?top=3");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", tokens[3]);
        using var response = await Client.Http.SendAsync(request);
        var top = JObject.Parse(await response.Content.ReadAsStringAsync());
        var entries = (JArray)top["entries"]!;
        Assert.Equal(new[] { 1, 2, 2 }, entries.Select(e => (int)e["rank"]!));
        Assert.Equal(new[] { 500L, 300L, 300L }, entries.Select(e => (long)e["score"]!));
        Assert.All(entries, e => Assert.DoesNotContain("@", (string)e["display_name"]!));
        // The name shown is the one the server made up, two words and two digits, since none of
        // these players changed it.
        Assert.All(entries, e => Assert.Matches(@"^[A-Z][a-z]+ [A-Z][a-z]+ \d\d$", (string)e["display_name"]!));
        Assert.Equal((4, 100L), ((int)top["player"]!["rank"]!, (long)top["player"]!["score"]!));
        // Each entry names the confirmed run behind it; the two of 300 tie, in either order.
        Assert.Equal(replays[1], (string)entries[0]["replay_id"]!);
        Assert.Equal(new[] { replays[0], replays[2] }.Order(), entries.Skip(1).Select(e => (string)e["replay_id"]!).Order());
        Assert.Equal(replays[3], (string)top["player"]!["replay_id"]!);
    }

    [Fact]
    public async Task A_new_account_gets_a_readable_name_which_the_player_may_change_to_one_nobody_else_holds()
    {
        var (_, token) = await Client.NewIdTokenAsync();
        var (_, other) = await Client.NewIdTokenAsync();
        var name = (string)(await NameRequestAsync(HttpMethod.Get, token, null)).Body["display_name"]!;
        Assert.Matches(@"^[A-Z][a-z]+ [A-Z][a-z]+ \d\d$", name);

        // The language sent with the account request chooses the words of the name. The check
        // looks for the first word in a list because accented letters, as in Halcón, would not fit
        // the pattern above.
        using (var spanish = await Client.PostAsync("/games/v1/accounts", "{\"language\":\"es\"}"u8.ToArray(), null))
        {
            var account = JObject.Parse(await spanish.Content.ReadAsStringAsync());
            var spanishToken = await Client.IdTokenAsync(new Account((string)account["email"]!, (string)account["device_secret"]!));
            var spanishName = (string)(await NameRequestAsync(HttpMethod.Get, spanishToken, null)).Body["display_name"]!;
            Assert.Contains(spanishName.Split(' ')[0], new[] { "Halcón", "Zorro", "Nutria", "Gavilán", "Tejón", "León", "Lince", "Búho", "Lobo", "Petirrojo", "Conejo", "Oso" });
        }

        // Spaces around the name are cut off before it is stored.
        Assert.Equal((HttpStatusCode.OK, "Búho Certero"), await ChangeAsync(token, "  Búho Certero "));
        Assert.Equal("Búho Certero", (string)(await NameRequestAsync(HttpMethod.Get, token, null)).Body["display_name"]!);
        // A player may change the case of the own name: the name already held must not count as
        // taken by somebody else.
        Assert.Equal((HttpStatusCode.OK, "búho certero"), await ChangeAsync(token, "búho certero"));
        // The first name differs from "búho certero" in case and accent alone and still conflicts.
        // The others break the rules for names: 2 characters, 27 characters, signs, digits alone,
        // and a double space, which is refused and not shortened.
        foreach (var (wanted, status) in new[]
        {
            ("BUHO CERTERO", HttpStatusCode.Conflict),
            ("Al", HttpStatusCode.BadRequest),
            ("A name that is far too long", HttpStatusCode.BadRequest),
            ("<script>", HttpStatusCode.BadRequest),
            ("12345", HttpStatusCode.BadRequest),
            ("two  spaces", HttpStatusCode.BadRequest),
        })
        {
            Assert.Equal(status, (await ChangeAsync(other, wanted)).Status);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await ChangeAsync(null, "Nobody Here")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await NameRequestAsync(HttpMethod.Put, other, new JObject { ["display_name"] = 5 })).Status);
    }

    private async Task<(HttpStatusCode Status, string? Name)> ChangeAsync(string? token, string name)
    {
        var (status, body) = await NameRequestAsync(HttpMethod.Put, token, new JObject { ["display_name"] = name });
        // The name is null when the answer has no display_name, which lets the callers look at the
        // status of a refusal alone.
        return (status, (string?)body["display_name"]);
    }

    /// <summary>
    /// Serves both reading and changing the name. A null token leaves out the Authorization header
    /// and a null body sends no content.
    /// </summary>
    private async Task<(HttpStatusCode Status, JObject Body)> NameRequestAsync(HttpMethod method, string? token, JObject? body)
    {
        using var request = new HttpRequestMessage(method, "/games/v1/players/me/name");
        if (token is not null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json");
        }

        using var response = await Client.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // JObject.Parse throws on empty text, so an answer without a body becomes an empty object
        // and its status still reaches the caller.
        return (response.StatusCode, text.Length > 0 ? JObject.Parse(text) : []);
    }

    /// <summary>
    /// The first two rows use an id of the right form on the wrong kind of service, so an id must
    /// be looked up among its own kind.
    /// </summary>
    [Theory]
    [InlineData("/games/v1/achievements/TvkPelloriaLdb0001/progress")]
    [InlineData("/games/v1/leaderboards/TvkPelloriaAch0001/scores")]
    [InlineData("/games/v1/leaderboards/leaderboard_highscore/scores")]
    public async Task Unknown_ids_get_404(string path)
    {
        var (_, token) = await Client.NewIdTokenAsync();
        // Carries both progress and score so that the body suits either service and the id is what
        // gets refused.
        var (status, _) = await Client.PostJsonAsync(path, new { progress = 1, score = 1 }, token);
        Assert.Equal(HttpStatusCode.NotFound, status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Services_need_a_valid_id_token(string? bearer)
    {
        var (status, _) = await Client.PostJsonAsync("/games/v1/leaderboards/TvkPelloriaLdb0001/scores", new { score = 1 }, bearer);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    [Fact]
    public async Task Id_tokens_expire_after_an_hour()
    {
        var (_, token) = await Client.NewIdTokenAsync();
        // 61 minutes is one past the lifetime of 3600 seconds. The clock belongs to the shared
        // server and stays moved, so a test that runs later needs a token issued after this.
        fixture.Server.Clock.Advance(TimeSpan.FromMinutes(61));

        var (status, _) = await Client.PostJsonAsync("/games/v1/achievements/TvkPelloriaAch0004/progress", new { progress = 1 }, token);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    /// <summary>
    /// Runs one statement on a connection of its own, without pooling, so that the file is let go
    /// at once. Both $s and $h are bound on each call; a blob that is not given becomes an empty
    /// array.
    /// </summary>
    private void Database(string sql, params byte[][] blobs)
    {
        using var connection = new SqliteConnection("Data Source=" + fixture.Server.Server.Settings.DatabasePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$s", blobs.ElementAtOrDefault(0) ?? []);
        command.Parameters.AddWithValue("$h", blobs.ElementAtOrDefault(1) ?? []);
        command.ExecuteNonQuery();
    }

    private (byte[] Salt, byte[] Hash) Kept(string email)
    {
        using var connection = new SqliteConnection("Data Source=" + fixture.Server.Server.Settings.DatabasePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT salt, secret_hash FROM gs_accounts WHERE email = $e";
        command.Parameters.AddWithValue("$e", email);
        using var reader = command.ExecuteReader();
        // A missing row fails here, before the columns are read.
        Assert.True(reader.Read());
        return ((byte[])reader.GetValue(0), (byte[])reader.GetValue(1));
    }

    /// <summary>
    /// Reads a progress answer and an entry of the list alike, since both carry the same two
    /// members.
    /// </summary>
    private static (int, bool) Progress(JToken body) => ((int)body["progress"]!, (bool)body["unlocked"]!);
}
