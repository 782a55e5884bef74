using System.Globalization;

namespace Tovik.Benchmarks.Server;

/// <summary>Processor time of other processes, read from Linux's /proc (in clock ticks of 10 ms).</summary>
internal static class ProcStat
{
    private const double TickSeconds = 0.01;

    /// <summary>User plus system time of one process, all its threads; zero once it is gone.</summary>
    public static TimeSpan Of(int pid) => Read(pid) is { } stat ? Seconds(stat.Own) : TimeSpan.Zero;

    /// <summary>
    /// A process and every child it has: its own time, the time of its children that ended (the kernel
    /// adds them to the parent when reaped) and the time of those still running. PostgreSQL starts a
    /// backend per connection, so this is the whole database server.
    /// </summary>
    public static TimeSpan WithChildren(int pid)
    {
        if (Read(pid) is not { } parent)
        {
            return TimeSpan.Zero;
        }

        var ticks = parent.Own + parent.Reaped;
        foreach (var child in Children(pid))
        {
            ticks += Read(child)?.Own ?? 0;
        }

        return Seconds(ticks);
    }

    private static IEnumerable<int> Children(int pid)
    {
        foreach (var directory in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(directory), NumberStyles.None, CultureInfo.InvariantCulture, out var child)
                && child != pid && Read(child) is { } stat && stat.Parent == pid)
            {
                yield return child;
            }
        }
    }

    // The second field of a thread's schedstat is its time on a run queue, in nanoseconds.
    private static long WaitingNanoseconds(int pid)
    {
        long sum = 0;
        try
        {
            foreach (var thread in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    sum += long.Parse(File.ReadAllText(Path.Combine(thread, "schedstat")).Split(' ')[1], CultureInfo.InvariantCulture);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The thread ended meanwhile.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The process ended meanwhile.
        }

        return sum;
    }

    /// <summary>
    /// How long the threads of a process (and of its children, with <paramref name="children"/>) were ready
    /// to run but waited for a processor: what other work on the same processors took from them.
    /// Threads that ended no longer count.
    /// </summary>
    public static TimeSpan Waiting(int pid, bool children)
    {
        var nanoseconds = WaitingNanoseconds(pid);
        if (children)
        {
            foreach (var child in Children(pid))
            {
                nanoseconds += WaitingNanoseconds(child);
            }
        }

        return TimeSpan.FromMicroseconds(nanoseconds / 1000.0);
    }

    /// <summary>The one-minute load average of the machine.</summary>
    public static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static TimeSpan Seconds(long ticks) => TimeSpan.FromSeconds(ticks * TickSeconds);

    private static (int Parent, long Own, long Reaped)? Read(int pid)
    {
        string text;
        try
        {
            text = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // The name in parentheses may hold spaces; the fields after it are fixed: state, ppid, ... utime (14th), stime, cutime, cstime.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        long Field(int number) => long.Parse(fields[number - 3], CultureInfo.InvariantCulture);
        return ((int)Field(4), Field(14) + Field(15), Field(16) + Field(17));
    }
}
