/*
 * Relays TCP connections to a local port and delays what the client sends. The constructor starts
 * listening and runs the accept loop in the background; each connection gets its own Pass, which
 * connects to the target and runs one Pump per direction. All of them share one cancellation
 * token, so Dispose ends the loop and the open relays.
 */
using System.Net;
using System.Net.Sockets;

namespace Skyhop.Game.Tests.Support;

/// <summary>Passes connections on to a server on 127.0.0.1, holding each piece a client sends for a while: a slow board.</summary>
internal sealed class SlowProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public SlowProxy(int targetPort, TimeSpan delay)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    // Not awaited, so a slow connection does not hold up the next one.
                    _ = Task.Run(() => Pass(client, targetPort, delay));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        });
    }

    public int Port { get; }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task Pass(TcpClient client, int targetPort, TimeSpan delay)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(IPAddress.Loopback, targetPort, _stop.Token);
                Task up = Pump(client.GetStream(), server.GetStream(), delay);
                // Answers go back without delay.
                Task down = Pump(server.GetStream(), client.GetStream(), TimeSpan.Zero);
                // Whichever direction ends first ends the relay, and leaving the using blocks
                // closes both connections.
                await Task.WhenAny(up, down);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException) { }
        }
    }

    private async Task Pump(Stream from, Stream to, TimeSpan delay)
    {
        byte[] buffer = new byte[16 * 1024];
        int read;
        while ((read = await from.ReadAsync(buffer, _stop.Token)) > 0)
        {
            // The delay applies to each read, not to each byte: with 200 ms, a request that
            // arrives in three reads takes at least 600 ms to pass.
            if (delay > TimeSpan.Zero) await Task.Delay(delay, _stop.Token);
            await to.WriteAsync(buffer.AsMemory(0, read), _stop.Token);
        }
    }
}
