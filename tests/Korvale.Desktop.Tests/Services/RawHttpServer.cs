using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// The loop the test HTTP servers share: on 127.0.0.1, it accepts a bounded number of
/// connections, reads each request's head and hands the connection to the server's answer,
/// holding none longer than ten seconds; it stops when disposed.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public RawHttpServer(Func<NetworkStream, CancellationToken, Task> answer, int maxRequests)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(() => Serve(answer, maxRequests));
    }

    public int Port { get; }

    /// <summary>How many connections have been accepted so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve(Func<NetworkStream, CancellationToken, Task> answer, int maxRequests)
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
                    await answer(stream, timeout.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                {
                    // The client gave up (a timeout on its side), or the server is stopping.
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
