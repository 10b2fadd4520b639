/*
 * Receives the outcome of IAdvertising.Initialize, on the main thread.
 */
namespace Korvale.Platform;

public interface IAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdsInitializationError error, string message);
}
