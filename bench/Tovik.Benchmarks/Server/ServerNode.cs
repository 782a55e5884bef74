using System.Diagnostics;

namespace Tovik.Benchmarks.Server;

/// <summary>
/// One node: the server program in a process of its own, started as an operator starts it, on a free
/// loopback port, optionally held to some processors with <c>taskset</c> (as if on a host of its own).
/// </summary>
internal sealed class ServerNode : IAsyncDisposable
{
    private const string Listening = "Game server listening on ";

    private readonly Process _process;
    private readonly string _dataDir;

    private ServerNode(Process process, string dataDir, Uri address)
    {
        _process = process;
        _dataDir = dataDir;
        Address = address;
    }

    public Uri Address { get; }

    public int ProcessId => _process.Id;

    /// <summary>Processor time the node has used so far.</summary>
    public TimeSpan ProcessorTime => ProcStat.Of(_process.Id);

    /// <param name="server">The server program: a published executable, or a Tovik.Server.dll that <c>dotnet</c> runs.</param>
    /// <param name="cores">A <c>taskset -c</c> list such as <c>7-8</c>, or empty to run unpinned.</param>
    /// <param name="settings">Settings as <c>TOVIK_</c> variables.</param>
    public static async Task<ServerNode> StartAsync(string server, string cores, IReadOnlyDictionary<string, string> settings)
    {
        var dataDir = Directory.CreateTempSubdirectory("tovik-bench-node-").FullName;
        string[] program = server.EndsWith(".dll", StringComparison.Ordinal) ? ["dotnet", server] : [server];
        var start = new ProcessStartInfo(cores.Length > 0 ? "taskset" : program[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // taskset runs the program in its own place, so the process id is the server's.
        string[] arguments = [.. cores.Length > 0 ? ["-c", cores, .. program] : program[1..], "--urls", "http://127.0.0.1:0", "--data-dir", dataDir];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["TOVIK_Logging__LogLevel__Default"] = "Warning";
        start.Environment["TOVIK_Logging__LogLevel__Tovik.Server"] = "Information";
        foreach (var (key, value) in settings)
        {
            start.Environment["TOVIK_" + key] = value;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.IndexOf(Listening, StringComparison.Ordinal) is var at and >= 0)
            {
                address.TrySetResult(new Uri(text[(at + Listening.Length)..].Split(',', '"')[0].Trim()));
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            lock (errors)
            {
                errors.Add(line.Data ?? "");
            }
        };
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException(
            $"The server process ended with {process.ExitCode}: " + string.Join("\n", errors)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerNode(process, dataDir, await address.Task.WaitAsync(TimeSpan.FromSeconds(120)));
        }
        catch
        {
            process.Kill();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        await _process.WaitForExitAsync();
        _process.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
