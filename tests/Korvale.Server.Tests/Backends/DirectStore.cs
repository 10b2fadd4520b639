using Korvale.Server.Storage;

namespace Korvale.Server.Tests.Backends;

/// <summary>A store opened by a test itself, closed with it.</summary>
public sealed class DirectStore(ILeaderboardStore store, IDisposable lifetime) : IDisposable
{
    public ILeaderboardStore Store => store;

    public void Dispose() => lifetime.Dispose();
}
