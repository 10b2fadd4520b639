/*
 * Tests that one Register call fills the world's service table and that its options reach the
 * services behind the game's interfaces. Services are fetched by interface, as the game would, and
 * then checked for their desktop type. The first test also changes scene in the middle of an ad
 * load, because delayed callbacks depend on a clock object living in the world.
 */
using Korvale.Desktop.Services;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.RemoteConfig;
using Korvale.Desktop.Services.Review;
using Korvale.Desktop.Services.Share;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void RegisterFillsEveryServiceTheGameUsesAndTheirObjectSurvivesSceneLoads()
    {
        // The data, cache and pictures places all point into the test's own folder, so that
        // nothing is written among the user's files.
        DesktopServices.Register(_w.World, new DesktopServiceOptions
        {
            DataDir = _w.Folder,
            CacheDir = _w.In("cache"),
            PicturesDir = () => _w.In("pictures"),
            PlayerName = "Ada",
            Network = DesktopNetworkMode.Offline,
        });
        var s = _w.World.Services;
        Assert.IsType<DesktopNetwork>(s.Get<INetwork>());
        Assert.False(s.Get<INetwork>().IsReachable);
        Assert.IsType<DesktopDevice>(s.Get<IDevice>());
        Assert.Equal(_w.In("cache"), s.Get<IDevice>().TemporaryCachePath);
        // The player name is read back through the game services, and Offline above through the
        // network, to show that the options were passed on and not just accepted.
        Assert.Equal("Ada", Assert.IsType<SqliteGameServices>(s.Get<IGameServices>()).LocalUserName);
        Assert.Equal("Korvale Ads", Assert.IsType<DesktopAdvertising>(s.Get<IAdvertising>()).Name);
        Assert.IsType<LocalAppEvents>(s.Get<IAppEvents>());
        Assert.IsType<RemoteSettings>(s.Get<IRemoteConfig>());
        Assert.IsType<DesktopReview>(s.Get<IReviewService>());
        Assert.IsType<DesktopShareSheet>(s.Get<IShareSheet>());
        Assert.IsType<SkiaImageEncoder>(s.Get<IImageEncoder>());
        Assert.IsType<DesktopFileWriter>(s.Get<IFileWriter>());

        // The scenes are empty, since only the change between them matters.
        _w.World.RegisterScene("A", _ => { });
        _w.World.RegisterScene("B", _ => { });
        _w.World.StartScene("A");
        var ads = (DesktopAdvertising)s.Get<IAdvertising>();
        var rec = new AdRecorder(_w.World);
        ads.Load("unit", rec);
        // The load is asked for in A and its delay ends in B. The callback can only arrive if the
        // clock outlives the scene change, and a single clock afterwards shows that it was not
        // made twice.
        _w.World.LoadScene("B");
        _w.Seconds(DesktopAdvertising.LoadSeconds + 0.05);
        Assert.Equal(["loaded unit"], rec.Events);
        Assert.Single(_w.RootsWith<ServiceClock>());
    }

    [Theory]
    [InlineData(DesktopNetworkMode.Offline, false)]
    [InlineData(DesktopNetworkMode.Online, true)]
    public void TheNetworkModeAndTheStorePageReachTheRegisteredServices(DesktopNetworkMode mode, bool reachable)
    {
        // The address differs from the device's usual one, so finding it again proves that the
        // option was used in place of the default.
        DesktopServices.Register(_w.World, new DesktopServiceOptions
        {
            DataDir = _w.Folder,
            CacheDir = _w.In("cache"),
            PicturesDir = () => _w.In("pictures"),
            Network = mode,
            StoreAppPageAddress = "https://shop.korvale.example/p?app=",
        });
        Assert.Equal(reachable, _w.World.Services.Get<INetwork>().IsReachable);
        Assert.Equal("https://shop.korvale.example/p?app=", _w.World.Services.Get<IDevice>().StoreAppPageAddress);
    }
}
