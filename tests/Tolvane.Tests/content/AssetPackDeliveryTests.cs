/*
 * Drives the whole headless game in simulated time and checks level pack downloads through the
 * log, the dialog events, the LevelDownloadHandler and the folders that appear under
 * LevelData_New. The assetPacks settings script what the delivery does, so each test picks its
 * settings, advances the clock and looks at the result. Starting a game through At51 comes first
 * in every test.
 */
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Content;

/// <summary>The shipped pack stand-in and its watch: scripted errors, the mobile-data window, and what is logged.</summary>
public class AssetPackDeliveryTests
{
    /// <summary>
    /// The log is cleared last, after start-up and the level change, so the asserts see only lines
    /// written while the test advances the game.
    /// </summary>
    private static TestGame At51(Dictionary<string, string> settings)
    {
        var g = TestGame.Fresh(settings: settings);
        Tolvane.Profile.UserProfile.Instance.LastUnlockLevel = 51;
        Log.Recent.Clear();
        return g;
    }

    [Fact]
    public void A_pack_with_an_error_is_reported_once_and_asked_again_by_the_next_poll()
    {
        using var g = At51(new() { ["assetPacks:errors"] = "assetbundle1=3", ["assetPacks:downloadSeconds"] = "0.5" });
        g.Advance(2.5f);
        Assert.Contains(Log.Recent, l => l.Contains("AssetBundle Download Error : LoadAssetBundleCoroutine assetbundle1:NetworkError"));
        var keeper = LevelDownloadHandler.Live!;
        Assert.False(keeper.IsDownloadRunning);
        Assert.Empty(keeper.ActiveBundleDownloadRequestLst);
        Assert.False(Directory.Exists(Path.Combine(g.DataDir, "LevelData_New", "101")));
        // the status is logged when it changes and the progress at most once a second, not twice a frame
        Assert.InRange(Log.Recent.Count(l => l.Contains("AssetBundle Download Status : LoadAssetBundleCoroutine assetbundle1")), 1, 2);
        g.Advance(20f);
        // The log still holds the error from the first 2.5 seconds, so a count of two means one
        // more request failed during the next 20.
        Assert.True(Log.Recent.Count(l => l.Contains("assetbundle1:NetworkError")) >= 2, "the poll asked again");
    }

    [Fact]
    public void A_pack_waiting_for_wifi_asks_once_and_comes_after_allow()
    {
        using var g = At51(new() { ["assetPacks:waitForWifi"] = "true", ["assetPacks:downloadSeconds"] = "0.5" });
        g.Advance(2f);
        Assert.Equal("StoreCellularDataDialog", g.TopWindow);
        Assert.Contains(Log.Recent, l => l.Contains("LoadAssetBundleCoroutine assetbundle1:WaitingForWifi"));
        Assert.True(g.Tap("StoreCellularDataDialog/panel/btn-allow"));
        // Waits at most 40 steps of 0.5, which is 20 game seconds, and stops as soon as the folder
        // is there.
        for (int i = 0; i < 40 && !Directory.Exists(Path.Combine(g.DataDir, "LevelData_New", "200")); i++) g.Advance(0.5f);
        Assert.True(Directory.Exists(Path.Combine(g.DataDir, "LevelData_New", "200")), "packs 1 and 2 came after allow");
        Assert.Equal(1, g.ScreenEvents.Count(e => e == "+StoreCellularDataDialog"));
    }

    [Fact]
    public void A_player_who_says_not_now_is_not_asked_again_and_the_watchdog_frees_the_keeper()
    {
        using var g = At51(new() { ["assetPacks:waitForWifi"] = "true" });
        g.Advance(2f);
        Assert.True(g.Tap("StoreCellularDataDialog/panel/btn-notnow"));
        g.Advance(160f);
        Assert.Equal(1, g.ScreenEvents.Count(e => e == "+StoreCellularDataDialog"));
        var keeper = LevelDownloadHandler.Live!;
        Assert.False(keeper.IsDownloadRunning);
        // Unlike the failed pack above, a pack still waiting for wifi stays in the request list
        // after the running flag is cleared.
        Assert.Contains("ASSETBUNDLE1", keeper.ActiveBundleDownloadRequestLst);
        Assert.False(Directory.Exists(Path.Combine(g.DataDir, "LevelData_New", "101")));
    }
}
