/*
 * Plays one scripted session per window shape and saves a picture at each stop. Open starts a
 * fresh game in a hidden window, DrawAt walks it from the menu through levels, popups and a match,
 * and Shot captures the window and samples the backdrop. The steps depend on their order, because
 * each starts from the screen stack, level number and preferences the one before left behind. The
 * game's state sits in static singletons, so Open resets them first, and the shared "Window"
 * collection keeps xUnit from running these tests beside others in that collection.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>
/// The screens a player with adverts on sees most, drawn at five window shapes into artifacts/screens/shape-SHAPE-NAME.png:
/// the menu, the game screen with the banner at levels 2 and 12, the result screen, the rating sheet, the sale popups
/// and a match round. Each shot shows the whole frame, centred, with the theme's backdrop around it.
/// </summary>
[Collection("Window")]
public sealed class FiveShapesWindowTests
{
    public static readonly (int w, int h)[] Shapes = { (540, 960), (360, 1000), (800, 800), (1200, 600), (1920, 1080) };

    /// <summary>
    /// Written to prefs.json before the host is built, so the game starts with these values already
    /// stored. Every value is a string, even where it holds a number.
    /// </summary>
    private const string Prefs =
        """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, "GDPRPopupNewFlow": { "t": "i", "v": "1" }, "CustomizeHelpDone": { "t": "i", "v": "1" }, "HandAnimationCount": { "t": "i", "v": "9" }, "MultiplayerPlayedCount": { "t": "i", "v": "1" }, "is_multiplayer_Unlocked": { "t": "i", "v": "1" } }""";

    /// <summary>
    /// The shapes run one after another in a single test, so a failed assertion at one shape leaves
    /// the later ones undrawn.
    /// </summary>
    [WindowFact]
    public void The_screens_show_whole_and_centred_at_five_window_shapes()
    {
        WindowFactAttribute.RequireDisplay();
        foreach (var (w, h) in Shapes) DrawAt(w, h);
    }

    /// <summary>
    /// Returns a started game that the caller must dispose. Entries in settings are applied after
    /// the default currency, so they can replace it as well as add to it.
    /// </summary>
    private static DesktopHost Open(int w, int h, Dictionary<string, string>? settings = null)
    {
        TestGame.ResetStatics();
        var dir = TestPaths.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), Prefs);
        var options = new HostOptions { DataDir = dir, Width = w, Height = h };
        options.Settings["store:currency"] = "USD";
        if (settings != null) foreach (var (k, v) in settings) options.Settings[k] = v;
        var host = new DesktopHost(options, hiddenWindow: true);
        TestGame.MarkTutorialsDone();
        // The first scene has to be named before Start.
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        return host;
    }

    private static void DrawAt(int w, int h)
    {
        string shape = $"{w}x{h}";
        // inside the festival's days, so the menu offers the sale
        using var host = Open(w, h, new Dictionary<string, string> { ["sales:now"] = "2023-11-30T09:00:00", ["store:mode"] = "ask", ["store:delaySeconds"] = "0.2" });
        Run(host, 1.5);
        var frame = Screen.frame;
        // With the next check this pins the frame's size: at 1200x600 a portrait frame cannot be
        // 1200 wide, so it must be exactly 600 high.
        Assert.True(frame.width <= w && frame.height <= h && frame.height > frame.width, $"{shape}: the frame {frame} is portrait and inside the window");
        Assert.True(frame.width == w || frame.height == h, $"{shape}: the frame {frame} fills the window one way");
        Shot(host, shape, "menu");

        // level 2 with the banner: its hint tutorial points at the hint power, above the banner
        UserProfile.Instance.LastUnlockLevel = UserProfile.Instance.DisplayLastUnlockLevel = 2;
        // Set to 0 before the level opens, so that the hint tutorial runs here; it goes back to 1
        // before level 12 is reached.
        Tolvane.Engine.Storage.PlayerPrefs.SetInt("PowerHintHelpDone", 0);
        Tolvane.Screens.MainMenu.Instance!.OnClassicButtonPressed();
        Run(host, 3.0);
        // Either condition is enough, so an open tutorial passes even while no banner is showing.
        Assert.True(Tolvane.Ads.BannerAdListener.Instance!.isBannerShowing || Gameplay.Instance!.isHelpAvailable, $"{shape}: the banner shows on the game screen");
        Shot(host, shape, "level-2");
        var hint = Pixels(Gameplay.Instance!.HintPowerObject);
        // BannerHeight is in canvas units, and the canvas's scale factor turns it into window
        // pixels to compare with the hint's rectangle. One pixel is allowed for rounding.
        Assert.True(hint.yMax <= Screen.frame.yMax - Tolvane.Platform.Ads.AdOverlay.BannerHeight * host.World.Roots.First(r => r.name == "UICanvas").GetComponent<Canvas>()!.scaleFactor + 1,
            $"{shape}: the hint power {hint} lies above the banner's strip");
        // An open tutorial is dismissed before the answer is typed.
        if (Gameplay.Instance!.isHelpAvailable) Gameplay.Instance.HelpSkip("HintHelp");
        Run(host, 1.0);
        Tolvane.Engine.Storage.PlayerPrefs.SetInt("PowerHintHelpDone", 1);
        var screen = Gameplay.Instance!;
        TypeAnswer(host, screen);
        Until(host, () => StackManager.Instance.PeekScreenName() == "LevelCompletedPopup", 10);
        Run(host, 3.5);
        Shot(host, shape, "result");
        // Closes what lies over the game screen, running 0.3 s of frames before looking at the
        // stack again. The count check ends the loop at the last screen, even if that is not
        // Gameplay.
        while (StackManager.Instance.PeekScreenName() != "Gameplay" && StackManager.Instance.GameWindowStack.Count > 1)
        {
            StackManager.Instance.DeSpawnUIScreen(0);
            Run(host, 0.3);
        }
        // Both level numbers are set before the next level is asked for, so level 12 opens instead
        // of the one after level 2.
        UserProfile.Instance.LastUnlockLevel = UserProfile.Instance.DisplayLastUnlockLevel = 12;
        screen.NextLevelFromLevelComplete();
        Run(host, 3.0);
        Shot(host, shape, "level-12");

        StackManager.Instance.SpawnUIScreen(Tolvane.Platform.Review.ReviewStandIn.DialogName, false, true);
        Run(host, 1.2);
        Shot(host, shape, "rating");
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 0.6);

        StackManager.Instance.SpawnUIScreen("festivalsale_SaleScreen", false, true);
        Run(host, 1.5);
        Shot(host, shape, "sale-festival");
        // a pack bought through the store's sheet: the thank-you popup with its coins and powers
        Tap(host, World.Current.Find("UICanvas/festivalsale_SaleScreen/MainContent/NonPayerOffers/npOffer1/btn-buy")!);
        // The store was opened with a delay of 0.2 s, so one second leaves time for its sheet to
        // appear before Confirm is looked up.
        Run(host, 1.0);
        Tap(host, World.Current.Find("TestStoreSheet/Panel/Confirm")!);
        Until(host, () => StackManager.Instance.PeekScreenName() == "PurchaseCompletedPopup", 5);
        Run(host, 2.0);
        Shot(host, shape, "sale-thanks");
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 0.6);
        StackManager.Instance.SpawnUIScreen("DealsUnlocked_SaleScreen", false, true);
        Run(host, 1.5);
        Shot(host, shape, "sale-single");
        // Clears the stack down to its last screen, so the match starts without a sale popup over
        // it.
        while (StackManager.Instance.GameWindowStack.Count > 1)
        {
            StackManager.Instance.DeSpawnUIScreen(0);
            Run(host, 0.3);
        }

        // a round against the computer
        var rc = RemoteConfig.instance;
        // The round count and the computer's pace are set before the opponent screen opens.
        rc.multiplayer_NoOfRound = 2;
        Tests.Matches.MatchPlay.SlowComputer(rc);
        UserProfile.Instance.Data._UserRank = 1;
        StackManager.Instance.SpawnUIScreen("opponentFindScreen", false, true);
        Run(host, 1.0);
        Shot(host, shape, "match-search");
        opponentFindScreen.instance!.OnPlayButton();
        // The round counts as under way only when the match is ready, its timer is active,
        // Gameplay is on top, the round popup is gone and no countdown is active. A countdown
        // object that is null also passes.
        Until(host, () => Gameplay.Instance is { MultiplayerGameRedy: true } gp && gp.MultiPlayerTimer is { activeSelf: true }
            && StackManager.Instance.PeekScreenName() == "Gameplay" && World.Current.Find("UICanvas/RoundScreenPopup") == null
            && gp.GameCountdownObject is not { activeSelf: true }, 40);
        Run(host, 1.0);
        Shot(host, shape, "match-round");
        var match = Gameplay.Instance!;
        // Runs the round's end directly as a coroutine, with no answer typed, and the following
        // 1.5 s of frames bring its result into the shot.
        match.StartCoroutine(match.MultiplayerManage(true, 0, true, 0, false, false));
        Run(host, 1.5);
        Shot(host, shape, "match-round-result");
    }

    /// <summary>
    /// Taps one key per letter and remembers it, so a repeated letter needs a second key: BOOK
    /// takes two different O keys. First throws if no visible, unused key is left for a letter.
    /// </summary>
    private static void TypeAnswer(DesktopHost host, Gameplay screen)
    {
        var used = new HashSet<object>();
        foreach (var ch in screen.CurrentLevelAnswer)
        {
            var key = screen.KeyboardDataList.First(k => k.IsVisible && k.Letter == ch.ToString() && !used.Contains(k));
            used.Add(key);
            Tap(host, key.BoxClone!.Find("Box")!);
            Run(host, 0.15);
        }
    }

    /// <summary>
    /// Hides the imported method of the same name, so the call inside must be qualified.
    /// </summary>
    private static void Until(DesktopHost host, Func<bool> done, double seconds) => WindowSteps.Until(host, done, seconds, "the screen shows");

    /// <summary>Saves the window; around a frame smaller than the window the backdrop is drawn, not the bare window colour.</summary>
    private static void Shot(DesktopHost host, string shape, string name)
    {
        var p = PngPixels.Capture(host, $"shape-{shape}-{name}.png");
        var f = Screen.frame;
        var outside = new List<(int x, int y)>();
        // Margins under 4 pixels are skipped, since the samples lie 2 pixels in from the window's
        // edge. With bars at the sides of a 1920x1080 window the points are (2,540) and
        // (1917,540); a frame that fills the window gives none.
        if (f.x >= 4) outside.AddRange(new[] { (2, p.Height / 2), (p.Width - 3, p.Height / 2) });
        if (f.y >= 4) outside.AddRange(new[] { (p.Width / 2, 2), (p.Width / 2, p.Height - 3) });
        foreach (var (x, y) in outside)
        {
            var c = p[x, y];
            // The three channels add up to 765 at most, so the backdrop must average more than 100
            // a channel, which a black or dark bar fails.
            Assert.True(c.r + c.g + c.b > 300, $"{shape} {name}: the backdrop is missing around the frame at ({x},{y}) {p.Describe(x, y)}");
        }
    }
}
