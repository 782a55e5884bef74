using BenchmarkDotNet.Attributes;
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Benchmarks.Online;

/// <summary>
/// A frame of the whole game at its main menu while ten requests wait on a server that does not
/// answer, beside an idle frame: the transfers run on the thread pool, so the frame should not notice them.
/// </summary>
[MemoryDiagnoser]
public class RequestFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private HangingHandler _hanging = null!;

    [Params(0, 10)]
    public int InFlight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
        _host.Runtime.Log.Enabled = false;
        GameBootstrap.Register();
        GameBootstrap.Start();
        if (!_host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 5000))
        {
            throw new InvalidOperationException("The game did not come up.");
        }

        _hanging = new HangingHandler();
        using (_host.Enter())
        {
            var request = Manager.Instance!.Request;
            request.Http = new HttpMessageInvoker(_hanging);
            request.ServerBase = new Uri("http://127.0.0.1:9/");
            request.Timeout = TimeSpan.FromHours(1);
            for (var i = 0; i < InFlight; i++)
            {
                request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, null);
            }
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hanging.Release();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Step(1);

    /// <summary>Holds every request until released, like a server that has stopped answering.</summary>
    private sealed class HangingHandler : HttpMessageHandler
    {
        private readonly TaskCompletionSource<HttpResponseMessage> _never = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Release() => _never.TrySetCanceled();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            _never.Task.WaitAsync(cancellationToken);
    }
}
