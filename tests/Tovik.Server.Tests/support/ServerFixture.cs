namespace Tovik.Server.Tests.Support;

/// <summary>One server per test class; tests keep apart by using accounts of their own.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private TestServer? _server;

    public TestServer Server => _server ?? throw new InvalidOperationException("Not started.");

    public GameClient Client => Server.Client;

    // The tests of one class share a server and a clock that stands still, so their runs would
    // look settled faster than they can be played; the pace check has tests of its own.
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["RUN_PACE_CHECK"] = "false" });

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}
