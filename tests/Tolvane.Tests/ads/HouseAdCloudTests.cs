using Tolvane.Ads;
using Tolvane.Engine.Storage;
using Tolvane.Tests.Cloud;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The house-ad catalogue through the shipped wiring against the local cloud, whose start publishes the content.</summary>
[Collection("CloudStatics")]
public sealed class HouseAdCloudTests : IClassFixture<MotoWithoutChecks>
{
    private readonly LocalCloud cloud;
    public HouseAdCloudTests(MotoWithoutChecks moto) => cloud = moto.Cloud;

    [Fact]
    public void The_published_catalogue_and_pictures_download_from_the_house_ad_bucket()
    {
        using var game = TestGame.Fresh(settings: cloud.Settings);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        PlayerPrefs.SetInt("MoreGamesOpen", 1);
        PlayerPrefs.SetInt("SpotAd_Download_Start_SessionCount", 0);
        var spot = SpotAdController.instance!;
        spot.WalkDelay = 0.01f;
        spot.LoadSpotAd();
        Assert.True(Pump.Until(() => game.Advance(0.05f), () => spot.IsSpotAdAvailable, 30), "the catalogue did not become available");
        Assert.Equal(6, spot.ParentGameList.Count);
        Assert.Equal(2, spot.ChildGameList.Count);
        Assert.True(File.Exists(SpotAdController.BannerPath("hb_tiletide.png")));
    }
}
