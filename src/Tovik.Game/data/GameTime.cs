using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The game's clock, anchored on the server's time at login and moved on by the engine's real
/// time since start, so pausing or scaling time never shifts it. All of it is UTC.
/// </summary>
public class GameTime
{
    /// <summary>Anchors the clock: <paramref name="serverTime"/> (Unix milliseconds) is the time now.</summary>
    public GameTime(long serverTime)
    {
        ServerLoginTime = DateTimeOffset.FromUnixTimeMilliseconds(serverTime).AddSeconds(-WholeSecondsSinceStart());
    }

    /// <summary>The server time at which the real-time clock of the application stood at zero.</summary>
    public DateTimeOffset ServerLoginTime { get; private set; }

    /// <summary>The server's time now, in whole-second steps.</summary>
    public DateTimeOffset CurrentTime => ServerLoginTime.AddSeconds(WholeSecondsSinceStart());

    /// <summary>Whole days from <paramref name="pastTime"/> to <paramref name="currentTime"/> (Unix milliseconds), truncated.</summary>
    public static int DayElapse(long currentTime, long pastTime) => DayElapse(FromUnix(currentTime), FromUnix(pastTime));

    public static int DayElapse(DateTimeOffset currentTime, DateTimeOffset pastTime) => (int)(currentTime - pastTime).TotalDays;

    /// <summary>Calendar days between the dates of the two times (Unix milliseconds), the time of day dropped.</summary>
    public static int DayElapseWithoutDate(long currentTime, long pastTime) => DayElapseWithoutDate(FromUnix(currentTime), FromUnix(pastTime));

    public static int DayElapseWithoutDate(DateTimeOffset currentTime, DateTimeOffset pastTime) => (currentTime.Date - pastTime.Date).Days;

    public static int SecondElapse(DateTimeOffset currentTime, DateTimeOffset pastTime) => (int)(currentTime - pastTime).TotalSeconds;

    public static int MinuteElapse(DateTimeOffset currentTime, DateTimeOffset pastTime) => (int)(currentTime - pastTime).TotalMinutes;

    private static DateTimeOffset FromUnix(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);

    private static long WholeSecondsSinceStart() => (long)Time.RealTimeSinceStartup;
}
