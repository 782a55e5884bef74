namespace Tovik.Server.Tests.Support;

/// <summary>A test class whose every test gets a server of its own: a fresh database, log and clock.</summary>
public abstract class OwnServerTests(IReadOnlyDictionary<string, string?>? settings = null) : IAsyncLifetime
{
    protected TestServer Server { get; private set; } = null!;

    protected GameClient Client => Server.Client;

    public async Task InitializeAsync() => Server = await TestServer.StartAsync(settings: settings);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
