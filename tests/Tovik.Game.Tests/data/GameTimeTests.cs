/*
 * Checks the clock that is anchored to a server time and the helpers that measure the distance
 * between two moments. The clock tests move real time by stepping the host, while the difference
 * tests use fixed dates and need no clock.
 */
namespace Tovik.Tests.Data;

public class GameTimeTests : GameTest
{
    private static readonly DateTimeOffset _t = new(2026, 12, 31, 23, 59, 30, TimeSpan.Zero);

    [Fact]
    public void The_clock_shows_server_time_at_anchoring_and_moves_with_real_time_only()
    {
        // Thirty seconds pass before anchoring, so the login time must lie 30 seconds before the
        // given server time.
        Host.Step(30, 1f);
        var clock = new GameTime(_t.ToUnixTimeMilliseconds() + 400);

        Assert.Equal(_t.AddMilliseconds(400), clock.CurrentTime);
        Assert.Equal(TimeSpan.Zero, clock.ServerLoginTime.Offset);
        Assert.Equal(_t.AddSeconds(-30).AddMilliseconds(400), clock.ServerLoginTime);

        // Game time now stands still, yet 120 steps of half a second must move the clock by 60
        // seconds. That carries 23:59:30 on 31 December into day 1 of the next year.
        Tovik.Engine.Time.TimeScale = 0f;
        Host.Step(120, 0.5f);
        Assert.Equal(_t.AddSeconds(60).AddMilliseconds(400), clock.CurrentTime);
        Assert.Equal(1, clock.CurrentTime.DayOfYear);
    }

    /// <summary>
    /// The first row spans 36 hours: one whole day, but two calendar dates. Truncation goes towards
    /// zero, so -60 hours gives -2 days and not -3. One second across midnight is 0 days but 1
    /// date.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T08:00:00Z", "2026-02-27T20:00:00Z", 1, 2)]
    [InlineData("2026-03-02T00:30:00Z", "2026-03-01T23:30:00Z", 0, 1)]
    [InlineData("2026-03-01T23:30:00Z", "2026-03-01T00:30:00Z", 0, 0)]
    [InlineData("2026-03-01T00:00:00Z", "2026-03-03T12:00:00Z", -2, -2)]
    [InlineData("2027-01-01T00:00:00Z", "2026-12-31T23:59:59Z", 0, 1)]
    public void Day_differences_truncate_or_count_calendar_dates(string current, string past, int days, int dates)
    {
        var now = DateTimeOffset.Parse(current, System.Globalization.CultureInfo.InvariantCulture);
        var then = DateTimeOffset.Parse(past, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(days, GameTime.DayElapse(now, then));
        // The overloads that take milliseconds must agree with those that take dates.
        Assert.Equal(days, GameTime.DayElapse(now.ToUnixTimeMilliseconds(), then.ToUnixTimeMilliseconds()));
        Assert.Equal(dates, GameTime.DayElapseWithoutDate(now, then));
        Assert.Equal(dates, GameTime.DayElapseWithoutDate(now.ToUnixTimeMilliseconds(), then.ToUnixTimeMilliseconds()));
        Assert.Equal((int)(now - then).TotalMinutes, GameTime.MinuteElapse(now, then));
        Assert.Equal((int)(now - then).TotalSeconds, GameTime.SecondElapse(now, then));
    }
}
