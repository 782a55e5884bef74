using Tovik.Server.Hosting;

namespace Tovik.Server;

/// <summary>Entry point of the standalone game server.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        GameServer server;
        try
        {
            server = await GameServer.StartAsync(new GameServerOptions { Args = args });
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync("The server cannot start: " + e.Message);
            return 1;
        }

        await using (server)
        {
            Console.WriteLine("Game server listening on " + string.Join(", ", server.Addresses));
            Console.WriteLine("Database: " + server.Settings.DatabaseDescription);
            await server.WaitForShutdownAsync();
        }

        return 0;
    }
}
