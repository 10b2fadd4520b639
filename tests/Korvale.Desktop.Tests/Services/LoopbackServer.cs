using System.Text;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the remote-settings tests: it answers every request with
/// the given status and body after the given delay, and stops when disposed. It serves a
/// bounded number of requests and gives up on a connection after a few seconds.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly RawHttpServer _server;

    public LoopbackServer(int status, string body, TimeSpan delay, int maxRequests = 4)
    {
        byte[] payload = Encoding.UTF8.GetBytes(body);
        byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Failed")}\r\nContent-Type: application/json\r\n"
            + $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n");
        _server = new RawHttpServer(async (stream, token) =>
        {
            await Task.Delay(delay, token);
            await stream.WriteAsync(head, token);
            await stream.WriteAsync(payload, token);
        }, maxRequests);
        Url = $"http://127.0.0.1:{_server.Port}/settings.json";
    }

    public string Url { get; }

    /// <summary>How many requests have been answered so far.</summary>
    public int Requests => _server.Requests;

    public void Dispose() => _server.Dispose();
}
