/*
 * Probes the two health endpoints while the database is taken away from a running server and given
 * back. The SQLite case renames the database file; the PostgreSQL case puts a TCP relay between
 * server and database and stops it. Both go from ready to unavailable and back on one server
 * instance, so recovery is shown to need no restart. The probes go through GetAsync, which returns
 * the status with the parsed body.
 */
using System.Net;
using Newtonsoft.Json.Linq;
using Npgsql;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Hosting;

/// <summary>Alive needs only the process; ready needs the database, and says why not.</summary>
public class HealthTests
{
    [Fact]
    public async Task Ready_is_503_with_the_reason_while_the_database_file_is_gone_and_200_when_it_is_back()
    {
        await using var server = await TestServer.StartAsync();
        var database = server.Server.Settings.DatabasePath;
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server, "/readyz")).Status);

        // A rename leaves handles that are already open usable on Unix, so the expected error also
        // shows that the probe opens the file again instead of relying on an old connection.
        File.Move(database, database + ".away");
        var (status, body) = await GetAsync(server, "/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("unavailable", (string)body["status"]!);
        Assert.Contains("unable to open database file", (string)body["reason"]!, StringComparison.Ordinal);
        Assert.Equal((HttpStatusCode.OK, "ok"), ((await GetAsync(server, "/healthz")).Status, (string)(await GetAsync(server, "/healthz")).Body["status"]!));

        File.Move(database + ".away", database);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server, "/readyz")).Status);
    }

    [PostgresFact]
    public async Task Ready_is_503_while_PostgreSQL_is_unreachable_and_200_when_it_answers_again()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        var direct = new NpgsqlConnectionStringBuilder(schema.ConnectionString);
        await using var relay = new TcpRelay(direct.Host!, direct.Port);
        // The server is given the relay's address in place of the database's, so stopping the
        // relay cuts only this server off. The timeout of 3 seconds keeps a failed connection
        // attempt short.
        var through = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ToString();
        await using var server = await TestServer.StartAsync(_ => new PostgresGameStore(through));
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server, "/readyz")).Status);

        await relay.StopAsync();
        var (status, body) = await GetAsync(server, "/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.StartsWith("the database does not answer: ", (string)body["reason"]!, StringComparison.Ordinal);
        // The reason is built from a connection failure, so it must not carry the password along.
        // A connection string without a password leaves nothing to look for.
        if (direct.Password is { Length: > 0 } password)
        {
            Assert.DoesNotContain(password, body.ToString(), StringComparison.Ordinal);
        }

        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server, "/healthz")).Status);

        // The server still holds the connection string with the relay's port, so the relay has to
        // come back on that same port.
        relay.Restart();
        // A pooled connection the stop cut may fail one probe more before a fresh one answers.
        for (var tries = 0; tries < 20 && status != HttpStatusCode.OK; tries++)
        {
            (status, _) = await GetAsync(server, "/readyz");
        }

        Assert.Equal(HttpStatusCode.OK, status);
    }

    /// <summary>
    /// Parses the body whatever the status is, so a 503 must carry a JSON object as well; anything
    /// else throws here and fails the test.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JObject Body)> GetAsync(TestServer server, string path)
    {
        using var response = await server.Client.Http.GetAsync(path);
        return (response.StatusCode, JObject.Parse(await response.Content.ReadAsStringAsync()));
    }
}
