/*
 * Adapts Microsoft logging calls to the engine's log: each category gets its own logger, and all
 * of them format their lines and write to the one sink given to the provider.
 */
using Microsoft.Extensions.Logging;
using Tovik.Engine;

namespace Tovik.Desktop;

/// <summary>Puts the embedded server's log lines into the game's log, marked as the server's.</summary>
public sealed class FileLogProvider(ILogSink sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(sink, categoryName);

    /// <summary>
    /// The sink belongs to the caller, so it is left open.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(ILogSink sink, string category) : ILogger
    {
        /// <summary>
        /// Keeps what follows the last dot: "A.B.Hosting" gives "Hosting". Without a dot,
        /// LastIndexOf gives -1 and the slice from 0 keeps the whole name.
        /// </summary>
        private readonly string _name = category[(category.LastIndexOf('.') + 1)..];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel != Microsoft.Extensions.Logging.LogLevel.None;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Critical joins Error; Trace and Debug become Info.
            var level = logLevel switch
            {
                >= Microsoft.Extensions.Logging.LogLevel.Error => Engine.LogLevel.Error,
                Microsoft.Extensions.Logging.LogLevel.Warning => Engine.LogLevel.Warning,
                _ => Engine.LogLevel.Info,
            };
            var text = "[server] " + _name + ": " + formatter(state, exception);
            // Standard formatters leave the exception out, so its type and message are appended,
            // without the stack trace.
            sink.Write(level, exception is null ? text : text + " (" + exception.GetType().Name + ": " + exception.Message + ")");
        }
    }
}
