using Korvale.Platform;

namespace Korvale.Recording.Replay;

/// <summary>The network of a replay: answers as the recorded run's network did at each frame.</summary>
internal sealed class ScriptedNetwork(bool atStart) : INetwork
{
    public bool IsReachable { get; set; } = atStart;
}
