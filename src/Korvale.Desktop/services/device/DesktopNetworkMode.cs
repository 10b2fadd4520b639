namespace Korvale.Desktop.Services.Device;

/// <summary>Where <see cref="DesktopNetwork"/> takes its answer from (<c>--offline</c>, <c>--online</c>).</summary>
public enum DesktopNetworkMode
{
    /// <summary>Reachable when the operating system reports a usable network interface.</summary>
    System,

    /// <summary>Never reachable; remote settings are not fetched from a URL either.</summary>
    Offline,

    /// <summary>Always reachable whatever the system reports (demos and tests on machines without
    /// a network; the game's services are all local anyway).</summary>
    Online,
}
