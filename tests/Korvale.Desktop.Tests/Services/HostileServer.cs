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
    private readonly RawHttpServer _server;

    public HostileServer(string raw, bool stall, int maxRequests = 4)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(raw);
        _server = new RawHttpServer(async (stream, token) =>
        {
            await stream.WriteAsync(bytes, token);
            await stream.FlushAsync(token);
            if (stall)
            {
                await Task.Delay(Timeout.Infinite, token);
            }
        }, maxRequests);
        Url = $"http://127.0.0.1:{Port}/settings.json";
    }

    /// <summary>A server that answers every request with a redirect to <paramref name="location"/>.</summary>
    public static HostileServer Redirecting(string location) =>
        new($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", stall: false);

    public int Port => _server.Port;

    public string Url { get; }

    /// <summary>How many connections have been accepted so far.</summary>
    public int Requests => _server.Requests;

    public void Dispose() => _server.Dispose();
}
