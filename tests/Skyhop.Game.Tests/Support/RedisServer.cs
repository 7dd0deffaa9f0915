/*
 * Gives tests two local servers: a real redis-server process, and a listener that accepts
 * connections but never answers. Starting Redis means choosing a port, launching the process and
 * polling until it accepts a connection, with another port tried on failure. Stop and StartAgain
 * work on the same folder, port and settings, so a test can see what survives a restart, and
 * Dispose ends the process before deleting the folder. The silent server runs its accept loop in
 * the background and holds its sockets until it is disposed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Skyhop.Game.Tests.Support;

/// <summary>
/// A Redis server of the test's own: a free port on 127.0.0.1, a temporary folder, nothing saved
/// to disk, stopped (and its folder removed) when the test ends.
/// </summary>
internal sealed class RedisServer : IDisposable
{
    private readonly string _folder;
    private readonly string? _password;
    /// <summary>
    /// Remembered so that StartAgain launches with the same choice about saving as the first start.
    /// </summary>
    private readonly bool _keep;
    /// <summary>
    /// StartAgain replaces it, so Stop and Dispose act on the latest process.
    /// </summary>
    private Process _process;

    private RedisServer(Process process, string folder, int port, string? password, bool keep)
    {
        _process = process;
        _folder = folder;
        _password = password;
        _keep = keep;
        Port = port;
    }

    public int Port { get; }

    public string Address => $"redis://127.0.0.1:{Port}";

    /// <param name="keep">Every write is on disk before it is answered, so a server stopped and started again keeps it.</param>
    public static RedisServer Start(string? password = null, bool keep = false)
    {
        string folder = TempFolder.Create();
        for (int attempt = 0; ; attempt++)
        {
            // A port is known to be free only at the moment of the probe. Another process may take
            // it before Redis does, so each attempt asks for a new one.
            int port = FreePort();
            Process process = Launch(folder, port, password, keep);
            if (WaitUntilListening(port, process)) return new RedisServer(process, folder, port, password, keep);
            Stop(process);
            // Attempts count from 0, so the fourth failed launch gives up.
            if (attempt == 3) throw new InvalidOperationException("redis-server did not start; is it installed?");
        }
    }

    /// <summary>Stops the server as a crash or a power cut would.</summary>
    public void Stop() => Stop(_process);

    /// <summary>Starts the server again on the same port and folder.</summary>
    public void StartAgain()
    {
        // Call Stop first: a server still running holds the port, and its process is no longer
        // tracked once this field is overwritten.
        _process = Launch(_folder, Port, _password, _keep);
        if (!WaitUntilListening(Port, _process)) throw new InvalidOperationException("redis-server did not start again");
    }

    private static Process Launch(string folder, int port, string? password, bool keep)
    {
        var start = new ProcessStartInfo("redis-server")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        // With keep, the append-only file is synced at each write and lies in the folder that
        // StartAgain reuses.
        string[] saving = keep ? ["--save", "", "--appendonly", "yes", "--appendfsync", "always"] : ["--save", "", "--appendonly", "no"];
        foreach (string arg in (string[])["--port", port.ToString(), "--bind", "127.0.0.1", "--dir", folder, .. saving, "--daemonize", "no"])
            start.ArgumentList.Add(arg);
        if (password is not null)
        {
            start.ArgumentList.Add("--requirepass");
            start.ArgumentList.Add(password);
        }
        Process process = Process.Start(start)!;
        // The output is read and dropped, because a redirected pipe that nobody reads can fill up
        // and block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public void Dispose()
    {
        Stop(_process);
        // The process is stopped first so that it no longer uses the folder. A folder that still
        // cannot be deleted does not fail the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static void Stop(Process process)
    {
        try
        {
            // Kill gives Redis no chance to shut down in order. The check lets Dispose follow an
            // earlier Stop.
            if (!process.HasExited) process.Kill();
            // Waiting for the end, five seconds at most, lets the port and files be released
            // before a restart or the deletion.
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port; the probe must be closed again before Redis
        // can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static bool WaitUntilListening(int port, Process process)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            // A server that has already ended, for instance because its port was taken, is
            // reported at once instead of after ten seconds.
            if (process.HasExited) return false;
            try
            {
                using var client = new TcpClient();
                // An accepted connection is enough. No command is sent, so this works with a
                // password set as well.
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }
}

/// <summary>A server on 127.0.0.1 that takes connections and never says a word.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Holding the sockets keeps the connections open, so clients wait for an answer instead of
    /// seeing a close. The accept loop and Dispose run on different threads, hence the lock.
    /// </summary>
    private readonly List<Socket> _held = new();
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        // Known only after Start, when the system has replaced port 0 with a real one.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    Socket socket = await _listener.AcceptSocketAsync(_stop.Token);
                    lock (_held) _held.Add(socket);
                }
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        });
    }

    public int Port { get; }

    public string Address => $"redis://127.0.0.1:{Port}";

    /// <summary>The server as a board service's address.</summary>
    public string BoardAddress => $"http://127.0.0.1:{Port}/boards/classroom";

    public void Dispose()
    {
        // Cancelling ends the pending accept with an exception that the loop swallows as its
        // normal end.
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
            foreach (Socket socket in _held) socket.Dispose();
    }
}
