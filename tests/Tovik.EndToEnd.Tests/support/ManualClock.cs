namespace Tovik.EndToEnd.Tests.Support;

/// <summary>The server's clock, moved by the test: a day later, a token past its life.</summary>
public sealed class ManualClock : TimeProvider
{
    // The server reads it on its own threads while a test moves it.
    private readonly Lock _lock = new();
    private DateTimeOffset _now = new(2026, 12, 22, 10, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
        {
            return _now;
        }
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock)
        {
            _now += by;
        }
    }
}
