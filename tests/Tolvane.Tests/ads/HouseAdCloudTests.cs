/*
 * Downloads the house-ad catalogue and pictures through the real fetch path from the local cloud,
 * and checks what a missing picture leaves in the log. The class fixture shares one cloud between
 * the tests, while each test starts its own game with the cloud's settings. Fetches finish in real
 * time, so Pump.Until keeps advancing the game until the result shows or the limit of 30 is
 * reached.
 */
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
        // A tiny delay keeps the walk over the pictures from using up the waiting time.
        spot.WalkDelay = 0.01f;
        spot.LoadSpotAd();
        Assert.True(Pump.Until(() => game.Advance(0.05f), () => spot.IsSpotAdAvailable, 30), "the catalogue did not become available");
        Assert.Equal(6, spot.ParentGameList.Count);
        Assert.Equal(2, spot.ChildGameList.Count);
        Assert.True(File.Exists(SpotAdController.BannerPath("hb_tiletide.png")));
    }

    [Fact]
    public void A_picture_missing_from_the_bucket_is_logged_with_the_stores_error_text()
    {
        using var game = TestGame.Fresh(settings: cloud.Settings);
        var spot = SpotAdController.instance!;
        spot.DownloadBanner("hb_nosuchtitle.png", true);
        // The log list is shared with other threads, so it is searched under its lock. The file
        // name in the line ties the match to this request.
        bool Logged() { lock (Tolvane.Engine.Log.Recent) return Tolvane.Engine.Log.Recent.Any(l => l.Contains("====hb_nosuchtitle.png")); }
        Assert.True(Pump.Until(() => game.Advance(0.05f), Logged, 30), "no line for the failed fetch");
        string line;
        lock (Tolvane.Engine.Log.Recent) line = Tolvane.Engine.Log.Recent.Last(l => l.Contains("====hb_nosuchtitle.png"));
        // the store's own words, not a bare status
        Assert.Matches(@"Errro in download\./\.\.==Purpose====.*(not exist|NoSuchKey|Not Found).*====hb_nosuchtitle\.png$", line);
        Assert.DoesNotContain("====failed====", line);
    }
}
