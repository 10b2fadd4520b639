using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A misbehaving HTTP server on 127.0.0.1: to every request it writes the given raw bytes (a
/// status line and headers, perhaps part of a body) and then either closes the connection or
/// stalls, keeping it open without another byte until it is disposed. It serves a bounded
/// number of connections and holds none longer than a few seconds.
/// </summary>
public sealed class HostileServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public HostileServer(string raw, bool stall, int maxRequests = 4)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Url = $"http://127.0.0.1:{Port}/settings.json";
        _loop = Task.Run(() => Serve(Encoding.UTF8.GetBytes(raw), stall, maxRequests));
    }

    /// <summary>A server that answers every request with a redirect to <paramref name="location"/>.</summary>
    public static HostileServer Redirecting(string location) =>
        new($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", stall: false);

    public int Port { get; }

    public string Url { get; }

    /// <summary>How many connections have been accepted so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve(byte[] raw, bool stall, int maxRequests)
    {
        var token = _stop.Token;
        for (int i = 0; i < maxRequests && !token.IsCancellationRequested; i++)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                Interlocked.Increment(ref _requests);
                try
                {
                    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
                    timeout.CancelAfter(TimeSpan.FromSeconds(10));
                    var stream = client.GetStream();
                    await ReadHead(stream, timeout.Token);
                    await stream.WriteAsync(raw, timeout.Token);
                    await stream.FlushAsync(timeout.Token);
                    if (stall)
                    {
                        await Task.Delay(Timeout.Infinite, timeout.Token);
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                {
                    // The client gave up, or the server is stopping.
                }
            }
        }
    }

    private static async Task ReadHead(NetworkStream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var buffer = new byte[1024];
        while (seen.Count < 16 * 1024)
        {
            int n = await stream.ReadAsync(buffer, token);
            if (n == 0)
            {
                return;
            }
            seen.AddRange(buffer.AsSpan(0, n).ToArray());
            if (Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
