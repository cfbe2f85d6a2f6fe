/*
 * Starts the game with the real menu and checks what the player sees: the opening view, the mode
 * buttons, the back key, and the layout of the rewards bubble and mode cards. Every test takes a
 * game from ScreenTestKit.Start, moves its clock with Advance, and then reads window names or
 * objects found by path. The menu services and MainMenu.Instance are static, so changes to them
 * come after Start, which resets the stubs. The using declaration ends the game with the test.
 */
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Xunit;

namespace Tolvane.Tests.Screens;

public sealed class MainMenuTests
{
    [Fact]
    public void Menu_is_the_first_window_and_shows_level_and_coins()
    {
        using var g = ScreenTestKit.Start();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
        Assert.Equal("Level 1", g.Find("UICanvas/MainMenu/middlecontainer/LevelText")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);
        Assert.Equal("100", MainMenu.Instance!.coinText.text);
    }
}

public sealed class MainMenuButtonTests
{
    private static Tests.Support.TestGame Start(Action? prefs = null) => ScreenTestKit.Start(prefs, register: FakeLevel.Register);

    [Fact]
    public void Classic_opens_the_level_and_hides_the_menu()
    {
        using var g = Start();
        g.Advance(4);
        Assert.True(g.Tap("UICanvas/MainMenu/middlecontainer/btnClassic"));
        g.Advance(1.2f);
        // Opening a level leaves MainMenu in the stack under Gameplay; it is deactivated, not
        // closed. That is why the name is still listed while activeSelf is false.
        Assert.Equal(new[] { "MainMenu", "Gameplay" }, g.WindowNames);
        Assert.False(g.Find("UICanvas/MainMenu")!.activeSelf);
        Assert.Equal(LevelType.NORMAl, ScreenServices.Profile.CurrentModeType);
    }

    [Fact]
    public void Locked_expert_opens_its_unlock_notice_and_keeps_the_mode()
    {
        using var g = Start();
        ScreenServices.Profile.LastUnlockLevel = 19;
        g.Advance(4);
        Assert.True(g.Tap("UICanvas/MainMenu/LowerPanel/btnExpert"));
        g.Advance(0.6f);
        // The two checks bracket the delay: the menu is still on top 0.6 s after the tap, and the
        // notice is there by 0.9 s.
        Assert.Equal("MainMenu", g.TopWindow);
        g.Advance(0.3f);
        Assert.Equal("ExpertModeUnlock", g.TopWindow);
        Assert.Equal(LevelType.NORMAl, ScreenServices.Profile.CurrentModeType);
    }

    [Fact]
    public void A_missing_level_offline_opens_the_connection_popup()
    {
        using var g = Start();
        ((BuiltInMenuContent)ScreenServices.Content).BuiltInLevels = 0;
        ((PrefsMenuProfile)ScreenServices.Profile).Online = false;
        g.Advance(4);
        g.Tap("UICanvas/MainMenu/middlecontainer/btnClassic");
        g.Advance(1.2f);
        Assert.Equal(new[] { "MainMenu", "ConnectionLostPopup" }, g.WindowNames);
    }

    [Fact]
    public void Back_on_the_menu_asks_to_quit()
    {
        using var g = Start();
        g.Advance(4);
        g.PressBack();
        g.Advance(0.5f);
        Assert.Equal(new[] { "MainMenu", "QuitGamePopup" }, g.WindowNames);
    }
}

public sealed class MainMenuBubbleTests
{
    [Fact]
    public void The_rewards_bubble_sits_under_its_button_clear_of_the_logo_and_goes_with_the_customise_help()
    {
        using var g = ScreenTestKit.Start();
        g.Advance(1);
        var menu = MainMenu.Instance!;
        var bubble = menu.AchievementHelp!;
        bubble.SetActive(true);
        g.Advance(0.1f);
        var b = bubble.transform.ScreenRect;
        var button = g.Find("UICanvas/MainMenu/HorizontalButtonPanel/btnAchievement")!.transform.ScreenRect;
        var logo = g.Find("UICanvas/MainMenu/LogoParent")!.transform.ScreenRect;
        // Screen y grows downwards here, so "under the button" means the bubble's y is at least
        // the button's yMax. The two x tests make the bubble span the button's centre without
        // having to be centred on it.
        Assert.True(b.y >= button.yMax && b.x <= button.center.X && b.xMax >= button.center.X, $"bubble {b} under button {button}");
        Assert.True(b.yMax <= logo.y, $"bubble {b} clear of logo {logo}");

        PlayerPrefs.SetInt("CustomizeHelpDone", 0);
        // The coroutine is chosen by a string, so renaming the method would break this at run time
        // and not at compile time.
        menu.StartCoroutine("FunctionForCustomizeHelp");
        g.Advance(4f);
        Assert.True(menu.isCustomizeHelpAvailable);
        Assert.False(bubble.activeSelf);
    }
}

public sealed class MainMenuModeCardTests
{
    [Fact]
    public void A_mode_title_keeps_clear_of_its_info_button()
    {
        using var g = ScreenTestKit.Start();
        g.Advance(4);
        foreach (var card in new[] { "btnIntermediate", "btnExpert" })
        {
            // The cards are looked up by name at any depth below the menu, so moving them to
            // another panel does not break the test. First throws if a card is gone.
            var root = g.Find("UICanvas/MainMenu")!.Descendants().First(d => d.name == card);
            var title = root.Find("Text")!.transform.ScreenRect;
            var info = root.Find("btnInfo")!.transform.ScreenRect;
            Assert.False(title.Overlaps(info), $"{card}: title {title} under info {info}");
        }
    }
}
