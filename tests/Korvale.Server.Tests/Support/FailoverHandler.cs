using System.Net.Sockets;

namespace Korvale.Server.Tests.Support;

/// <summary>
/// A client's view of several server instances, as a load balancer gives it: each request goes
/// to the client's current instance, and when that one cannot be reached the same request goes
/// to the next. <see cref="Failovers"/> counts the switches, so that a test can tell a request
/// cut by a kill (whose effect is unknown) from a wrong answer.
/// </summary>
internal sealed class FailoverHandler(IReadOnlyList<Uri> instances, int first, HttpMessageHandler shared) : DelegatingHandler(shared)
{
    private int _current = first;
    private int _failovers;

    public int Failovers => Volatile.Read(ref _failovers);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        for (int attempt = 0; ; attempt++)
        {
            var target = instances[Volatile.Read(ref _current) % instances.Count];
            request.RequestUri = new UriBuilder(request.RequestUri!) { Host = target.Host, Port = target.Port }.Uri;
            try
            {
                return await base.SendAsync(request, cancellationToken);
            }
            catch (HttpRequestException e) when (attempt < 2 * instances.Count && (e.InnerException is SocketException or IOException || e.HttpRequestError != HttpRequestError.Unknown))
            {
                Interlocked.Increment(ref _failovers);
                Interlocked.Increment(ref _current);
            }
        }
    }
}
