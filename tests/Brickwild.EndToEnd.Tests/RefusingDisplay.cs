using System.Diagnostics;
using System.Net.Sockets;

namespace Brickwild.EndToEnd.Tests;

/// <summary>
/// An X display that answers its first clients and hangs up on every later one: the game's own display checks
/// pass (one before it logs anything, one as the host opens), and the window library's connection right after
/// them is refused, as when a display goes away between the two. It stands in front of an Xvfb of its own.
/// </summary>
internal sealed class RefusingDisplay : IDisposable
{
    readonly Process _xvfb;
    readonly Socket _listener;
    readonly string _socketPath;
    readonly CancellationTokenSource _stop = new();

    const int Answers = 2;

    public string Display { get; }

    RefusingDisplay(Process xvfb, Socket listener, string socketPath, int number)
    {
        _xvfb = xvfb;
        _listener = listener;
        _socketPath = socketPath;
        Display = $":{number}";
        _ = Task.Run(AcceptAsync);
    }

    static string SocketOf(int display) => $"/tmp/.X11-unix/X{display}";
    /// <summary>No X server holds the display number (its lock file and socket are absent).</summary>
    internal static bool Free(int display) => !File.Exists($"/tmp/.X{display}-lock") && !File.Exists(SocketOf(display));

    public static RefusingDisplay Start()
    {
        // Far above the numbers the other window tests give xvfb-run, so the two never reach for the same display.
        int real = Enumerable.Range(6000 + Environment.ProcessId % 500 * 4, 400).First(Free);
        int front = Enumerable.Range(real + 1, 200).First(Free);
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{real}", "-screen", "0", "640x360x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        xvfb.BeginErrorReadLine();
        xvfb.BeginOutputReadLine();
        for (int i = 0; i < 100 && !File.Exists(SocketOf(real)); i++) Thread.Sleep(100);
        Assert.True(File.Exists(SocketOf(real)), "Xvfb did not start");
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(SocketOf(front)));
        listener.Listen(4);
        return new RefusingDisplay(xvfb, listener, SocketOf(real), front);
    }

    async Task AcceptAsync()
    {
        int answered = 0;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptAsync(_stop.Token);
                if (answered++ >= Answers) { client.Dispose(); continue; }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(_socketPath));
                _ = PumpAsync(client, server);
                _ = PumpAsync(server, client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[16384];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer, _stop.Token)) > 0) await to.SendAsync(buffer.AsMemory(0, n), _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        finally { to.Dispose(); from.Dispose(); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        File.Delete(SocketOf(int.Parse(Display[1..], System.Globalization.CultureInfo.InvariantCulture)));
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}
