/*
 * Holds a connection flag, off until a test sets it.
 */
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

internal sealed class FakeNetwork : INetwork
{
    public bool IsReachable { get; set; }
}
