/*
 * Serves configuration values from a dictionary the test fills, and counts the fetches asked for.
 */
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

/// <summary>Holds the fetch until the test completes it.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfig
{
    public event Action<ConfigResponse>? FetchCompleted;
    public Dictionary<string, float> Values { get; } = new();
    public int Fetches { get; private set; }

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct => Fetches++;

    /// <summary>
    /// A key the test did not set yields the caller's default.
    /// </summary>
    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Runs the subscribers before returning, so the values they read must be set first.
    /// </summary>
    public void Complete() => FetchCompleted?.Invoke(new ConfigResponse(ConfigOrigin.Remote, true, null));

    /// <summary>
    /// The event is null with no subscribers, which counts as 0.
    /// </summary>
    public int Subscribers => FetchCompleted?.GetInvocationList().Length ?? 0;
}
