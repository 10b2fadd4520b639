using Korvale.Engine;
using Korvale.Platform;
using Korvale.Services;

namespace Korvale.Desktop.Services.Device;

/// <summary>
/// Facts about the desktop copy of the game and the device's two actions. Links are opened
/// through <see cref="UrlOpener"/>; a store link (<c>market://details?id=X</c>) that no
/// application takes falls back to the store's web page for the same app. Vibration has no
/// device here: the raylib shipped with Raylib-cs 7 uses its GLFW backend, whose
/// <c>SetGamepadVibration</c> only logs "not available on target platform", so a rumble cannot
/// be reached and the call is a logged no-op.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    public const string DefaultPackageId = "com.korvale.game";
    private const string StoreScheme = "market://details?id=";

    private readonly World _world;
    private readonly UrlOpener _opener;

    public DesktopDevice(World world, UrlOpener opener, string cachePath, string storeAppPageAddress = DesktopServiceOptions.DefaultStoreAppPageAddress)
    {
        _world = world;
        _opener = opener;
        TemporaryCachePath = cachePath;
        StoreAppPageAddress = storeAppPageAddress;
        AppVersion = TwoParts(BuildVersion.Text);
    }

    public DevicePlatform Platform => DevicePlatform.Desktop;

    /// <summary>Two parts of the build's version (<see cref="BuildVersion"/>: "1.0.0" gives "1.0"), so
    /// it reads as one decimal number.</summary>
    public string AppVersion { get; }

    public string PackageId => DefaultPackageId;

    public string StoreAppPageAddress { get; }

    public string TemporaryCachePath { get; }

    public void OpenUrl(string url)
    {
        _opener.Open(url, result =>
        {
            if (result.Outcome != OpenOutcome.Failed)
            {
                return;
            }
            string? web = StoreWebPage(url);
            if (web == null)
            {
                _world.Log.Line($"open: could not open {url}: {result.Detail}");
                return;
            }
            _world.Log.Line($"open: no application takes {url} ({result.Detail}); opening the store's web page {web}");
            _opener.Open(web, fallback =>
            {
                if (fallback.Outcome == OpenOutcome.Failed)
                {
                    _world.Log.Line($"open: could not open {web} either: {fallback.Detail}");
                }
            });
        });
    }

    public void Vibrate(int milliseconds) => _world.Log.Line($"vibrate: no rumble device ({milliseconds} ms)");

    /// <summary>The store's web page for a store link's app, or null when the link is no store
    /// link or its id is not a plain package id.</summary>
    internal string? StoreWebPage(string url)
    {
        if (!url.StartsWith(StoreScheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        string id = url[StoreScheme.Length..];
        int extra = id.IndexOf('&', StringComparison.Ordinal);
        if (extra >= 0)
        {
            id = id[..extra];
        }
        return IsPackageId(id) ? StoreAppPageAddress + id : null;
    }

    private static bool IsPackageId(string id)
    {
        if (id.Length == 0 || id.Length > 255 || id[0] == '.' || id[^1] == '.')
        {
            return false;
        }
        foreach (char c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The first two parts of the build's version ("1.0.0" gives "1.0") when they read
    /// as one decimal number, else "1.0".</summary>
    internal static string TwoParts(string? version)
    {
        const string fallback = "1.0";
        if (string.IsNullOrEmpty(version))
        {
            return fallback;
        }
        int cut = version.IndexOfAny(['+', '-', ' ']);
        string core = cut >= 0 ? version[..cut] : version;
        string[] parts = core.Split('.');
        if (parts.Length < 2 || !IsDigits(parts[0]) || !IsDigits(parts[1]))
        {
            return fallback;
        }
        string two = parts[0] + "." + parts[1];
        return VersionManager.TryParseVersion(two, out _) ? two : fallback;
    }

    private static bool IsDigits(string s) => s.Length is > 0 and <= 9 && s.All(char.IsAsciiDigit);
}
