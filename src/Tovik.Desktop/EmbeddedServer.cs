using Microsoft.Extensions.Logging;
using Tovik.Engine;
using Tovik.Server.Hosting;

namespace Tovik.Desktop;

/// <summary>
/// The game server inside the game: started on loopback on a free port with its database in the
/// data folder while the splash shows, logging into the game's log file, stopped when the game quits.
/// </summary>
public sealed class EmbeddedServer
{
    private readonly Task<GameServer> _starting;

    private EmbeddedServer(Task<GameServer> starting) => _starting = starting;

    /// <summary>The server's address once it listens; fails when the server cannot start.</summary>
    public Task<Uri?> Address => AddressAsync();

    /// <summary>Starts the server on the thread pool; the game awaits <see cref="Address"/> behind its splash.</summary>
    public static EmbeddedServer Start(string dataDir, Settings settings, ILogSink log) =>
        // Even the options are made on the pool: their types load the server's assemblies, which the frame thread
        // would otherwise wait for before its first frame.
        new(Task.Run(() => GameServer.StartAsync(Options(dataDir, settings, log))));

    private static GameServerOptions Options(string dataDir, Settings settings, ILogSink log)
    {
        var values = new Dictionary<string, string?>
        {
            ["URLS"] = "http://127.0.0.1:0",
            ["DATA_DIR"] = Path.Combine(dataDir, "server"),
        };
        // The settings both sides must agree on: the game's values are handed on.
        foreach (var shared in SharedSettings.All)
        {
            if (settings.GetString(shared.Name) is { Length: > 0 } value)
            {
                values[shared.Name] = value;
            }
        }

        return new GameServerOptions
        {
            Settings = values,
            ReadEnvironment = false,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
                // One line per answered request keeps the trail of what the server settled.
                logging.AddFilter("Tovik.Server", Microsoft.Extensions.Logging.LogLevel.Debug);
                logging.AddProvider(new FileLogProvider(log));
            },
        };
    }

    /// <summary>Stops the server if it started; waits at most a few seconds for open requests.</summary>
    public void Stop(ILogSink log)
    {
        try
        {
            // Off the frame thread: the server's continuations must not queue behind the frame loop that waits here.
            Task.Run(async () =>
            {
                var server = await _starting.ConfigureAwait(false);
                using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await server.StopAsync(deadline.Token).ConfigureAwait(false);
                await server.DisposeAsync().ConfigureAwait(false);
            }).GetAwaiter().GetResult();
            log.Write(Engine.LogLevel.Info, "The game server stopped.");
        }
        catch (Exception error)
        {
            // A server that never started was reported when the game asked for it; quitting goes on.
            log.Write(Engine.LogLevel.Warning, "The game server did not stop cleanly: " + error.Message);
        }
    }

    private async Task<Uri?> AddressAsync()
    {
        var server = await _starting.ConfigureAwait(false);
        return server.Address;
    }
}
