namespace Korvale.Platform;

/// <summary>Remote settings: fetch, then read values by key.</summary>
public interface IRemoteConfig
{
    /// <summary>Raised on the main thread when a fetch completes, successfully or not.</summary>
    event Action<ConfigResponse> FetchCompleted;

    void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct;

    /// <summary>A float of the fetched app settings, or the default when the key is absent or not a number.</summary>
    float GetFloat(string key, float defaultValue);
}
