namespace Korvale.Platform;

/// <summary>The app-events service.</summary>
public interface IAppEvents
{
    bool IsInitialized { get; }

    /// <summary>Initialises; the callback runs once initialisation has finished, on the main thread.</summary>
    void Initialize(Action completed);

    /// <summary>Records an activation of the app.</summary>
    void ActivateApp();
}
