/*
 * Supplies fixed device facts and records opened pages and vibrations instead of performing them.
 */
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

internal sealed class FakeDevice : IDevice
{
    public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;
    /// <summary>
    /// A test can change this before completing the remote config, to put the app behind the
    /// version found there.
    /// </summary>
    public string AppVersion { get; set; } = "1.0";
    public string PackageId => "com.korvale.game";
    public string StoreAppPageAddress => "https://korvale.example/store/apps/details?id=";
    public string TemporaryCachePath => "/cache";
    public List<string> OpenedUrls { get; } = new();
    public List<int> Vibrations { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);
}
