/*
 * Drops subscribers and ignores fetches, so FetchCompleted is never raised and each setting read
 * is the default its caller passed in.
 */
using Korvale.Platform;

namespace Korvale.Server.Tests.StandIns;

/// <summary>Remote settings that never arrive.</summary>
internal sealed class StandInRemoteConfig : IRemoteConfig
{
    public event Action<ConfigResponse>? FetchCompleted
    {
        add { }
        remove { }
    }

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct { }

    public float GetFloat(string key, float defaultValue) => defaultValue;
}
