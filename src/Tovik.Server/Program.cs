/*
 * Runs either the backup command or the game server, chosen by the first argument, and turns the
 * outcome into the process exit code. The server branch starts a GameServer, logs where it
 * listens, waits for the stop request and disposes the server before returning 0.
 */
using Microsoft.Extensions.Logging;
using Tovik.Server.Hosting;

namespace Tovik.Server;

/// <summary>Entry point of the standalone game server.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BackupCommand.Name)
        {
            return BackupCommand.Run(args[1..], Console.Out, Console.Error);
        }

        GameServer server;
        try
        {
            // The filter matches the failures StartAsync documents, which become one line and exit
            // code 1; other exceptions end the process with their stack trace.
            server = await GameServer.StartAsync(new GameServerOptions { Args = args });
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync("The server cannot start: " + e.Message);
            return 1;
        }

        await using (server)
        {
            // Through the log, so that with LOG_FORMAT=json every line on the console is one JSON object.
            var log = server.Logs.CreateLogger("Tovik.Server");
            log.LogInformation("Game server listening on {Addresses}", string.Join(", ", server.Addresses));
            log.LogInformation("Database: {Database}", server.Settings.DatabaseDescription);
            await server.WaitForShutdownAsync();
        }

        return 0;
    }
}
