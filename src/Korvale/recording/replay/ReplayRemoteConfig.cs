using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Recording.Replay;

/// <summary>The remote settings of a replay: none, so every value is its default.</summary>
internal sealed class ReplayRemoteConfig(World world) : IRemoteConfig
{
    public event Action<ConfigResponse>? FetchCompleted;

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes)
        where TUser : struct
        where TApp : struct =>
        world.Post(() => FetchCompleted?.Invoke(new ConfigResponse(ConfigOrigin.Default, false, "no settings in a replay")));

    public float GetFloat(string key, float defaultValue) => defaultValue;
}
