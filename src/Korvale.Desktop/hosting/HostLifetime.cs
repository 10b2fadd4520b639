using Korvale.Platform;

namespace Korvale.Desktop;

/// <summary>The game's request to quit, read by the host's loop after each frame.</summary>
public sealed class HostLifetime : IAppLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
