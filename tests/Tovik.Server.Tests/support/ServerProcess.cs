using System.Diagnostics;

namespace Tovik.Server.Tests.Support;

/// <summary>The standalone server program in a process of its own, as an operator starts a node.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private const string Listening = "Game server listening on ";
    private static readonly byte[] _shippedEnvelopeKey = Convert.FromHexString("0f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1");

    private readonly Process _process;
    private readonly string? _ownDataDir;

    private ServerProcess(Process process, string? ownDataDir, Uri address, List<string> output)
    {
        Output = output;
        _process = process;
        _ownDataDir = ownDataDir;
        Client = new GameClient(address, _shippedEnvelopeKey);
    }

    public GameClient Client { get; }

    /// <summary>Every line the process wrote to its standard output so far (lock it to read).</summary>
    public List<string> Output { get; }

    /// <summary>
    /// Starts a node on a free loopback port with the given settings (as <c>TOVIK_</c> variables), in a
    /// data folder of its own that goes with it, or in <paramref name="dataDir"/>, which is left alone.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings, string? dataDir = null)
    {
        var ownDataDir = dataDir is null ? Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N")) : null;
        dataDir ??= ownDataDir!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Tovik.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["TOVIK_TABLES_DIR"] = Path.Combine(AppContext.BaseDirectory, "fixtures", "tables");
        start.Environment["TOVIK_ID_TOKEN_SIGNING_KEY"] = TestServer.IdTokenKey;
        start.Environment["TOVIK_Logging__LogLevel__Default"] = "Warning";
        start.Environment["TOVIK_Logging__LogLevel__Tovik.Server"] = "Information";
        foreach (var (key, value) in settings)
        {
            start.Environment["TOVIK_" + key] = value;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<string>();
        var output = new List<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                // A text line or the message of a JSON one.
                if (text.IndexOf(Listening, StringComparison.Ordinal) is var at and >= 0)
                {
                    address.TrySetResult(new Uri(text[(at + Listening.Length)..].Split(',', '"')[0].Trim()));
                }

                lock (output)
                {
                    output.Add(text);
                }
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
            return new ServerProcess(process, ownDataDir, await address.Task.WaitAsync(TimeSpan.FromSeconds(60)), output);
        }
        catch
        {
            Stop(process);
            throw;
        }
    }

    /// <summary>Ends the process at once, as a crash would: nothing is flushed or closed.</summary>
    public async Task KillAsync()
    {
        Stop(_process);
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Stop(_process);
        await _process.WaitForExitAsync();
        _process.Dispose();
        if (_ownDataDir is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_ownDataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // The node never wrote anything there.
        }
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
    }
}
