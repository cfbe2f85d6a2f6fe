/*
 * Drives the customise shop through its cells and checks what each step leaves behind: coins, the
 * top window, the status prefs, the owned lists, the events raised and the look of the windows.
 * Each test builds its own CustomiseGame, opens the shop from a given origin and presses buttons
 * through Press, which demands that the button is on show, so the right tab must be open first.
 * Tests that replace the static ScreenServices.Ads put the shipped one back in a finally block.
 * Statuses are mostly compared in pairs, the item under test first and another of its kind second.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Tolvane.Shop;
using static Tolvane.Tests.Shop.Customise.CustomiseGame;

namespace Tolvane.Tests.Shop.Customise;

/// <summary>The customise shop on the shipped wiring: unlocks, choices, the theme's tile and font, tabs and the repair of defaults.</summary>
public class CustomizeShopTests
{
    [Fact]
    public void A_theme_unlocked_for_exactly_its_price_is_chosen_with_its_tile_and_font_reskins_the_menu_and_survives_a_restart()
    {
        using var g = new CustomiseGame();
        // The same Image is read again after the purchase, which shows that the menu built earlier
        // is reskinned in place and not rebuilt.
        var menuBackdrop = g.Window("MainMenu").Find("ThemeBackdrop")!.GetComponent<Image>()!;
        Assert.False(menuBackdrop.enabled);                      // the game's own look: no theme art
        var shop = g.Open();
        // Equality is the edge under test: 500 coins buy a theme priced 500 and leave 0, while the
        // next test shows that 499 do not.
        g.SetCoins(500);                                         // theme 2 costs 500
        g.Press(shop, CustomiseKind.Theme, 2, "coin");

        Assert.Equal(0, g.Profile.GetTotalCoin());
        Assert.Equal("PurchaseSuccessfulPopup", g.Game.TopWindow);
        Assert.Contains(LocalizationExtention.GetTextFromID("txtPurchaseTheme"), g.Window("PurchaseSuccessfulPopup").Find("MainContent/descriptionText")!.GetComponent<Text>()!.text);
        Assert.Equal(new[] { "theme" }, g.Events);              // the tile and font come without their own events
        Assert.Equal(("1", "0"), (Status(CustomiseKind.Theme, 2), Status(CustomiseKind.Theme, 0)));
        // Theme 2 brings tile 1 and font 2, so the default of each of the three kinds loses its
        // "1" in the same step.
        Assert.Equal(("1", "0"), (Status(CustomiseKind.Tile, 1), Status(CustomiseKind.Tile, 0)));
        Assert.Equal(("1", "0"), (Status(CustomiseKind.Font, 2), Status(CustomiseKind.Font, 0)));
        Assert.Contains("2", g.Profile.Data._EnableFont);        // the font came free with the theme
        Assert.Contains("1", g.Profile.Data._EnableTile);
        Assert.Equal(2, g.Profile.customiseThemeData!.ThemeImageData.Id);
        Assert.True(menuBackdrop.enabled);
        Assert.Equal("Customise/theme2_bg", menuBackdrop.sprite!.name);
        Assert.Equal(Tolvane.Engine.Rendering.Color.Hex("#3D6B35"), Palette.Primary);
        // the cell shows the mark, the old theme's cell lost it
        Assert.True(g.Cell(shop, CustomiseKind.Theme, 2).Find("face/checkOn")!.activeSelf);
        Assert.False(g.Cell(shop, CustomiseKind.Theme, 2).Find("face/coin")!.activeSelf);
        Assert.False(g.Cell(shop, CustomiseKind.Theme, 0).Find("face/checkOn")!.activeSelf);
        Assert.True(g.Cell(shop, CustomiseKind.Theme, 0).Find("face/checkOff")!.activeSelf);

        // Restart closes the game without a goodbye, so the prefs are written out here for the
        // second start to find the choice.
        PlayerPrefs.Save();
        g.Restart();
        Assert.Equal(2, g.Profile.customiseThemeData!.ThemeImageData.Id);
        Assert.Equal("Customise/theme2_bg", g.Window("MainMenu").Find("ThemeBackdrop")!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(0, g.Profile.GetTotalCoin());
    }

    [Fact]
    public void Too_few_coins_open_the_coin_shop_and_a_chosen_owned_item_costs_nothing()
    {
        using var g = new CustomiseGame();
        var shop = g.Open();
        // One coin short of the price of 500.
        g.SetCoins(499);
        g.Press(shop, CustomiseKind.Theme, 2, "coin");
        Assert.Equal("CoinShopPopup", g.Game.TopWindow);
        Assert.Equal(1, g.Profile.origin);                       // the theme page was on show
        Assert.Equal(499, g.Profile.GetTotalCoin());
        Assert.Equal("0", Status(CustomiseKind.Theme, 2));
        // Closes the coin shop, so that the customise shop is on top again and the later TopWindow
        // check can show that no popup opened.
        StackManager.Instance.OnBackButtonPressed(true);
        g.Game.Advance(0.8f);

        // theme 1 is owned from the start: choosing it opens no popup and spends nothing
        g.Press(shop, CustomiseKind.Theme, 1, "checkOff");
        Assert.Equal("CustomizeShopPopup", g.Game.TopWindow);
        Assert.Equal(499, g.Profile.GetTotalCoin());
        Assert.Equal(("1", "0"), (Status(CustomiseKind.Theme, 1), Status(CustomiseKind.Theme, 0)));
        Assert.Equal(new[] { "theme" }, g.Events);
        Assert.Equal(1, g.Profile.customiseThemeData!.ThemeImageData.Id);
    }

    [Fact]
    public void A_video_unlocks_through_the_ads_seam_and_without_a_video_the_more_videos_popup_opens()
    {
        using var g = new CustomiseGame();
        // Origin 6 opens the tile tab. On another tab the tile cell would not be active in the
        // hierarchy and Press would fail.
        var shop = g.Open(6);
        // the shipped build has no ad network: no video, the item stays locked
        g.Press(shop, CustomiseKind.Tile, 3, "video");
        Assert.Equal("WatchMoreVideosPopup", g.Game.TopWindow);
        Assert.Equal("0", Status(CustomiseKind.Tile, 3));
        StackManager.Instance.OnBackButtonPressed(true);
        g.Game.Advance(0.8f);

        // Ads is static and shared with other tests, so the shipped one is kept here and restored
        // even when an assertion throws.
        var shipped = ScreenServices.Ads;
        var ads = new NoAds { VideoReady = true };
        ScreenServices.Ads = ads;
        try
        {
            // The shop was opened while the shipped ads were in place. Switching it off and on
            // makes it listen to the replacement, without which Complete would not reach it.
            shop.gameObject.SetActive(false);
            shop.gameObject.SetActive(true);                     // subscribes to the new seam
            // Read before the video so that the unlock can be shown to cost no coins, whatever the
            // starting balance is.
            int coins = g.Profile.GetTotalCoin();
            g.Press(shop, CustomiseKind.Tile, 3, "video", wait: 0.4f);
            Assert.Equal(2, ads.RequestedPlacement);                 // the shop's placement
            ads.Complete(1);                                     // another screen's video pays nothing here
            ads.Complete(2);
            g.Game.Advance(1f);
            Assert.Equal(("1", "0"), (Status(CustomiseKind.Tile, 3), Status(CustomiseKind.Tile, 0)));
            Assert.Contains("3", g.Profile.Data._EnableTile);
            // Two completions were sent but one event came: the one for placement 1 was ignored.
            Assert.Equal(new[] { "tile" }, g.Events);
            Assert.Equal(coins, g.Profile.GetTotalCoin());
            Assert.Equal("PurchaseSuccessfulPopup", g.Game.TopWindow);
        }
        finally { ScreenServices.Ads = shipped; }
    }

    [Fact]
    public void Only_the_video_this_shop_asked_for_unlocks_and_only_its_item_once()
    {
        using var g = new CustomiseGame();
        var shipped = ScreenServices.Ads;
        var ads = new NoAds { VideoReady = true };
        // Replaced before the shop opens, so here the shop needs no switching off and on to listen
        // to it.
        ScreenServices.Ads = ads;
        try
        {
            var shop = g.Open(9);
            g.SetCoins(10);
            // The refused purchase makes theme 2 the last item pressed. If the shop kept it as
            // pending, the completion below would unlock it for nothing.
            g.Press(shop, CustomiseKind.Theme, 2, "coin");              // too few coins: the coin shop opens
            Assert.Equal("CoinShopPopup", g.Game.TopWindow);
            StackManager.Instance.OnBackButtonPressed(true);
            g.Game.Advance(1f);
            ads.Complete(2);                                            // a completion nobody here asked for
            g.Game.Advance(1.5f);
            Assert.Equal("0", Status(CustomiseKind.Theme, 2));
            Assert.DoesNotContain("2", g.Profile.Data._EnableTheme);
            Assert.Empty(g.Events);

            // This press is a real request, made for theme 4. The short wait leaves it unanswered
            // until the test completes it by hand.
            g.Press(shop, CustomiseKind.Theme, 4, "video", wait: 0.4f);
            ads.Complete(2);
            ads.Complete(2);                                            // a second answer to the same request
            g.Game.Advance(1.5f);
            // Theme 4 is chosen and theme 2 is still locked, so the answer went to the item that
            // asked and not to the one pressed earlier.
            Assert.Equal(("1", "0"), (Status(CustomiseKind.Theme, 4), Status(CustomiseKind.Theme, 2)));
            Assert.Equal(new[] { "theme" }, g.Events);
            // The balance is still the 10 set above: neither the refused purchase nor the video
            // touched it.
            Assert.Equal(10, g.Profile.GetTotalCoin());
        }
        finally { ScreenServices.Ads = shipped; }
    }

    /// <summary>
    /// The arguments are the origin, the tab stored from last time (0: none) and the tab expected.
    /// Origins 4 to 7 each force a tab whatever is stored, so (4, 1, 2) opens tab 2 although tab 1
    /// was stored. Origins 3, 8 and 9 open the stored one.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 1)]     // first time: the theme tab
    [InlineData(9, 3, 3)]     // the tab shown last
    [InlineData(7, 2, 3)]     // the edit-profile screen: always avatars
    [InlineData(5, 1, 3)]
    [InlineData(4, 1, 2)]
    [InlineData(6, 1, 4)]
    [InlineData(8, 4, 4)]     // the game screen: the tab shown last
    [InlineData(3, 2, 2)]
    public void setTab_opens_the_tab_of_each_origin(int origin, int stored, int expected)
    {
        using var g = new CustomiseGame();
        // With 0 the key stays unwritten, which is the state of a player who has not opened the
        // shop before.
        if (stored > 0) PlayerPrefs.SetInt("LastOpenedCustomiseTab", stored);
        var shop = g.Open(origin);
        Assert.Equal(expected, shop.curruntTab);
        Assert.True(shop.ContentObjects[expected]!.activeSelf);
        // The opened tab becomes the stored one even when the origin forced it: after (7, 2, 3)
        // the pref holds 3, no longer 2.
        Assert.Equal(expected, PlayerPrefs.GetInt("LastOpenedCustomiseTab"));
        Assert.Equal(origin == 8, shop.isFromGamePlay);
        // Tabs count from 1, so the empty first entry only fills index 0. Tab 3, for example,
        // reads the key "avatarSeen".
        Assert.Equal(1, PlayerPrefs.GetInt(new[] { "", "themes", "fonts", "avatar", "tile" }[expected] + "Seen"));
        Assert.False(shop.AllTabProperties[expected]!.Find("badge")!.activeSelf);
        Assert.True(shop.ContentObjects[expected]!.Find("Scroll View")!.GetComponent<ScrollRect>()!.enabled);
    }

    [Fact]
    public void The_chosen_cell_stands_first_and_a_default_item_missing_from_the_record_is_owned_again()
    {
        using var g = new CustomiseGame();
        var data = g.Profile.Data;
        // The record is bent before the shop opens, because the order of the cells and the repair
        // both happen as the cells are drawn.
        PlayerPrefs.SetString("statusAvatar0", "0");
        PlayerPrefs.SetString("statusAvatar2", "1");
        data._EnableAvatar.Remove("0");                          // as a cloud list could leave it
        var shop = g.Open(7);
        // Only active children count as cells, and their order under the parent is the order on
        // show, so the chosen avatar 2 has to be the first.
        var cells = shop.avatarItem.parent!.Children.Where(c => c.activeSelf).Select(c => c.name).ToList();
        Assert.Equal("avatarItem_2", cells[0]);
        // the DefaultOn avatar became owned and chosen as its cell was drawn
        Assert.Contains("0", data._EnableAvatar);
        Assert.Equal("1", Status(CustomiseKind.Avatar, 0));
        Assert.Equal(10, cells.Count);
    }

    [Fact]
    public void In_Russian_the_font_tab_lists_only_Cyrillic_fonts_and_a_theme_brings_its_Russian_font()
    {
        using var g = new CustomiseGame();
        // The language is switched before the shop opens, so the font list is built for Russian
        // from the start.
        LocaleManager.Instance!.ChangeLocale("Russian");
        g.Game.Advance(0.5f);
        var shop = g.Open(4);
        // Sorted by name, so this checks which fonts are listed and leaves their order on show
        // open.
        var fonts = shop.fontItem.parent!.Children.Where(c => c.activeSelf).Select(c => c.name).OrderBy(n => n).ToList();
        Assert.Equal(new[] { "fontItem_0", "fontItem_1", "fontItem_3" }, fonts);
        // Moves from the font tab to the theme tab, because Press refuses a cell whose tab is
        // closed.
        shop.onThemeBtn(false);
        g.Game.Advance(0.5f);
        g.SetCoins(600);
        g.Press(shop, CustomiseKind.Theme, 2, "coin");
        // theme 2 brings Baloo 2, which has no Cyrillic: in Russian it brings Comfortaa
        Assert.Equal(("1", "0"), (Status(CustomiseKind.Font, 1), Status(CustomiseKind.Font, 2)));
        // 600 less the 500 for the theme: the font that came with it cost nothing.
        Assert.Equal(100, g.Profile.GetTotalCoin());
    }

    [Fact]
    public void The_edit_profile_screen_opens_the_avatar_tab_and_shows_the_avatar_chosen_there()
    {
        using var g = new CustomiseGame();
        // The font tab is stored as the last one, so landing on avatars can only come from the
        // origin the edit screen passes.
        PlayerPrefs.SetInt("LastOpenedCustomiseTab", 2);
        var edit = StackManager.Instance.SpawnUIScreen("EditProfilePopup", false, true)!.GetComponent<Tolvane.Multiplayer.EditProfilePopup>()!;
        g.Game.Advance(0.8f);
        edit.OnChangeAvatarButton();
        g.Game.Advance(1.2f);
        // The edit screen spawned this shop itself, so it is fetched from the window stack and not
        // through Open.
        var shop = g.Window("CustomizeShopPopup").GetComponent<CustomizeShopPopup>()!;
        Assert.Equal(3, shop.curruntTab);
        g.Press(shop, CustomiseKind.Avatar, 1, "checkOff");
        var fox = g.Profile.customiseData.AvatarDataList[1].AvatarImage;
        // Compared by reference: the profile has to hold the catalogue's own image for avatar 1.
        Assert.Same(fox, g.Profile.playerAvatarImage);
        Assert.Equal(new[] { "avatar" }, g.Events);
        Assert.Same(fox, edit.avatar!.sprite);                  // the screen below followed the change
        Assert.True(g.Cell(shop, CustomiseKind.Avatar, 1).GetComponent<S_AvatarItem>()!.checkOnFrame.activeSelf);
        Assert.False(g.Cell(shop, CustomiseKind.Avatar, 0).GetComponent<S_AvatarItem>()!.checkOnFrame.activeSelf);
    }
}
