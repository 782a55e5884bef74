namespace Tovik.Engine;

/// <summary>The game's log, at debug, information, warning and error level. Without a running engine lines go to standard error.</summary>
public static class Log
{
    public static bool Enabled
    {
        get => EngineRuntime.Current?.Log.Enabled ?? true;
        set
        {
            if (EngineRuntime.Current is { } runtime)
            {
                runtime.Log.Enabled = value;
            }
        }
    }

    /// <summary>Detail for a developer (records, drawn sets); never shown on the terminal.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>The lowest level that still reaches the sinks.</summary>
    public static LogLevel MinimumLevel
    {
        get => EngineRuntime.Current?.Log.MinimumLevel ?? LogLevel.Debug;
        set
        {
            if (EngineRuntime.Current is { } runtime)
            {
                runtime.Log.MinimumLevel = value;
            }
        }
    }

    /// <summary>Whether a line at <paramref name="level"/> would be written: a caller skips building a costly line that would not.</summary>
    public static bool IsEnabled(LogLevel level) =>
        EngineRuntime.Current is not { } runtime || (runtime.Log.Enabled && level >= runtime.Log.MinimumLevel);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception error) => Write(LogLevel.Error, $"{message}: {error}");

    public static void AddSink(ILogSink sink) => EngineRuntime.Require().Log.AddSink(sink);

    public static void RemoveSink(ILogSink sink) => EngineRuntime.Require().Log.RemoveSink(sink);

    private static void Write(LogLevel level, string message)
    {
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.Log.Write(level, message);
        }
        else
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}
