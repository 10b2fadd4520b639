namespace Korvale.Platform;

/// <summary>Facts about the device and the app, and the device's actions.</summary>
public interface IDevice
{
    DevicePlatform Platform { get; }

    /// <summary>The app's version string, e.g. "1.0".</summary>
    string AppVersion { get; }

    /// <summary>The app's package identifier, e.g. "com.korvale.game".</summary>
    string PackageId { get; }

    /// <summary>The store's web address for app pages, ending in "/store/apps/details?id=".</summary>
    string StoreAppPageAddress { get; }

    /// <summary>The app's temporary cache folder.</summary>
    string TemporaryCachePath { get; }

    void OpenUrl(string url);

    void Vibrate(int milliseconds);
}
