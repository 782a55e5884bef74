using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Newtonsoft.Json.Linq;
using Npgsql;
using Tovik.Protocol;

namespace Tovik.Benchmarks.Server;

/// <summary>
/// Settlements of 1, 2 and 3 server nodes on one PostgreSQL database, each node a process of the
/// server program of its own, over HTTP on loopback. It stands in for separate hosts when
/// bench/scale-out.sh starts it: that script runs a PostgreSQL instance of its own held to some
/// processors, this process (the load) on others, and each node here gets its own with <c>taskset</c>.
/// One invocation is a batch: <see cref="Clients"/> players, spread over the nodes, each settle
/// <see cref="RequestsPerClient"/> runs one after another. The "SCALE" line of each case gives the
/// rate, the processor time per settlement of the nodes and of the database, the database's commits
/// and WAL flushes per settlement, and what its backends were doing.
/// Settings: <c>TOVIK_SCALE_POSTGRES</c> (connection string; a schema per case is made and dropped),
/// <c>TOVIK_SCALE_SERVER</c> (Tovik.Server.dll), <c>TOVIK_SCALE_NODE_CORES</c> (a taskset list per node,
/// separated by spaces), <c>TOVIK_SCALE_POSTMASTER_PID</c> (for the database's processor time),
/// <c>TOVIK_SCALE_NODES</c> (node counts, default 1,2,3).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: MeasuredBatches)]
[GcServer(true)]
public class ScaleOutBenchmarks
{
    public const int Clients = 96;
    public const int RequestsPerClient = 32;
    private const int MeasuredBatches = 10;

    // Backends send their statistics at most once a second while busy and within ten seconds once idle.
    private static readonly TimeSpan _statisticsSettle = TimeSpan.FromSeconds(12);

    private readonly Queue<Batch> _batches = new();
    private readonly string _gameId = SharedSettings.GameId.Shipped;
    private readonly byte[] _envelopeKey = RandomNumberGenerator.GetBytes(32);
    private readonly string _password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
    private ServerNode[] _nodes = [];
    private HttpClient[] _http = [];
    private byte[][] _settlements = [];
    private string? _schema;
    private DatabaseWatch? _watch;
    private DatabaseWatch.Counters _countersBefore;
    private long _settled;

    [ParamsSource(nameof(NodeCounts))]
    public int Nodes { get; set; }

    public static IEnumerable<int> NodeCounts() =>
        (Environment.GetEnvironmentVariable("TOVIK_SCALE_NODES") is { Length: > 0 } only ? only : "1,2,3")
            .Split(',').Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture));

    private static string Setting(string name) => Environment.GetEnvironmentVariable(name) ?? "";

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => CleanupAsync().GetAwaiter().GetResult();

    [Benchmark]
    public async Task Settle()
    {
        var latencies = new long[Clients * RequestsPerClient];
        var load = ProcStat.LoadAverage();
        var nodes = NodeTime();
        var database = DatabaseTime();
        var waited = Waiting();
        var client = Environment.CpuUsage.TotalTime;
        var started = Stopwatch.GetTimestamp();
        _watch!.Sampling = true;
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async player =>
        {
            var http = _http[player % _http.Length];
            for (var i = 0; i < RequestsPerClient; i++)
            {
                var start = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(_settlements[player]);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var response = await http.PostAsync("/api/v2/request", content);
                var answer = await response.Content.ReadAsByteArrayAsync();
                response.EnsureSuccessStatusCode();
                // The server writes the answer code first; a refused or failed settlement must not pass for one.
                if (!answer.AsSpan().StartsWith("{\"error\":0,"u8))
                {
                    throw new InvalidOperationException("A settlement was not made: " + Encoding.UTF8.GetString(answer.AsSpan(0, Math.Min(answer.Length, 120))));
                }

                latencies[(player * RequestsPerClient) + i] = Stopwatch.GetTimestamp() - start;
            }
        }));
        var elapsed = Stopwatch.GetTimestamp() - started;
        _watch.Sampling = false;
        Interlocked.Add(ref _settled, latencies.Length);
        var waitedAfter = Waiting();

        // The last batches are the measured ones; warm-up batches fall out of the queue.
        _batches.Enqueue(new Batch(
            latencies,
            elapsed,
            NodeTime() - nodes,
            DatabaseTime() - database,
            Environment.CpuUsage.TotalTime - client,
            (waitedAfter.Nodes - waited.Nodes, waitedAfter.Database - waited.Database),
            Math.Max(load, ProcStat.LoadAverage())));
        if (_batches.Count > MeasuredBatches)
        {
            _batches.Dequeue();
        }
    }

    private async Task SetupAsync()
    {
        var connection = Setting("TOVIK_SCALE_POSTGRES");
        var server = Setting("TOVIK_SCALE_SERVER") is { Length: > 0 } given ? given : Path.Combine(AppContext.BaseDirectory, "Tovik.Server.dll");
        if (connection.Length == 0 || !File.Exists(server))
        {
            throw new InvalidOperationException("Start this benchmark with bench/scale-out.sh (it needs TOVIK_SCALE_POSTGRES and TOVIK_SCALE_SERVER).");
        }

        var cores = Setting("TOVIK_SCALE_NODE_CORES").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        _schema = "scale_" + Guid.NewGuid().ToString("N")[..16];
        await GameRequests.ExecuteAsync(connection, $"CREATE SCHEMA {_schema}");
        var settings = new Dictionary<string, string>
        {
            ["POSTGRES_CONNECTION"] = new NpgsqlConnectionStringBuilder(connection) { SearchPath = _schema }.ToString(),
            ["ID_TOKEN_SIGNING_KEY"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)),
            [SharedSettings.ServerKeySecret.Name] = Convert.ToHexStringLower(_envelopeKey),
            [SharedSettings.AuthPassword.Name] = _password,
            // Every player settles the same run again and again, faster than it can be played,
            // and all of them make their accounts and sign in from one address.
            ["RUN_PACE_CHECK"] = "false",
            ["ACCOUNTS_PER_ADDRESS"] = "100000",
            ["SIGNINS_PER_ADDRESS"] = "100000",
        };
        _nodes = await Task.WhenAll(Enumerable.Range(0, Nodes).Select(n => ServerNode.StartAsync(server, n < cores.Length ? cores[n] : "", settings)));
        var basic = new AuthenticationHeaderValue(
            "Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(SharedSettings.AuthUsername.Shipped + ":" + _password)));
        _http = [.. _nodes.Select(node =>
        {
            var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan }) { BaseAddress = node.Address };
            http.DefaultRequestHeaders.Authorization = basic;
            return http;
        })];

        // One player per client, signed in on the node it plays on; each sends the same envelope again, which that node settles every time.
        _settlements = await Task.WhenAll(Enumerable.Range(0, Clients).Select(async player =>
        {
            var http = _http[player % _http.Length];
            using var created = await http.PostAsync("/games/v1/accounts", GameRequests.Json([]));
            var account = JObject.Parse(await created.Content.ReadAsStringAsync());
            var email = (string)account["email"]!;
            using var signIn = await http.PostAsync("/games/v1/signin", GameRequests.Json(account));
            var idToken = (string)JObject.Parse(await signIn.Content.ReadAsStringAsync())["id_token"]!;
            var login = await SendAsync(http, email, "", RequestType.AUTH_LOGIN, new TokenRequestData { token = idToken });
            var run = new CalculateRequestData(3, 330, 0, 3, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1) { UserId = email };
            var body = Body(email, (string)login["token"]!, RequestType.TRANSACTION_CALCULATE_GAME, run);
            using var check = await http.PostAsync("/api/v2/request", GameRequests.JsonBytes(body));
            var error = (int)JObject.Parse(await check.Content.ReadAsStringAsync())["error"]!;
            return error == 0 ? body : throw new InvalidOperationException("Settlement refused with " + error);
        }));

        _watch = await DatabaseWatch.OpenAsync(connection);
        await Task.Delay(_statisticsSettle);
        _countersBefore = await _watch.CountersAsync();
    }

    private async Task CleanupAsync()
    {
        await Task.Delay(_statisticsSettle);
        var counters = await _watch!.CountersAsync() - _countersBefore;
        Report(counters);
        await _watch.DisposeAsync();
        foreach (var http in _http)
        {
            http.Dispose();
        }

        foreach (var node in _nodes)
        {
            await node.DisposeAsync();
        }

        NpgsqlConnection.ClearAllPools();
        await GameRequests.ExecuteAsync(Setting("TOVIK_SCALE_POSTGRES"), $"DROP SCHEMA {_schema} CASCADE");
    }

    private void Report(DatabaseWatch.Counters counters)
    {
        var all = _batches.SelectMany(b => b.Latencies).Order().ToArray();
        if (all.Length == 0)
        {
            return;
        }

        double Ms(double fraction) => all[(int)Math.Min(all.Length - 1, Math.Floor(fraction * all.Length))] * 1000.0 / Stopwatch.Frequency;
        double PerSettlement(Func<Batch, TimeSpan> time) => _batches.Sum(b => time(b).TotalMicroseconds) / all.Length;
        var perSecond = all.Length * (double)Stopwatch.Frequency / _batches.Sum(b => b.Elapsed);
        var rates = _batches.Select(b => b.Latencies.Length * (double)Stopwatch.Frequency / b.Elapsed).Order().ToArray();
        double Per(long count) => (double)count / _settled;
        var database = Setting("TOVIK_SCALE_POSTMASTER_PID").Length > 0 ? FormattableString.Invariant($"{PerSettlement(b => b.Database):F0}us") : "unknown";
        Console.WriteLine(FormattableString.Invariant(
            $"SCALE nodes={Nodes} clients={Clients} settlements={all.Length} per-second={perSecond:F0} (batches {rates[0]:F0}-{rates[^1]:F0}) p50={Ms(0.50):F2}ms p99={Ms(0.99):F2}ms ") + FormattableString.Invariant(
            $"cpu-per-settlement: nodes={PerSettlement(b => b.Nodes):F0}us database={database} load-generator={PerSettlement(b => b.Client):F0}us ") + FormattableString.Invariant(
            $"waited-for-a-processor-per-settlement: nodes={PerSettlement(b => b.Waited.Nodes):F0}us database={PerSettlement(b => b.Waited.Database):F0}us ") + FormattableString.Invariant(
            $"load-average={_batches.Min(b => b.LoadAverage):F1}-{_batches.Max(b => b.LoadAverage):F1}"));
        Console.WriteLine(FormattableString.Invariant(
            $"SCALE nodes={Nodes} per-settlement over {_settled} settlements: commits={Per(counters.Commits):F2} rollbacks={Per(counters.Rollbacks):F3} wal-records={Per(counters.WalRecords):F1} ") + FormattableString.Invariant(
            $"wal-bytes={Per(counters.WalBytes):F0} wal-writes={Per(counters.WalWrites):F2} wal-flushes={Per(counters.WalSyncs):F2}"));
        Console.WriteLine($"SCALE nodes={Nodes} backends: {_watch!.Activity()}");
    }

    private (TimeSpan Nodes, TimeSpan Database) Waiting() =>
        (_nodes.Aggregate(TimeSpan.Zero, (sum, node) => sum + ProcStat.Waiting(node.ProcessId, children: false)),
         int.TryParse(Setting("TOVIK_SCALE_POSTMASTER_PID"), out var pid) ? ProcStat.Waiting(pid, children: true) : TimeSpan.Zero);

    private TimeSpan NodeTime() => _nodes.Aggregate(TimeSpan.Zero, (sum, node) => sum + node.ProcessorTime);

    private static TimeSpan DatabaseTime() =>
        int.TryParse(Setting("TOVIK_SCALE_POSTMASTER_PID"), out var pid) ? ProcStat.WithChildren(pid) : TimeSpan.Zero;

    private Task<JObject> SendAsync(HttpClient http, string email, string token, string type, object data) =>
        GameRequests.SendAsync(http, _gameId, _envelopeKey, email, token, type, data);

    private byte[] Body(string email, string token, string type, object data) => GameRequests.Body(_gameId, _envelopeKey, email, token, type, data);

    private sealed record Batch(long[] Latencies, long Elapsed, TimeSpan Nodes, TimeSpan Database, TimeSpan Client, (TimeSpan Nodes, TimeSpan Database) Waited, double LoadAverage);
}
