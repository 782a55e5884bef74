using System.Globalization;
using Tovik.Engine;

namespace Tovik.Desktop;

/// <summary>
/// Writes every log line to the log file in the data folder, and all but the debugging detail to standard output.
/// The previous run's file is kept beside it as pelloria.previous.log. Lines may come from any thread.
/// </summary>
public sealed class FileLog : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _file;
    private readonly TextWriter _console;
    private readonly Func<DateTime> _clock;

    public FileLog(string dataDir, TextWriter console, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        // The log names the player's e-mail, so it is the owner's alone like the rest of the data folder.
        var folder = System.IO.Path.Combine(dataDir, "logs");
        OwnerOnly.CreateFolder(dataDir);
        OwnerOnly.CreateFolder(folder);
        Path = System.IO.Path.Combine(folder, "pelloria.log");
        if (File.Exists(Path))
        {
            File.Move(Path, System.IO.Path.Combine(folder, "pelloria.previous.log"), overwrite: true);
        }

        _file = new StreamWriter(new FileStream(Path, OwnerOnly.NewFile())) { AutoFlush = true };
        OwnerOnly.Tighten(Path);
        _console = console;
        _clock = clock;
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{_clock():yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}");
        lock (_gate)
        {
            _file.WriteLine(line);
            if (level > LogLevel.Debug)
            {
                _console.WriteLine(line);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file.Dispose();
        }
    }
}
