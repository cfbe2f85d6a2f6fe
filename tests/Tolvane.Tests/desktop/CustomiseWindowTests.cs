/*
 * Buys things in the customise shop and the festival sale through taps in a hidden window, then
 * checks the screens, the coin balance and the colours in the saved pictures. Start resets the
 * statics, applies the settings, launches the game and records the host for the Tap helpers, so it
 * must run before a tap. Window looks up an open screen by name, and Green measures how much of a
 * picture wears the forest theme. The restart check launches twice on one data directory.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Shop;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The customise shop and the festival sale in a hidden window; the pictures go to artifacts/screens.</summary>
[Collection("Window")]
public sealed class CustomiseWindowTests
{
    /// <summary>
    /// Replaced by each Start and read by Tap; when a test starts a second host, taps go to the
    /// newer one.
    /// </summary>
    private static DesktopHost? current;

    private static DesktopHost Start(string dir, Dictionary<string, string>? settings = null)
    {
        TestGame.ResetStatics();
        var options = new HostOptions { DataDir = dir };
        // Settings have to be in the options before the host is built from them. The run of 1.5
        // seconds at the end gives the menu time to appear, so callers can tap straight away.
        if (settings != null) foreach (var (k, v) in settings) options.Settings[k] = v;
        var host = new DesktopHost(options, hiddenWindow: true);
        current = host;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.5);
        return host;
    }

    /// <summary>
    /// Searches from the newest end of the stack, so of two windows with the same name the upper
    /// one is returned. Destroyed windows are skipped, and a missing one throws with its name,
    /// which reads better in a failed test than a null reference.
    /// </summary>
    private static GameObject Window(string name) =>
        StackManager.Instance.GameWindowStack.LastOrDefault(w => EngineObject.IsAlive(w) && w.name == name) ?? throw new InvalidOperationException("no window " + name);

    private static void Tap(GameObject go) => WindowSteps.Tap(current!, go);

    private static void Tap(string window, string path) => Tap(Window(window).Find(path) ?? throw new InvalidOperationException($"no {window}/{path}"));

    /// <summary>
    /// Share of the picture's pixels above the ad banner (when one shows) that are leaf green (the forest theme's
    /// backdrop; the paper is warm).
    /// </summary>
    private static double Green(PngPixels p)
    {
        // The advert's colours would distort the share, so the picture is cut at the banner's top
        // edge and the divisor shrinks with it: in a 540 by 960 picture with the banner at 900,
        // the count is divided by 540 times 900.
        var banner = World.Current.Find(Tolvane.Platform.Ads.AdOverlay.ObjectName + "/Banner");
        float bottom = banner is { activeInHierarchy: true } ? Math.Min(p.Height, Pixels(banner).y) : p.Height;
        return p.Count(new Rect(0, 0, p.Width, bottom), px => px.g > px.r + 10 && px.g > px.b + 10) / (double)(p.Width * bottom);
    }

    [WindowFact]
    public void A_theme_bought_for_coins_reskins_the_menu_the_game_screen_and_the_board_and_survives_a_restart()
    {
        WindowFactAttribute.RequireDisplay();
        // Kept in a variable because both launches below must use the same directory; a new one
        // would hold no saved purchase.
        var dir = ConsentedDataDir();
        using (var host = Start(dir))
        {
            var before = PngPixels.Capture(host, "customise-menu-before.png");
            // a spot of the classic button's face, left of its caption (the banner may move the menu later)
            (float x, float y) ClassicFace() { var r = Pixels("MainMenu/middlecontainer/btnClassic"); return (r.x + 24, r.y + r.height / 2); }
            var (bx, by) = ClassicFace();
            Assert.True(before.Near(bx, by, Color.Hex("#2F5D62"), 6), "the classic button wears the game's own teal: " + before.Describe(bx, by));
            // Adds the difference, which brings the balance to exactly 500 whatever the profile
            // started with: from 120 it adds 380. The zero expected after the purchase then shows
            // that the theme cost all 500.
            UserProfile.Instance.UpdateTotalCoin(500 - UserProfile.Instance.GetTotalCoin(), Tolvane.Profile.CoinType.freeCoins);
            Tap("MainMenu", "HorizontalButtonPanel/btnCustomize-1");
            Run(host, 1.5);
            Assert.Equal("CustomizeShopPopup", StackManager.Instance.PeekScreenName());
            PngPixels.Capture(host, "customise-shop-themes.png");
            Tap("CustomizeShopPopup", "MainContent/Pages/page1/Scroll View/Content/themeItem_2/face/coin");
            Run(host, 1.2);
            Assert.Equal("PurchaseSuccessfulPopup", StackManager.Instance.PeekScreenName());
            PngPixels.Capture(host, "customise-purchase-successful.png");
            Tap("PurchaseSuccessfulPopup", "MainContent/btnGreat");
            Run(host, 1.5);
            PngPixels.Capture(host, "customise-shop-theme-chosen.png");
            // The shop recolours itself too: the caption of its themes tab takes the forest green
            // as soon as the theme is bought.
            Assert.Equal(Color.Hex("#3D6B35"), Window("CustomizeShopPopup").Find("MainContent/CategorySelection/themes/txt_themes")!.GetComponent<Text>()!.color);
            foreach (var tab in new[] { "fonts", "avatar", "tile" })
            {
                Tap("CustomizeShopPopup", "MainContent/CategorySelection/" + tab);
                Run(host, 0.9);
                PngPixels.Capture(host, $"customise-shop-{tab}.png");
            }
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 1.0);
            Assert.Equal(0, UserProfile.Instance.GetTotalCoin());
            var menu = PngPixels.Capture(host, "customise-menu-forest.png");
            // Compared with the picture taken before the purchase, the green share must rise by
            // more than 0.3, so green that was on the menu anyway does not count towards it.
            Assert.True(Green(menu) > Green(before) + 0.3, $"the menu wears the forest backdrop ({Green(before):0.00} before, {Green(menu):0.00} after)");
            // the menu was built before the purchase; its buttons take the forest colours without a restart
            (bx, by) = ClassicFace();
            Assert.True(menu.Near(bx, by, Color.Hex("#3D6B35"), 6), "the classic button wears the forest green: " + menu.Describe(bx, by));
            Assert.Equal(Palette.Secondary, Window("MainMenu").Find("LowerPanel/btnIntermediate")!.GetComponent<Image>()!.color);

            // Marks the tutorials as done before the game screen opens, so that they do not start
            // over the board being photographed.
            foreach (var key in TestGame.TutorialKeys) Tolvane.Engine.Storage.PlayerPrefs.SetInt(key, 1);
            StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
            Run(host, 4.0);
            var game = PngPixels.Capture(host, "customise-game-forest.png");
            Assert.True(Green(game) > 0.3, $"the game screen wears the forest backdrop ({Green(game):0.00})");
            var board = Window("Gameplay").Find("MainContent/MiddleBoard")!.GetComponent<Image>()!;
            // The board's picture is checked by sprite name, as the green share measured above
            // says nothing about which image the board uses.
            Assert.True(board.enabled && board.sprite!.name == "Customise/theme2_board");
            Assert.Equal("tile1", Window("Gameplay").GetComponentsInChildren<ThemeImagesChanger>().First(c => c.ThemeChangerName == "Tile").GetComponent<Image>()!.sprite!.name);
        }
        // The first host has been disposed and Start resets the statics, so the theme seen now has
        // to come from the data directory.
        using (var host = Start(dir))
        {
            Run(host, 2.0);
            var menu = PngPixels.Capture(host, "customise-menu-after-restart.png");
            Assert.True(Green(menu) > 0.3, $"the theme survives a restart ({Green(menu):0.00})");
            Assert.Equal(2, UserProfile.Instance.customiseThemeData!.ThemeImageData.Id);
        }
    }

    [WindowFact]
    public void In_Russian_the_font_tab_lists_the_Cyrillic_fonts()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = Start(ConsentedDataDir());
        LocaleManager.Instance!.ChangeLocale("Russian");
        Run(host, 0.5);
        // The locale is changed before the popup is created, so the font list is built with
        // Russian already in force.
        StackManager.Instance.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false)!.GetComponent<CustomizeShopPopup>()!.setTab(4);
        Run(host, 1.5);
        PngPixels.Capture(host, "customise-shop-fonts-ru.png");
        // Inactive items are left out, so what is compared is what the player sees, and sorting
        // makes the check independent of the order on screen.
        var shown = Window("CustomizeShopPopup").GetComponentsInChildren<S_FontItem>().Where(c => c.gameObject.activeSelf).Select(c => c.data!.Id).OrderBy(i => i);
        Assert.Equal(new[] { 0, 1, 3 }, shown);
    }

    [WindowFact]
    public void Inside_the_festival_window_the_menu_badge_counts_down_and_the_festival_screen_sells_a_pack()
    {
        WindowFactAttribute.RequireDisplay();
        // The sales clock is pinned to a fixed moment, so the outcome does not depend on the day
        // the test runs. The store is set to ask, which is why a confirm sheet has to be tapped
        // later.
        var settings = new Dictionary<string, string> { ["sales:now"] = "2023-11-30T09:00:00", ["store:mode"] = "ask", ["store:delaySeconds"] = "0.2", ["store:currency"] = "USD" };
        using var host = Start(ConsentedDataDir(), settings);
        var badge = Window("MainMenu").Find("SingleDaySale/gameObjectSingleDaySale")!;
        Assert.True(badge.activeInHierarchy);
        var timer = badge.Find("timer/txtTimer")!.GetComponent<Text>()!;
        var first = timer.text;
        // The pattern accepts 24:50:00 to 24:59:59, so the seconds spent starting up do not
        // matter.
        Assert.Matches(@"^24:5\d:\d\d$", first);
        // Longer than two seconds, so a display that counts in seconds must have changed.
        Run(host, 2.2);
        Assert.NotEqual(first, timer.text);
        PngPixels.Capture(host, "sale-menu-badge.png");
        int coins = UserProfile.Instance.GetTotalCoin();
        Tap(badge);
        Run(host, 1.5);
        Assert.Equal("festivalsale_SaleScreen", StackManager.Instance.PeekScreenName());
        PngPixels.Capture(host, "sale-festival-screen.png");
        // Opened on top of the festival screen for its picture and closed again, which leaves the
        // festival screen uppermost for the purchase.
        StackManager.Instance.SpawnUIScreen("DealsUnlocked_SaleScreen", false, true);
        Run(host, 1.2);
        PngPixels.Capture(host, "sale-single-offer-screen.png");   // the layout of the single-offer sales
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 0.8);
        Tap("festivalsale_SaleScreen", "MainContent/NonPayerOffers/npOffer1/btn-buy");
        Run(host, 1.0);
        PngPixels.Capture(host, "sale-festival-store-sheet.png");
        // The sheet is looked up in the world by path because it is not reached through the window
        // stack that Window searches.
        Tap(World.Current.Find("TestStoreSheet/Panel/Confirm")!);
        Run(host, 2.0);
        Assert.Equal("PurchaseCompletedPopup", StackManager.Instance.PeekScreenName());
        Run(host, 1.5);
        PngPixels.Capture(host, "sale-festival-purchased.png");
        // The balance was read before the badge was tapped, so the difference is the pack's 5,200
        // coins and nothing else may have changed it.
        Assert.Equal(coins + 5200, UserProfile.Instance.GetTotalCoin());
        // The purchase must also close the sale screen. Destroyed windows are filtered out first,
        // as one may still be in the stack.
        Assert.DoesNotContain("festivalsale_SaleScreen", StackManager.Instance.GameWindowStack.Where(EngineObject.IsAlive).Select(w => w.name));
    }
}
