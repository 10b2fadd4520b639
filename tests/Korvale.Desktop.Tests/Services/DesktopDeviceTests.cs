/*
 * Tests what the game learns from the desktop device (version, store addresses, network state) and
 * how links are handed to an outside opener program. The link tests use a FakeOpener, a real
 * program file that records what it was started with, so they step the world until its record
 * appears and then read the log. The version, store page and address rules are tested as plain
 * functions of their input, with no program started.
 */
using System.Net;
using Korvale.Desktop.Services.Device;
using Korvale.Platform;
using Korvale.Services;

namespace Korvale.Desktop.Tests.Services;

public sealed class DesktopDeviceTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The opener is given the world's Post to hand work back through, so a test has to step frames
    /// before the outcome of a link can be seen.
    /// </summary>
    private DesktopDevice Device(string? opener = null) =>
        new(_w.World, new UrlOpener(_w.World.Post, opener, 5000), _w.In("cache"));

    [Fact]
    public void TheFactsAreTheDesktopsAndTheVersionReadsAsOneNumber()
    {
        var device = Device();
        Assert.Equal(DevicePlatform.Desktop, device.Platform);
        Assert.Equal("com.korvale.game", device.PackageId);
        Assert.Equal("https://korvale.example/store/apps/details?id=", device.StoreAppPageAddress);
        Assert.Equal(_w.In("cache"), device.TemporaryCachePath);
        Assert.True(VersionManager.TryParseVersion(device.AppVersion, out float v));
        Assert.Equal("1.0", device.AppVersion);
        Assert.Equal(1.0f, v);
    }

    /// <summary>
    /// Keeps the first two numbers and drops the rest: "10.25.3-beta.1" gives "10.25". Text without
    /// two leading numbers gives "1.0", and that includes "4", which has only one.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+5f64dca", "1.0")]
    [InlineData("2.3", "2.3")]
    [InlineData("10.25.3-beta.1", "10.25")]
    [InlineData("4", "1.0")]
    [InlineData("x.y.z", "1.0")]
    [InlineData("", "1.0")]
    [InlineData(null, "1.0")]
    public void TheVersionTakesTwoPartsOfTheBuildVersion(string? informational, string expected) =>
        Assert.Equal(expected, DesktopDevice.TwoParts(informational));

    [Fact]
    public void VibratingLogsThatThereIsNoRumbleDevice()
    {
        Device().Vibrate(300);
        Assert.Equal(["vibrate: no rumble device (300 ms)"], _w.Log);
    }

    [Fact]
    public void AStoreLinkThatNoApplicationTakesFallsBackToTheStoresWebPage()
    {
        var opener = new FakeOpener(_w.Folder, "market:");
        Device(opener.Program).OpenUrl("market://details?id=com.korvale.game");
        // The opener runs as a separate process and is started twice, first with the market link
        // and then with the web page. The two frames afterwards let posted work reach the log.
        Assert.True(_w.StepUntil(() => opener.Received.Length >= 2));
        _w.Frames(2);
        Assert.Equal(["1|market://details?id=com.korvale.game", "1|https://korvale.example/store/apps/details?id=com.korvale.game"], opener.Received);
        Assert.Single(_w.Log, l => l.Contains("opening the store's web page", StringComparison.Ordinal));
    }

    /// <summary>
    /// The package id is read up to the "&amp;", so "&amp;referrer=menu" is dropped, and is added
    /// to the end of the set address. An id with a character such as ";" gives null, and so does a
    /// link that is not a market one.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.korvale.game", "https://shop.korvale.example/p?app=com.korvale.game")]
    [InlineData("market://details?id=com.korvale.game&referrer=menu", "https://shop.korvale.example/p?app=com.korvale.game")]
    [InlineData("market://details?id=com.korvale.game;rm", null)]
    [InlineData("https://korvale.example/store/apps/details?id=com.korvale.game", null)]
    public void TheStoresWebPageIsTheSetAddressFollowedByThePackageId(string link, string? page)
    {
        var device = new DesktopDevice(_w.World, new UrlOpener(_w.World.Post, null, 5000), _w.In("cache"), "https://shop.korvale.example/p?app=");
        Assert.Equal(page, device.StoreWebPage(link));
    }

    [Fact]
    public void ALinkGoesToTheOpenerAsOneArgumentAndAnOptionLikeOneIsRefused()
    {
        var opener = new FakeOpener(_w.Folder);
        var device = Device(opener.Program);
        // A shell would split this link at the space and the ";" and run the touch. The "1|" in
        // front of the received text is the count of arguments, so it shows the link arriving
        // whole, and the missing file x shows that nothing ran it.
        device.OpenUrl("https://example.invalid/a b;$(touch x)&c=1");
        Assert.True(_w.StepUntil(() => opener.Received.Length >= 1));
        Assert.Equal(["1|https://example.invalid/a b;$(touch x)&c=1"], opener.Received);
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "x")));

        device.OpenUrl("--help");
        _w.Frames(2);
        // Still the one link from before: a text starting with dashes, which a program could read
        // as an option, is stopped before the opener is started.
        Assert.Single(opener.Received);
        Assert.Single(_w.Log, l => l.StartsWith("open: could not open --help", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingOpenerIsLoggedOnce()
    {
        Device(_w.In("no-such-opener")).OpenUrl("https://example.invalid/");
        Assert.True(_w.StepUntil(() => _w.Log.Length > 0));
        Assert.StartsWith("open: could not open https://example.invalid/", Assert.Single(_w.Log), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null for unforced means that the answer depends on the machine running the test, so it is
    /// asked for but not compared. Setting the override to true changes System but not Offline;
    /// setting it to false turns even Online off.
    /// </summary>
    [Theory]
    [InlineData(DesktopNetworkMode.Offline, false, false, false)]
    [InlineData(DesktopNetworkMode.Online, true, true, false)]
    [InlineData(DesktopNetworkMode.System, null, true, false)]
    public void TheModeForcesTheAnswerAndOnlyOfflineOutranksTheOverride(DesktopNetworkMode mode, bool? unforced, bool whenSetOn, bool whenSetOff)
    {
        var network = new DesktopNetwork(mode, _ => { });
        bool asked = network.IsReachable; // the system's answer in System mode, without throwing
        if (unforced is bool forced)
        {
            Assert.Equal(forced, asked);
        }
        network.Set(true);
        Assert.Equal(whenSetOn, network.IsReachable);
        network.Set(false);
        Assert.Equal(whenSetOff, network.IsReachable);
        // Clearing the override has to bring back the mode's own answer, not leave the last one
        // set.
        network.Set(null);
        if (unforced is bool again)
        {
            Assert.Equal(again, network.IsReachable);
        }
    }

    /// <summary>
    /// Loopback, link-local and unspecified addresses can exist on a machine with no network, so
    /// they do not count. Private ranges such as 192.168 do, since a router may lead on from them.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.20", false)]
    [InlineData("fe80::1", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("192.168.1.5", true)]
    [InlineData("10.0.0.2", true)]
    [InlineData("2001:db8::5", true)]
    public void OnlyARealAddressCountsAsAConnection(string address, bool usable) =>
        Assert.Equal(usable, DesktopNetwork.IsUsable(IPAddress.Parse(address)));
}
