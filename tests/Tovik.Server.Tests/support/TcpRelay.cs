using System.Net;
using System.Net.Sockets;

namespace Tovik.Server.Tests.Support;

/// <summary>
/// Passes TCP connections on a loopback port through to another address, and can drop them all
/// and refuse new ones: a database that stops and comes back, without touching the real one. It can
/// also hold back what the server answers, so a connection can be cut after the server acted and
/// before the client heard of it.
/// </summary>
public sealed class TcpRelay : IAsyncDisposable
{
    private readonly IPEndPoint _target;
    private readonly List<TcpClient> _open = [];
    private TcpListener? _listener;
    private CancellationTokenSource _stop = new();

    public TcpRelay(string host, int port)
    {
        _target = new IPEndPoint(Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork), port);
        Port = Start(0);
    }

    public int Port { get; }

    /// <summary>While set, what the server sends waits in the relay (it goes on once cleared, unless the connection is cut).</summary>
    public bool HoldReplies { get; set; }

    /// <summary>Closes every connection and the port.</summary>
    public async Task StopAsync()
    {
        await _stop.CancelAsync();
        _listener?.Stop();
        _listener = null;
        DropConnections();
    }

    /// <summary>Cuts every open connection, and keeps taking new ones.</summary>
    public void DropConnections()
    {
        lock (_open)
        {
            foreach (var client in _open)
            {
                client.Dispose();
            }

            _open.Clear();
        }
    }

    /// <summary>Takes connections on the same port again.</summary>
    public void Restart() => Start(Port);

    public async ValueTask DisposeAsync() => await StopAsync();

    private int Start(int port)
    {
        _stop = new CancellationTokenSource();
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _ = AcceptAsync(_listener, _stop.Token);
        return ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    private async Task AcceptAsync(TcpListener listener, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop);
                var server = new TcpClient();
                await server.ConnectAsync(_target, stop);
                lock (_open)
                {
                    _open.Add(client);
                    _open.Add(server);
                }

                _ = PipeAsync(client, server, reply: false, stop);
                _ = PipeAsync(server, client, reply: true, stop);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task PipeAsync(TcpClient from, TcpClient to, bool reply, CancellationToken stop)
    {
        try
        {
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await from.GetStream().ReadAsync(buffer, stop)) > 0)
            {
                while (reply && HoldReplies && from.Connected)
                {
                    await Task.Delay(5, stop);
                }

                await to.GetStream().WriteAsync(buffer.AsMemory(0, read), stop);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // One side went away.
        }
        finally
        {
            from.Dispose();
            to.Dispose();
        }
    }
}
