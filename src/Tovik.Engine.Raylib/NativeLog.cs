using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovik.Engine.Raylib;

/// <summary>Sends raylib's own warnings and errors into the engine's log, so they reach the log file too.</summary>
internal static class NativeLog
{
    private static List<string>? _collected;

    public static unsafe void Install()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Runs <paramref name="action"/> and returns every line raylib wrote meanwhile, information lines too, instead of logging them.</summary>
    public static List<string> Collect(Action action)
    {
        var lines = new List<string>();
        _collected = lines;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            action();
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _collected = null;
        }

        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "[raylib] " + Logging.GetLogMessage((nint)text, (nint)args);
            if (message.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            {
                // The display went away between the look and the opening; raylib would go on and crash.
                Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
                Environment.Exit(1);
            }

            if (_collected is { } collected)
            {
                collected.Add(message);
                return;
            }

            var logLevel = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            if (EngineRuntime.Current is { } runtime)
            {
                runtime.Log.Write(logLevel, message);
            }
            else
            {
                Console.Error.WriteLine(message);
            }
        }
        catch (Exception error)
        {
            // An exception must not unwind into native code.
            Console.Error.WriteLine($"[raylib] a log line could not be read: {error.Message}");
        }
    }
}
