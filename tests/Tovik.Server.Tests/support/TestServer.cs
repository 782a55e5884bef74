/*
 * Starts a real GameServer inside the test process and hands the test what it needs to drive and
 * inspect it: clock, captured log, data folder and a client. StartAsync lays the caller's settings
 * over test defaults, and the constructor then builds the client from the address and envelope key
 * the running server reports. Disposal goes through StopAsync before the data folder is deleted,
 * so a test may also stop the server itself and look at the folder first.
 */
using Microsoft.Extensions.Logging;
using Tovik.Server.Hosting;
using Tovik.Server.Storage;

namespace Tovik.Server.Tests.Support;

/// <summary>A real server on a loopback port with its own temporary database and a hand-moved clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string IdTokenKey = "5c1e8a3f7d2b9e4061c7a5d3f8b2e9047a6c1d5e3f9b8a2c7e4d0f6a1b3c5e79";

    private bool _stopped;

    private TestServer(GameServer server, string dataDir, ManualClock clock, CapturedLog log)
    {
        Server = server;
        DataDir = dataDir;
        Clock = clock;
        Log = log;
        Client = new GameClient(server.Address, server.Settings.EnvelopeKey);
    }

    public GameServer Server { get; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public CapturedLog Log { get; }
    public GameClient Client { get; }

    public static async Task<TestServer> StartAsync(
        Func<string, IGameStore>? storeFactory = null, IReadOnlyDictionary<string, string?>? settings = null, string? dataDir = null)
    {
        // A folder passed in is used as it is, but DisposeAsync deletes it just like a generated
        // one.
        dataDir ??= Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"));
        var all = new Dictionary<string, string?>
        {
            ["TABLES_DIR"] = Path.Combine(AppContext.BaseDirectory, "fixtures", "tables"),
            ["ID_TOKEN_SIGNING_KEY"] = IdTokenKey,

            // Every test client comes from 127.0.0.1; the limits have tests of their own.
            ["ACCOUNTS_PER_ADDRESS"] = "100000",
            ["SIGNINS_PER_ADDRESS"] = "100000",
        };
        // The caller's settings go in last, so they win over the defaults above; a null value
        // replaces a default too.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
        }

        var clock = new ManualClock();
        var log = new CapturedLog();
        // Port 0 lets the system pick a free port, so servers can run side by side.
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            ReadEnvironment = false,
            Clock = clock,
            StoreFactory = storeFactory,
            Args = ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir],
            Settings = all,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.SetMinimumLevel(LogLevel.Trace);
                logging.AddProvider(log);
            },
        });
        return new TestServer(server, dataDir, clock, log);
    }

    /// <summary>Marks the settlement's run as played through and confirmed, as if its record had been uploaded and replayed.</summary>
    public Task<string> ConfirmRunAsync(long settlementId) => Server.Store.WriteAsync(session =>
    {
        var settled = session.FindSettlement(settlementId)!;
        // The random tail keeps ids apart when one settlement is confirmed twice: settlement 42
        // gives "confirmed-42-" and eight hex digits.
        var replayId = "confirmed-" + settlementId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        var id = session.AddReplay(new ReplayRecord(0, replayId, settled.UserId, settlementId, settled.Score, ReplayState.Pending, [0], settled.CreatedAt));
        session.SetReplayState(id, ReplayState.Confirmed, settled.CreatedAt);
        return replayId;
    });

    /// <summary>Stops the server and keeps its data folder.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
        {
            return;
        }

        // Set before the first await, so the call from DisposeAsync returns at once after a test
        // has stopped the server itself.
        _stopped = true;
        Client.Dispose();
        await Server.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        // A folder that is already gone ends up in the same catch, as DirectoryNotFoundException
        // is an IOException.
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is removed with the temp folder later.
        }
    }
}
