using Korvale.Desktop.Services.RemoteConfig;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

/// <summary>One fetch of remote settings in a service world, waited for frame by frame.</summary>
internal static class SettingsFetch
{
    private struct Attributes { }

    /// <summary>Fetches once, steps frames until the notification came (at most
    /// <paramref name="realMs"/> of real time) and two frames more, and returns what the
    /// notification carried: nothing when the fetch never completed.</summary>
    public static List<ConfigResponse> Once(ServiceWorld w, RemoteSettings settings, int realMs = 10_000)
    {
        var responses = new List<ConfigResponse>();
        settings.FetchCompleted += responses.Add;
        settings.FetchConfigs(new Attributes(), new Attributes());
        Assert.Empty(responses); // never inside the call
        w.StepUntil(() => responses.Count > 0, realMs);
        w.Frames(2);
        settings.FetchCompleted -= responses.Add;
        return responses;
    }

    /// <summary>The log lines of the remote settings.</summary>
    public static string[] Lines(ServiceWorld w) =>
        w.Log.Where(l => l.StartsWith("remote settings: ", StringComparison.Ordinal)).ToArray();
}
