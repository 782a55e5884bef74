using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Prometheus;

namespace Tovik.Server.Metrics;

/// <summary>
/// The operators' figures, in a registry of this server's own (so two servers in one process
/// keep theirs apart): every HTTP answer by endpoint and status, every game-server request
/// by type and answer code, each with its latency and its database time, the writes per
/// group commit, the uploaded runs by outcome with the time their replays took, and the
/// process and .NET runtime series (CPU, memory, GC, thread pool).
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    /// <summary>Label of a game request whose type the server does not answer, or whose envelope did not open.</summary>
    public const string NoType = "(none)";

    private static readonly double[] _buckets = Histogram.ExponentialBuckets(0.0005, 2, 16);

    private readonly CollectorRegistry _registry = Prometheus.Metrics.NewCustomRegistry();
    private readonly Counter _httpRequests;
    private readonly Histogram _httpSeconds;
    private readonly Counter _gameRequests;
    private readonly Histogram _gameSeconds;
    private readonly Histogram _gameDatabaseSeconds;
    private readonly Histogram _commitBatch;
    private readonly Counter _replays;
    private readonly Histogram _replaySeconds;
    private readonly Gauge _replaysWaiting;
    private readonly IDisposable _runtime;

    // The series of each label set, found once: every request adds to them, and the label sets are
    // few (endpoints and statuses, the types the server answers and their codes).
    private readonly ConcurrentDictionary<(string Endpoint, int Status), HttpSeries> _http = new();
    private readonly ConcurrentDictionary<(string Type, Error.Type Code), GameSeries> _game = new();

    public ServerMetrics()
    {
        var factory = Prometheus.Metrics.WithCustomRegistry(_registry);
        _httpRequests = factory.CreateCounter(
            "tovik_http_requests_total", "HTTP requests answered, by endpoint and status.", new CounterConfiguration { LabelNames = ["endpoint", "status"] });
        _httpSeconds = factory.CreateHistogram(
            "tovik_http_request_duration_seconds", "Time to answer an HTTP request, by endpoint.", new HistogramConfiguration { LabelNames = ["endpoint"], Buckets = _buckets });
        _gameRequests = factory.CreateCounter(
            "tovik_game_requests_total", "Game-server requests answered, by request type and answer code (0 is success).", new CounterConfiguration { LabelNames = ["type", "code"] });
        _gameSeconds = factory.CreateHistogram(
            "tovik_game_request_duration_seconds", "Time to answer a game-server request, by request type.", new HistogramConfiguration { LabelNames = ["type"], Buckets = _buckets });
        _gameDatabaseSeconds = factory.CreateHistogram(
            "tovik_game_request_database_seconds",
            "Time a game-server request spent in the database, waiting for its commit included, by request type.",
            new HistogramConfiguration { LabelNames = ["type"], Buckets = _buckets });
        _commitBatch = factory.CreateHistogram(
            "tovik_store_commit_writes", "Writes that shared one database commit (the group-commit batch).", new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(1, 2, 10) });

        _replays = factory.CreateCounter(
            "tovik_replays_total",
            "Uploaded run records by outcome: queued (taken), skipped (cannot change the board), confirmed (played to the settled result), refused (did not).",
            new CounterConfiguration { LabelNames = ["outcome"] });
        _replaySeconds = factory.CreateHistogram(
            "tovik_replay_duration_seconds", "Time to play one uploaded run through headless.", new HistogramConfiguration { Buckets = _buckets });
        _replaysWaiting = factory.CreateGauge("tovik_replays_waiting", "Records waiting in memory for a replay worker (more may wait in the database).");

        // Process figures (CPU, memory, GC counts, threads), and the runtime's own meter: GC, heap, thread pool, lock contention.
        DotNetStats.Register(_registry);
        _runtime = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = _registry,
            MetricFactory = factory,
            InstrumentFilterPredicate = instrument => instrument.Meter.Name == "System.Runtime",
        });
    }

    /// <summary>For the store: one commit held this many writes.</summary>
    public void Committed(int writes) => _commitBatch.Observe(writes);

    /// <summary>For the replays: a record was taken, skipped, confirmed or refused (see <see cref="ReplayOutcome"/>).</summary>
    public void Replay(string outcome) => _replays.WithLabels(outcome).Inc();

    /// <summary>For the replay workers: one replay took this long.</summary>
    public void Replayed(TimeSpan elapsed) => _replaySeconds.Observe(elapsed.TotalSeconds);

    /// <summary>For the replay queue: this many records wait in memory.</summary>
    public void ReplaysWaiting(int count) => _replaysWaiting.Set(count);

    public void Http(string endpoint, int status, TimeSpan elapsed)
    {
        var series = _http.GetOrAdd((endpoint, status), static (key, m) => new HttpSeries(
            m._httpRequests.WithLabels(key.Endpoint, key.Status.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            m._httpSeconds.WithLabels(key.Endpoint)), this);
        series.Requests.Inc();
        series.Seconds.Observe(elapsed.TotalSeconds);
    }

    public void Game(string type, Error.Type code, TimeSpan elapsed, TimeSpan database)
    {
        var series = _game.GetOrAdd((type, code), static (key, m) => new GameSeries(
            m._gameRequests.WithLabels(key.Type, ((int)key.Code).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            m._gameSeconds.WithLabels(key.Type),
            m._gameDatabaseSeconds.WithLabels(key.Type)), this);
        series.Requests.Inc();
        series.Seconds.Observe(elapsed.TotalSeconds);
        series.Database.Observe(database.TotalSeconds);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>Answers the figures in Prometheus' text format.</summary>
    public async Task WriteAsync(HttpContext context)
    {
        context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await _registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
    }

    private sealed record HttpSeries(Counter.Child Requests, Histogram.Child Seconds);

    private sealed record GameSeries(Counter.Child Requests, Histogram.Child Seconds, Histogram.Child Database);
}
