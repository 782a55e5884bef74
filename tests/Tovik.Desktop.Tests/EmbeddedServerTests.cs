/*
 * Runs the embedded server once through its whole life on a fresh data folder: start, wait for the
 * address, ask for its health page, check the database file and the forwarded log lines, then
 * stop. After the stop, the same address must refuse requests.
 */
using Tovik.Engine;

namespace Tovik.Desktop.Tests;

public class EmbeddedServerTests
{
    [Fact]
    public async Task The_server_inside_the_game_listens_on_loopback_keeps_its_database_in_the_data_folder_and_stops()
    {
        var dataDir = Directory.CreateTempSubdirectory("tovik-embedded-").FullName;
        var log = new MemoryLogSink();
        try
        {
            var server = EmbeddedServer.Start(dataDir, new Settings([]), log);
            var address = await server.Address;

            Assert.Equal("127.0.0.1", address!.Host);
            Assert.NotEqual(5080, address.Port);
            using (var http = new HttpClient())
            {
                Assert.True((await http.GetAsync(new Uri(address, "healthz"))).IsSuccessStatusCode);
            }

            Assert.True(File.Exists(Path.Combine(dataDir, "server", "tovik-server.db")));
            Assert.Contains(log.Entries, e => e.Message.StartsWith("[server] ", StringComparison.Ordinal));

            server.Stop(log);
            Assert.Contains(log.Entries, e => e.Message == "The game server stopped.");
            // A new client has no pooled connection, so the failure shows that the port itself no
            // longer answers.
            using var again = new HttpClient();
            await Assert.ThrowsAsync<HttpRequestException>(() => again.GetAsync(new Uri(address, "healthz")));
        }
        finally
        {
            // The folder holds the server's database, so it is deleted only after the stop.
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
