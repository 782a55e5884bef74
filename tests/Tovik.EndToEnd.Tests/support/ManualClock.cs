namespace Tovik.EndToEnd.Tests.Support;

/// <summary>The server's clock, moved by the test: a day later, a token past its life.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 12, 22, 10, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
