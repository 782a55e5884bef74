using Microsoft.AspNetCore.Http;
using Prometheus;

namespace Tovik.Server.Metrics;

/// <summary>
/// The operators' figures, in a registry of this server's own (so two servers in one process
/// keep theirs apart): every HTTP answer by endpoint and status, and every game-server request
/// by type and answer code, each with its latency.
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>Label of a game request whose type the server does not answer, or whose envelope did not open.</summary>
    public const string NoType = "(none)";

    private static readonly double[] _buckets = Histogram.ExponentialBuckets(0.0005, 2, 16);

    private readonly CollectorRegistry _registry = Prometheus.Metrics.NewCustomRegistry();
    private readonly Counter _httpRequests;
    private readonly Histogram _httpSeconds;
    private readonly Counter _gameRequests;
    private readonly Histogram _gameSeconds;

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
    }

    public void Http(string endpoint, int status, TimeSpan elapsed)
    {
        _httpRequests.WithLabels(endpoint, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
        _httpSeconds.WithLabels(endpoint).Observe(elapsed.TotalSeconds);
    }

    public void Game(string type, Error.Type code, TimeSpan elapsed)
    {
        _gameRequests.WithLabels(type, ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
        _gameSeconds.WithLabels(type).Observe(elapsed.TotalSeconds);
    }

    /// <summary>Answers the figures in Prometheus' text format.</summary>
    public async Task WriteAsync(HttpContext context)
    {
        context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await _registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
    }
}
