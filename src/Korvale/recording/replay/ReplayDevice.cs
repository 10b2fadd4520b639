using Korvale.Platform;

namespace Korvale.Recording.Replay;

/// <summary>The device of a replay: the game's version, and no links, rumble or files.</summary>
internal sealed class ReplayDevice(string appVersion) : IDevice
{
    public DevicePlatform Platform => DevicePlatform.Desktop;
    public string AppVersion => appVersion;
    public string PackageId => "com.korvale.game";
    public string StoreAppPageAddress => "https://korvale.example/store/apps/details?id=";
    public string TemporaryCachePath => "";

    public void OpenUrl(string url)
    {
    }

    public void Vibrate(int milliseconds)
    {
    }
}
