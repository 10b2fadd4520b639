using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the remote-settings tests: it answers every request with
/// the given status and body after the given delay, and stops when disposed. It serves a
/// bounded number of requests and gives up on a connection after a few seconds.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer(int status, string body, TimeSpan delay, int maxRequests = 4)
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/settings.json";
        _loop = Task.Run(() => Serve(status, body, delay, maxRequests));
    }

    public string Url { get; }

    private int _requests;

    /// <summary>How many requests have been answered so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve(int status, string body, TimeSpan delay, int maxRequests)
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
                    await Task.Delay(delay, timeout.Token);
                    byte[] payload = Encoding.UTF8.GetBytes(body);
                    string head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Failed")}\r\nContent-Type: application/json\r\n"
                        + $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), timeout.Token);
                    await stream.WriteAsync(payload, timeout.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                {
                    // The client went away (a timeout on its side) or the server is stopping.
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
