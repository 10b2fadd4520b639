/*
 * Finishes initialisation at once and counts activations.
 */
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

internal sealed class FakeAppEvents : IAppEvents
{
    public bool IsInitialized { get; set; }
    public int Activations { get; private set; }

    public void Initialize(Action completed)
    {
        // Set before the callback, which may already ask for it.
        IsInitialized = true;
        completed();
    }

    public void ActivateApp() => Activations++;
}
