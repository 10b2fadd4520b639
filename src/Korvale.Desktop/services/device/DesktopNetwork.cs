using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Device;

/// <summary>
/// Network reachability as the operating system reports it, without making any connection:
/// reachable when an interface other than loopback is up and has a usable address (not a
/// link-local one, which every interface gets even with no network behind it). The answer is
/// kept for a second, since the game asks at every crash and game over. The
/// <see cref="DesktopNetworkMode"/> can force the answer: <c>--offline</c> to "not reachable",
/// <c>--online</c> to "reachable". <see cref="Set"/> overrides it, except offline (tests drop the
/// network mid-run).
/// </summary>
public sealed class DesktopNetwork : INetwork
{
    private const long CacheMilliseconds = 1000;

    private readonly DesktopNetworkMode _mode;
    private readonly Action<string> _log;
    private bool? _override;
    private bool _cached;
    private long _cachedAt = long.MinValue;
    private bool _loggedFailure;

    public DesktopNetwork(DesktopNetworkMode mode, Action<string> log)
    {
        _mode = mode;
        _log = log;
    }

    public bool IsReachable
    {
        get
        {
            if (_mode == DesktopNetworkMode.Offline)
            {
                return false;
            }
            if (_override is { } forced)
            {
                return forced;
            }
            if (_mode == DesktopNetworkMode.Online)
            {
                return true;
            }
            long now = Environment.TickCount64;
            if (now - _cachedAt >= CacheMilliseconds)
            {
                _cached = AskSystem();
                _cachedAt = now;
            }
            return _cached;
        }
    }

    /// <summary>Forces the answer (true or false), or with null goes back to the mode's answer.
    /// <see cref="DesktopNetworkMode.Offline"/> still wins.</summary>
    public void Set(bool? reachable) => _override = reachable;

    private bool AskSystem()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up
                    && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback
                    && HasUsableAddress(nic))
                {
                    return true;
                }
            }
            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            if (!_loggedFailure)
            {
                _loggedFailure = true;
                _log($"network: the system's interfaces cannot be read ({e.Message}); counting the network as unreachable");
            }
            return false;
        }
    }

    private static bool HasUsableAddress(NetworkInterface nic)
    {
        foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
        {
            if (IsUsable(unicast.Address))
            {
                return true;
            }
        }
        return false;
    }

    internal static bool IsUsable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
        {
            return false;
        }
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return !address.IsIPv6LinkLocal;
        }
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            byte[] b = address.GetAddressBytes();
            return !(b[0] == 169 && b[1] == 254);
        }
        return false;
    }
}
