using System.Diagnostics;
using System.Net.Http.Headers;
using System.Runtime;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Newtonsoft.Json.Linq;
using Npgsql;
using Tovik.Protocol;
using Tovik.Server.Hosting;

namespace Tovik.Benchmarks.Server;

/// <summary>
/// The game server under 64 concurrent loopback clients: one invocation is a batch in which
/// every client sends <see cref="RequestsPerClient"/> requests one after another. The fixed-JSON
/// health check is the baseline, so the ratio is what a settlement costs beyond HTTP itself.
/// Requests per second = Clients x RequestsPerClient / mean. After each settlement batch, outside
/// the measured time, a fixed-JSON batch runs in the same process, and the "PAIRED ..." line
/// compares the two under the same load, which a shared machine otherwise changes between the
/// two benchmarks' processes. Per-request p50/p99 of the measured
/// batches, and the processor time per request, are printed as "LATENCY ..." lines in the log,
/// with the compiler's and the collector's time in those batches: when they are large, the
/// figures are those of code still being compiled, not of the server as it runs for days.
/// Each store runs with every write committed alone and with group commit; PostgreSQL joins
/// when <c>TOVIK_BENCH_POSTGRES</c> (or
/// <c>TOVIK_TEST_POSTGRES</c>) names a database, in a schema of its own that is dropped afterwards.
/// <see cref="Replays"/> <c>queued</c> gives the server a backlog of uploaded runs to play through
/// beside the settlements (its shipped single replay worker busy all along), <c>none</c> leaves the
/// worker idle: the settlement rate with replays queued beside the rate without, in one run.
/// <c>TOVIK_BENCH_BATCHES</c> sets how many batches are measured (10 by default).
/// </summary>
[Config(typeof(BatchesConfig))]
public class ServerLoadBenchmarks
{
    public const int Clients = 64;
    public const int RequestsPerClient = 16;
    private const int WarmupBatches = 40;

    // 10 measured batches, or TOVIK_BENCH_BATCHES: more of them average out a machine that others use too.
    private static int MeasuredBatches { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("TOVIK_BENCH_BATCHES"), out var batches) && batches > 0 ? batches : 10;

    private readonly Queue<Batch> _batches = new();

    // A fixed-JSON batch after each settlement batch, in the same process: the two rates side by side under the same load.
    private readonly Queue<Batch> _paired = new();
    private string _name = "";
    private GameServer? _server;
    private HttpClient? _http;
    private string? _dataDir;
    private byte[][] _settlements = [];
    private string? _schema;

    /// <summary>The store and how it commits: <c>sqlite-single</c>, <c>sqlite-group</c>, <c>postgres-single</c>, <c>postgres-group</c>.</summary>
    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "";

    /// <summary><c>none</c>, or <c>queued</c>: a backlog of uploaded runs waits for the replay worker throughout.</summary>
    [ParamsSource(nameof(ReplayCases))]
    public string Replays { get; set; } = "";

    private const int Backlog = 4000;
    private long _replayed;

    /// <summary>Every store, or those that <c>TOVIK_BENCH_STORES</c> lists (comma-separated).</summary>
    public static IEnumerable<string> Stores() =>
        Environment.GetEnvironmentVariable("TOVIK_BENCH_STORES") is { Length: > 0 } only ? only.Split(',')
        : PostgresConnection.Length == 0 ? ["sqlite-single", "sqlite-group"]
        : ["sqlite-single", "sqlite-group", "postgres-single", "postgres-group"];

    /// <summary>Both replay cases, or those that <c>TOVIK_BENCH_REPLAYS</c> lists (comma-separated).</summary>
    public static IEnumerable<string> ReplayCases() =>
        Environment.GetEnvironmentVariable("TOVIK_BENCH_REPLAYS") is { Length: > 0 } only ? only.Split(',') : ["none", "queued"];

    private static string PostgresConnection =>
        Environment.GetEnvironmentVariable("TOVIK_BENCH_POSTGRES") is { Length: > 0 } bench ? bench
        : Environment.GetEnvironmentVariable("TOVIK_TEST_POSTGRES") ?? "";

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup()
    {
        Report();
        if (Replays == "queued")
        {
            var left = _server!.Store.ReadAsync(session => session.PendingReplays(0, Backlog).Count).GetAwaiter().GetResult();
            var refused = _server.Store.ReadAsync(session => Enumerable.Range(0, Backlog + Clients + 10)
                .Count(id => session.FindReplay(id) is { State: Tovik.Server.Storage.ReplayState.Refused })).GetAwaiter().GetResult();
            Console.WriteLine(FormattableString.Invariant($"REPLAYS {Store} played={Backlog - left - _replayed} during the benchmark, {refused} of all refused, {left} still waiting"));
        }

        _http!.Dispose();
        _server!.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dataDir!, recursive: true);
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            GameRequests.ExecuteAsync(PostgresConnection, $"DROP SCHEMA {_schema} CASCADE").GetAwaiter().GetResult();
        }
    }

    [Benchmark(Baseline = true)]
    public Task FixedJson() => BatchAsync(nameof(FixedJson), Fixed, _batches);

    [Benchmark]
    public Task CalculateGame() => BatchAsync(nameof(CalculateGame), client =>
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/v2/request") { Content = new ByteArrayContent(_settlements[client]) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return request;
    }, _batches);

    /// <summary>Outside the measured time: the fixed-JSON batch that the settlement batch before it is compared with.</summary>
    [IterationCleanup(Target = nameof(CalculateGame))]
    public void PairedFixedJson() => BatchAsync(nameof(CalculateGame), Fixed, _paired).GetAwaiter().GetResult();

    private static HttpRequestMessage Fixed(int client) => new(HttpMethod.Get, "/healthz");

    private async Task SetupAsync()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tovik-bench-" + Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["GROUP_COMMIT"] = Store.EndsWith("-group", StringComparison.Ordinal) ? "true" : "false",
            // Every client settles the same run again and again, faster than it can be played,
            // and all 64 make their accounts and sign in from one address.
            ["RUN_PACE_CHECK"] = "false",
            ["ACCOUNTS_PER_ADDRESS"] = "1000",
            ["SIGNINS_PER_ADDRESS"] = "1000",
        };
        if (Store.StartsWith("postgres", StringComparison.Ordinal))
        {
            _schema = "bench_" + Guid.NewGuid().ToString("N")[..16];
            await GameRequests.ExecuteAsync(PostgresConnection, $"CREATE SCHEMA {_schema}");
            settings["POSTGRES_CONNECTION"] = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = _schema }.ToString();
        }

        _server = await GameServer.StartAsync(new GameServerOptions
        {
            ReadEnvironment = false,
            Args = ["--urls", "http://127.0.0.1:0", "--data-dir", _dataDir],
            Settings = settings,
        });
        _http = new HttpClient { BaseAddress = _server.Address };
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue(
            "Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(_server.Settings.AuthUsername + ":" + _server.Settings.AuthPassword)));

        // One player per client; each sends the same envelope again, which the server settles every time.
        _settlements = await Task.WhenAll(Enumerable.Range(0, Clients).Select(async client =>
        {
            using var created = await _http.PostAsync("/games/v1/accounts", GameRequests.Json([]));
            var account = JObject.Parse(await created.Content.ReadAsStringAsync());
            var email = (string)account["email"]!;
            using var signIn = await _http.PostAsync("/games/v1/signin", GameRequests.Json(account));
            var idToken = (string)JObject.Parse(await signIn.Content.ReadAsStringAsync())["id_token"]!;
            var login = await SendAsync(email, "", RequestType.AUTH_LOGIN, new TokenRequestData { token = idToken });
            var run = new CalculateRequestData(3, 330, 0, 3, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1) { UserId = email };
            var body = Body(email, (string)login["token"]!, RequestType.TRANSACTION_CALCULATE_GAME, run);
            using var check = await _http.PostAsync("/api/v2/request", GameRequests.JsonBytes(body));
            var error = (int)JObject.Parse(await check.Content.ReadAsStringAsync())["error"]!;
            return error == 0 ? body : throw new InvalidOperationException("Settlement refused with " + error);
        }));

        if (Replays == "queued")
        {
            await QueueReplaysAsync();
        }
    }

    /// <summary>Stores a backlog of pending records of a real run (each with a settlement it confirms) and hands it to the worker.</summary>
    private async Task QueueReplaysAsync()
    {
        var (record, run) = ReplayBenchmarks.RecordedRun(3);
        var bytes = RunRecordFormat.Write(record);
        await _server!.Store.WriteAsync(session =>
        {
            for (var i = 0; i < Backlog; i++)
            {
                var settled = session.AddSettlement(run with { Id = 0, UserId = "replayer@example.com", CreatedAt = DateTimeOffset.UtcNow });
                session.AddReplay(new Tovik.Server.Storage.ReplayRecord(
                    0, "bench-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "replayer@example.com", settled, run.Score,
                    Tovik.Server.Storage.ReplayState.Pending, bytes, DateTimeOffset.UtcNow));
            }

            return true;
        });
        _server.Replays.Wake();

        // Wait until the worker is at it, and count what it played before the batches start.
        while (await _server.Store.ReadAsync(session => session.PendingReplays(0, Backlog).Count) == Backlog)
        {
            await Task.Delay(100);
        }

        _replayed = Backlog - await _server.Store.ReadAsync(session => session.PendingReplays(0, Backlog).Count);
    }

    private async Task BatchAsync(string name, Func<int, HttpRequestMessage> request, Queue<Batch> batches)
    {
        _name = name;
        var latencies = new long[Clients * RequestsPerClient];
        var started = Stopwatch.GetTimestamp();
        var processor = Environment.CpuUsage.TotalTime;
        var allocated = GC.GetTotalAllocatedBytes();
        var compiling = JitInfo.GetCompilationTime();
        var paused = GC.GetTotalPauseDuration();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async client =>
        {
            for (var i = 0; i < RequestsPerClient; i++)
            {
                var start = Stopwatch.GetTimestamp();
                using var message = request(client);
                using var response = await _http!.SendAsync(message);
                await response.Content.ReadAsByteArrayAsync();
                response.EnsureSuccessStatusCode();
                latencies[(client * RequestsPerClient) + i] = Stopwatch.GetTimestamp() - start;
            }
        }));

        // The last batches are the measured ones; warm-up batches fall out of the queue.
        batches.Enqueue(new Batch(
            latencies, Stopwatch.GetTimestamp() - started, Environment.CpuUsage.TotalTime - processor, GC.GetTotalAllocatedBytes() - allocated,
            JitInfo.GetCompilationTime() - compiling, GC.GetTotalPauseDuration() - paused));
        if (batches.Count > MeasuredBatches)
        {
            batches.Dequeue();
        }
    }

    private void Report()
    {
        var all = _batches.SelectMany(b => b.Latencies).Order().ToArray();
        if (all.Length == 0)
        {
            return;
        }

        double Ms(double fraction) => all[(int)Math.Min(all.Length - 1, Math.Floor(fraction * all.Length))] * 1000.0 / Stopwatch.Frequency;
        var perSecond = all.Length * (double)Stopwatch.Frequency / _batches.Sum(b => b.Elapsed);
        // Processor time of clients and server together: less at the mercy of a busy machine than the rate.
        var cpu = _batches.Sum(b => b.Processor.TotalMicroseconds) / all.Length;
        // Bytes allocated by clients and server together, in this process.
        var bytes = _batches.Sum(b => (double)b.Allocated) / all.Length;
        // Compiling (all threads) and collection pauses in the measured batches, per request.
        var jit = _batches.Sum(b => b.Compiling.TotalMicroseconds) / all.Length;
        var paused = _batches.Sum(b => b.Paused.TotalMicroseconds) / all.Length;
        Console.WriteLine(FormattableString.Invariant(
            $"LATENCY {Store} replays={Replays} {_name} requests={all.Length} per-second={perSecond:F0} p50={Ms(0.50):F3}ms p99={Ms(0.99):F3}ms max={Ms(1.0):F3}ms cpu-per-request={cpu:F0}us allocated-per-request={bytes:F0}B jit-per-request={jit:F0}us gc-pause-per-request={paused:F0}us"));
        if (_paired.Count > 0)
        {
            var fixedRequests = _paired.Sum(b => b.Latencies.Length);
            var fixedPerSecond = fixedRequests * (double)Stopwatch.Frequency / _paired.Sum(b => b.Elapsed);
            var fixedCpu = _paired.Sum(b => b.Processor.TotalMicroseconds) / fixedRequests;
            Console.WriteLine(FormattableString.Invariant(
                $"PAIRED {Store} replays={Replays} {_name} fixed-json-per-second={fixedPerSecond:F0} fixed-json-cpu-per-request={fixedCpu:F0}us rate=1/{fixedPerSecond / perSecond:F2} cpu={cpu / fixedCpu:F2}x"));
        }
    }

    private Task<JObject> SendAsync(string email, string token, string type, object data) =>
        GameRequests.SendAsync(_http!, _server!.Settings.GameId, _server.Settings.EnvelopeKey, email, token, type, data);

    private byte[] Body(string email, string token, string type, object data) =>
        GameRequests.Body(_server!.Settings.GameId, _server.Settings.EnvelopeKey, email, token, type, data);

    private sealed record Batch(long[] Latencies, long Elapsed, TimeSpan Processor, long Allocated, TimeSpan Compiling, TimeSpan Paused);

    // Enough warm-up batches that the tiered compiler has finished with the request path before the measured ones;
    // server collection as the server program runs (its web project turns it on).
    internal sealed class BatchesConfig : ManualConfig
    {
        public BatchesConfig() => AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1)
            .WithWarmupCount(WarmupBatches).WithIterationCount(MeasuredBatches).WithGcServer(true));
    }
}
