using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Recording.Replay;

/// <summary>The app-events service of a replay: ready at once, records nothing.</summary>
internal sealed class ReplayAppEvents(World world) : IAppEvents
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action completed)
    {
        IsInitialized = true;
        world.Post(completed);
    }

    public void ActivateApp()
    {
    }
}
