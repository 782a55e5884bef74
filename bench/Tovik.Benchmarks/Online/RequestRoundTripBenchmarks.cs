using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Server.Hosting;

namespace Tovik.Benchmarks.Online;

/// <summary>
/// One game-server request through the game's request client and the real server on loopback: the
/// record written, encrypted, posted, answered, decrypted and handed to the callback on the frame
/// thread. Beside it the server's fixed-JSON health check over the same shared client, so the
/// difference is what the protocol costs beyond HTTP itself. <see cref="GameRequestClient"/> is the same request
/// answered in the process by a fixed answer the server could have given: what the game's client alone costs.
/// </summary>
[MemoryDiagnoser]
public class RequestRoundTripBenchmarks
{
    private string _dataDir = "";
    private GameServer _server = null!;
    private HeadlessHost _host = null!;
    private RequestManager _request = null!;
    private Uri _health = null!;
    private HttpMessageInvoker _answering = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("tovik-bench-request-").FullName;
        _server = GameServer.StartAsync(new GameServerOptions
        {
            ReadEnvironment = false,
            Settings = new Dictionary<string, string?> { ["URLS"] = "http://127.0.0.1:0", ["DATA_DIR"] = _dataDir },
            ConfigureLogging = logging => logging.ClearProviders(),
        }).GetAwaiter().GetResult();
        _health = new Uri(_server.Address, "healthz");
        _host = new HeadlessHost(new HeadlessOptions { AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
        _host.Runtime.Log.Enabled = false;
        GameBootstrap.Register(new Settings([new(ConnectionSettings.ServerUrlName, _server.Address.ToString())]));
        var loading = Manager.Instance!.LoadAssetsAsync();
        if (!_host.RunUntil(() => loading.IsCompleted, 600))
        {
            throw new InvalidOperationException("The service root did not load.");
        }

        _request = Manager.Instance!.Request;
        var payload = "{\"timestamp\":1798246570296,\"date_time\":\"2026-12-26T00:56:10.296714Z\"}";
        using (_host.Runtime.Enter())
        {
            var answer = "{\"error\":0,\"message\":\"\",\"data\":\"" + Tovik.Protocol.EnvelopeCipher.Encrypt(payload, Secrets.ServerKeySecret) + "\"}";
            _answering = new HttpMessageInvoker(new AnsweringHandler(System.Text.Encoding.UTF8.GetBytes(answer)));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public async Task<int> FixedJson()
    {
        using var answer = await GameHttp.Shared.GetAsync(_health).ConfigureAwait(false);
        return (int)answer.StatusCode;
    }

    [Benchmark]
    public long GameRequest()
    {
        long timestamp = 0;
        var done = false;
        using (_host.Runtime.Enter())
        {
            _request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, answer =>
            {
                timestamp = answer.timestamp;
                done = true;
            });
        }

        // The answer is handed over at the next frame after it arrives, as in the game.
        while (!done)
        {
            _host.Step(1);
        }

        return timestamp;
    }

    [Benchmark]
    public long GameRequestClient()
    {
        var http = _request.Http;
        _request.Http = _answering;
        try
        {
            return GameRequest();
        }
        finally
        {
            _request.Http = http;
        }
    }

    private sealed class AnsweringHandler(byte[] answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(answer) });
    }
}
