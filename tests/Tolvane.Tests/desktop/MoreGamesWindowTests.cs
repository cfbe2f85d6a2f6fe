/*
 * Opens the two more-games screens in a 1280 by 720 hidden window and checks their landscape
 * arrangement. House ads are loaded first, because the screens take their pictures and names from
 * them. The first screen must choose landscape by itself, while the second is told to through its
 * orientation handler; CheckDrawn then judges both in the same way. The first is closed before the
 * second opens.
 */
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The landscape arrangement of the more-games screens drawn in a wide window, saved to artifacts/screens.</summary>
[Collection("Window")]
public sealed class MoreGamesWindowTests
{
    [WindowFact]
    public void The_landscape_arrangements_fit_a_wide_window_with_their_icons_banner_and_name()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        // The size is wider than tall, which is what calls for the landscape arrangement.
        var options = new HostOptions { DataDir = ConsentedDataDir(), Width = 1280, Height = 720 };
        options.Settings["store:currency"] = "USD";
        using var host = new DesktopHost(options, hiddenWindow: true);
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        var stack = StackManager.Instance;
        Run(host, 1.0);

        var spot = WindowSteps.HouseAdsFromTools(host);
        // The message is built even when the check passes, so the log is locked while its last 30
        // lines are read; other threads may be writing to it.
        lock (Log.Recent) Assert.True(spot.IsSpotAdAvailable, string.Join("\n", Log.Recent.TakeLast(30)));

        // the menu keeps its portrait frame in the wide window; the more-games screen takes the whole window in landscape
        Assert.True(Tolvane.Engine.UI.Screen.height > Tolvane.Engine.UI.Screen.width);
        var main = stack.SpawnUIScreen("MoreGamesMainMenu", false, true)!.GetComponent<MoreGamesMainMenu>()!;
        Run(host, 1.0);
        // The menu kept a portrait frame, so this shows that opening the screen switched the
        // layout to the full window.
        Assert.Equal((1280, 720), (Tolvane.Engine.UI.Screen.width, Tolvane.Engine.UI.Screen.height));
        Assert.Equal("Landscape", main.CurrentOrientation);
        var shot = PngPixels.Capture(host, "moregames-landscape.png");
        CheckDrawn(shot, main.ParentContent_Landscape.parent!, main.BannerObjParent_LandScape.gameObject, main.SelectedGameNameTextParent_LandScape.text);
        // Closes the first screen, so that the next picture cannot show its banner or icons.
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);

        var offline = stack.SpawnUIScreen("MoreGamesOfflineFinal", false, true)!.GetComponent<MoreGamesMainMenu1>()!;
        Run(host, 1.0);
        // Called directly to put this screen into landscape; the run after it lets the layout
        // settle before positions are read.
        offline.OnOrienatatinoChange(ScreenOrientation.LandscapeLeft);
        Run(host, 1.0);
        shot = PngPixels.Capture(host, "moregames-offline-landscape.png");
        CheckDrawn(shot, offline.ParentContent_Landscape.parent!, offline.BannerObjParent_LandScape.gameObject, offline.SelectedGameNameTextParent_LandScape.text);
    }

    /// <summary>The strip's viewport and the banner lie inside the window and show pictures; a name is shown.</summary>
    private static void CheckDrawn(PngPixels shot, GameObject viewport, GameObject banner, string name)
    {
        // Taken from the picture's own size, so bounds and positions are in the same pixels. A
        // part may touch the edge but not cross it.
        var window = new Tolvane.Engine.Rendering.Rect(0, 0, shot.Width, shot.Height);
        foreach (var part in new[] { viewport, banner })
        {
            var r = Pixels(part);
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= window.width && r.yMax <= window.height, $"{part.name} at {r} leaves the window");
            // An empty viewport or banner has few shades; more than 8 means that pictures were
            // drawn.
            Assert.True(Distinct(shot, r) > 8, $"{part.name} shows pictures");
        }
        Assert.False(string.IsNullOrEmpty(name));
    }
}
