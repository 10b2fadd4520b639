namespace Korvale.Platform;

/// <summary>The advertising service with rewarded video. Reports arrive on the main thread.</summary>
public interface IAdvertising
{
    /// <summary>The service's name, used in log lines.</summary>
    string Name { get; }

    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);

    void Load(string adUnitId, IAdsLoadListener listener);

    void Show(string adUnitId, IAdsShowListener listener);
}
