/*
 * Collects log output in memory for tests to search: each logger that the provider creates formats
 * its entries to text and adds them to the one Lines queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tovik.Server.Tests.Support;

/// <summary>Keeps every log line the server writes, with its exception, for checks on what is logged.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Concurrent because requests may log from several threads at once.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// True for each level, so callers that ask first don't skip their entry.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// A null exception adds nothing after the space, so "saved" is kept as "saved " with a
        /// trailing blank; match on contents, not on equality.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Lines.Enqueue(formatter(state, exception) + " " + exception);
    }
}
