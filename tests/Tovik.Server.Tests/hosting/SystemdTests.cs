/*
 * Starts the server below a shell that goes by the name systemd and plays the service manager's
 * side of the notification protocol. The test binds a datagram socket, passes its path in
 * NOTIFY_SOCKET and waits for the ready message. It then sends SIGTERM and waits for the stopping
 * message and a clean exit. The shell prints the server's pid as its first line, which is how the
 * test knows where to send the signal.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Hosting;

/// <summary>The server under a service manager: it says when it is ready and stops cleanly on SIGTERM.</summary>
public class SystemdTests
{
    [Fact]
    public async Task The_server_reports_ready_to_systemd_and_stops_cleanly_on_SIGTERM()
    {
        var dir = Directory.CreateTempSubdirectory("tovik-systemd-").FullName;
        var socketPath = Path.Combine(dir, "notify");
        using var notify = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        // Bound before the process starts, so that the socket exists by the time the server wants
        // to report.
        notify.Bind(new UnixDomainSocketEndPoint(socketPath));

        // The server takes a parent process named systemd for the service manager. The stand-in shell
        // starts the server in the background, tells its pid and waits for it.
        var manager = Path.Combine(dir, "systemd");
        File.Copy("/bin/sh", manager);
        var start = new ProcessStartInfo(manager) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The word sh after the script becomes $0, and the arguments after it become "$@", the
        // server's command line. The final wait makes the shell exit with the server's own status.
        foreach (var argument in new[]
        {
            "-c", "\"$@\" & echo $!; wait $!", "sh", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Tovik.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(dir, "data"),
        })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["NOTIFY_SOCKET"] = socketPath;
        start.Environment["TOVIK_TABLES_DIR"] = Path.Combine(AppContext.BaseDirectory, "fixtures", "tables");
        start.Environment["TOVIK_ID_TOKEN_SIGNING_KEY"] = TestServer.IdTokenKey;
        // This process is the shell, and the server is its child, so the exit code read below is
        // the one that wait passes on.
        using var server = Process.Start(start)!;
        try
        {
            var pid = int.Parse(await server.StandardOutput.ReadLineAsync() ?? "", System.Globalization.CultureInfo.InvariantCulture);
            // Reading starts now and goes on in the background, because a full output pipe would
            // block the server.
            var output = server.StandardOutput.ReadToEndAsync();
            Assert.Contains("READY=1", await ReceiveAsync(notify), StringComparison.Ordinal);

            // The signal goes to the server's pid and not to the shell, which has to live on to
            // report the exit status. Process.Kill would send SIGKILL on Unix and leave no chance
            // of a clean stop.
            using (var kill = Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            Assert.Contains("STOPPING=1", await ReceiveAsync(notify), StringComparison.Ordinal);
            await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            // A process ended by an unhandled SIGTERM would show up as 143 (128 + 15), so 0 means
            // the server handled the signal.
            Assert.Equal(0, server.ExitCode);
            Assert.DoesNotContain("Exception", await output, StringComparison.Ordinal);
        }
        finally
        {
            if (!server.HasExited)
            {
                // When a check failed earlier the server may still be running below the shell, so
                // the whole tree has to go before its folder is deleted.
                server.Kill(entireProcessTree: true);
            }

            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// One call takes one datagram, so the ready and stopping messages are read in the order they
    /// were sent. The wait ends with an exception after 60 seconds.
    /// </summary>
    private static async Task<string> ReceiveAsync(Socket socket)
    {
        var buffer = new byte[4096];
        var read = await socket.ReceiveAsync(buffer, SocketFlags.None).WaitAsync(TimeSpan.FromSeconds(60));
        return Encoding.UTF8.GetString(buffer, 0, read);
    }
}
