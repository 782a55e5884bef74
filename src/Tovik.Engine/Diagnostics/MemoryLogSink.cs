/*
 * Appends each line to a list guarded by one lock, because lines may arrive from any thread while
 * another reads, counts or clears them.
 */
namespace Tovik.Engine;

/// <summary>Keeps every line in memory, so tests and the in-game viewer can read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // A snapshot: the caller can walk it without the lock, and later lines do not
                // appear in it.
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    public int Count(LogLevel level, string containing)
    {
        lock (_gate)
        {
            var count = 0;
            foreach (var entry in _entries)
            {
                // The level must match exactly, not merely reach it, and the text is
                // case-sensitive.
                if (entry.Level == level && entry.Message.Contains(containing, StringComparison.Ordinal))
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
