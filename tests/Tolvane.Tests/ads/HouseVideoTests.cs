/*
 * Runs StaticVideoAdsController against an in-memory download source and checks which house videos
 * it keeps, when it offers one, and which event ends a showing. Start builds a fresh game,
 * replaces the static Fetch delegate, and returns the game, the controller and the requested keys;
 * each test then disposes the game. Fetch and the controller are reached through static members,
 * so the xUnit collection keeps these tests from running beside others in it.
 */
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Tests.Support;
using AdPlacement = Tolvane.Ads.AdPlacement;

namespace Tolvane.Tests.Ads;

/// <summary>House video ads: the catalogue, the download and show limits, a vanished file, and the two results.</summary>
[Collection("Game")]
public sealed class HouseVideoTests
{
    /// <summary>
    /// Only rows 1 and 4 survive loading. Row 2 carries the store id 9NOWN that Start sets as the
    /// game's own, x is not a number, and row 3 has a path in its video name. Row 4 also checks
    /// clean-up: "lan tern" becomes "lantern".
    /// </summary>
    private const string Catalogue = "id,name,video,store,image\n" +
        "1,Pebble Drift,pebble,9NPEBBLE,pebble\n" +
        "2,Tolvane,own,9NOWN,own\n" +
        "x,Bad id,bad,9NBAD,bad\n" +
        "3,Evil,../evil,9NEVIL,evil\n" +
        "4,Lantern Hop ,lan tern,9NLANTERN,lantern\n";

    private static (TestGame g, StaticVideoAdsController c, List<string> reads) Start()
    {
        var g = TestGame.Fresh(settings: new Dictionary<string, string> { ["ads:houseVideos"] = "true", ["houseVideos:windowsStoreId"] = "9NOWN" });
        var reads = new List<string>();
        var clip = VideoPlayerTests.Clip(5);
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8DwHwyBNBgDAM6nB/kN4XTiAAAAAElFTkSuQmCC");
        // Must be in place before the version value is passed in below, since the requests follow
        // from that. It replies at once, inside the call, and notes each key in order.
        StaticVideoAdsController.Fetch = (bucket, key, reply) =>
        {
            reads.Add(key);
            reply(true, key == "VideoWSA.csv" ? System.Text.Encoding.UTF8.GetBytes(Catalogue) : key.EndsWith(".mp4") ? clip : png);
        };
        var c = StaticVideoAdsController.Instance!;
        c.SetValueFromAWS("currentVersionForVideoWSA", "1,3");
        // Gives the controller time to fetch every kept title's icon and video, so tests start
        // with the downloads finished.
        g.Advance(2.5f);
        return (g, c, reads);
    }

    [Fact]
    public void The_catalogue_keeps_plain_rows_of_other_titles_and_downloads_their_icons_and_videos()
    {
        var (g, c, reads) = Start();
        using (g)
        {
            Assert.Equal(new[] { 1, 4 }, c.lstVideoDetails.Select(v => v.id));
            Assert.Equal("lantern", c.lstVideoDetails[1].gameVideoName);
            Assert.True(c.lstVideoDetails.All(v => v.isVideoDownloaded));
            // The order counts: the catalogue, then icon before video for each title. Dropped rows
            // cause no request.
            Assert.Equal(new[] { "VideoWSA.csv", "pebble.png", "pebble.mp4", "lantern.png", "lantern.mp4" }, reads);
            // Of the "1,3" passed in Start, the part before the comma is saved as the version.
            Assert.Equal(1, PlayerPrefs.GetInt("currentVersionForVideoWSA", 0));
            Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "evil.mp4")));
        }
    }

    [Fact]
    public void Two_videos_a_reading_then_none_and_a_vanished_file_is_dropped()
    {
        var (g, c, _) = Start();
        using (g)
        {
            var done = new List<AdPlacement>();
            var failed = new List<AdPlacement>();
            StaticVideoAdsController.OnAdVideoCompleted += done.Add;
            StaticVideoAdsController.OnAdVideoFailed += failed.Add;
            Assert.True(c.isVideoAviableToShow());
            c.showRewardVideoForWSA();
            g.Advance(0.2f);
            c.onCloseButtonClicked();           // early: asks
            Assert.True(c.ui_AskForClose.activeSelf);
            c.onAskCloseButtonClicked();        // and stops without reward
            Assert.Single(failed);

            Assert.True(c.isVideoAviableToShow());
            c.showRewardVideoForWSA();
            // Eight steps of 0.1 s carry the clip past its end, so closing it now counts as
            // completed.
            for (int i = 0; i < 8; i++) g.Advance(0.1f);
            Assert.True(c.isWatchVideoCompleted);
            c.onCloseButtonClicked();
            Assert.Single(done);

            // the remaining one's file vanishes: dropped at the next check
            File.Delete(Path.Combine(c.storeVideoPath, "pebble.mp4"));
            File.Delete(Path.Combine(c.storeVideoPath, "lantern.mp4"));
            Assert.False(c.isVideoAviableToShow());

            c.sucessfullyShowVideoCount = 2;
            Assert.False(c.isVideoAviableToShow());
        }
    }

    [Fact]
    public void The_download_button_opens_the_playing_titles_windows_store_page()
    {
        var (g, c, _) = Start();
        using (g)
        {
            Assert.True(c.isVideoAviableToShow());
            c.showRewardVideoForWSA();
            g.Advance(0.2f);
            // Either title may be playing, so the expected store id comes from the active entry.
            var id = c.currentActiveVideoDetails!.windowStoreId;
            c.onDownloadButtonClicked();
            lock (Log.Recent)
                Assert.Contains(Log.Recent, l => l.EndsWith("open url ms-windows-store://pdp/?ProductId=" + id));
        }
    }

    [Fact]
    public void With_the_setting_on_a_reward_button_plays_a_house_video_when_no_network_video_is_there()
    {
        var (g, c, _) = Start();
        using (g)
        {
            var done = new List<int>();
            Tolvane.Screens.Seams.ScreenServices.Ads.OnAdVideoCompleted += done.Add;
            Assert.True(Tolvane.Screens.Seams.ScreenServices.Ads.IsAdAvailable());
            // The placement passed here must come back in the completed event, even though a house
            // video is what plays.
            Tolvane.Screens.Seams.ScreenServices.Ads.ShowRewardedAd((int)AdPlacement.CoinShopPopup);
            Assert.True(c.GamePauseEnable);
            for (int i = 0; i < 8; i++) g.Advance(0.1f);
            c.onCloseButtonClicked();
            Assert.Equal(new[] { (int)AdPlacement.CoinShopPopup }, done);
        }
    }
}
