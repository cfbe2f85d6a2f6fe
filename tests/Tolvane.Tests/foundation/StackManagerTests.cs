/*
 * Exercises the window stack: which window is on top, what the back action does in each state, how
 * covered windows are hidden, and how closing animates. Each test starts a fresh game with the
 * fake windows registered, opens windows through SpawnUIScreen, and advances game time so
 * transitions finish. Results are read from WindowNames, listed bottom to top, and from
 * ScreenEvents, where "+" marks an opened or returning window and "-" a closed one. Tests clear
 * that log after setup so that only the action under test is recorded.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Support.TestWindows;

namespace Tolvane.Tests.Foundation;

public class StackManagerTests
{
    private static TestGame Game() => TestGame.Fresh(RegisterAll);

    /// <summary>
    /// Opens the fake game screen and lets a second pass so its opening is over before back is
    /// pressed. The returned component carries the flags that steer what back does.
    /// </summary>
    private static FakeGameScreen OpenLevel(TestGame g)
    {
        var w = g.Stack.SpawnUIScreen("Gameplay", false, true)!;
        g.Advance(1);
        return w.GetComponent<FakeGameScreen>()!;
    }

    [Fact]
    public void Main_menu_pushes_itself_as_the_first_window()
    {
        using var g = Game();
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
    }

    [Fact]
    public void Back_on_the_game_screen_mid_level_opens_pause_and_keeps_the_level()
    {
        using var g = Game();
        OpenLevel(g);
        g.ScreenEvents.Clear();
        g.PressBack();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu", "Gameplay", "PausePopup" }, g.WindowNames);
        Assert.Equal(new[] { "+PausePopup" }, g.ScreenEvents);
    }

    /// <summary>
    /// Each flag alone is enough to stop the pause popup: the first case has help up, the second a
    /// solved level.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Back_on_the_game_screen_opens_nothing_with_help_up_or_after_a_solve(bool help, bool completed)
    {
        using var g = Game();
        var level = OpenLevel(g);
        level.isHelpAvailable = help;
        level.isLevelCompleted = completed;
        g.ScreenEvents.Clear();
        g.PressBack();
        g.Advance(1);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Empty(g.ScreenEvents);
    }

    [Fact]
    public void Back_on_level_complete_after_a_solve_returns_to_the_menu_closing_both()
    {
        using var g = Game();
        var level = OpenLevel(g);
        // Set before the popup opens: with the level solved, back closes the popup and the game
        // screen together rather than just the top window.
        level.isLevelCompleted = true;
        g.Stack.SpawnUIScreen("LevelCompletedPopup", false, true);
        g.Advance(1);
        g.ScreenEvents.Clear();
        g.PressBack();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
        // Order matters to listeners: the popup goes first, then the level, and only then is the
        // menu announced.
        Assert.Equal(new[] { "-LevelCompletedPopup", "-Gameplay", "+MainMenu" }, g.ScreenEvents);
        Assert.Null(g.Find("UICanvas/Gameplay"));
        Assert.True(g.Find("UICanvas/MainMenu")!.activeSelf);
    }

    [Fact]
    public void Leaving_the_level_with_home_goes_back_to_the_menu()
    {
        using var g = Game();
        var level = OpenLevel(g);
        // With this flag set, the same back press that would open the pause popup leaves the level
        // instead.
        level.isHomeButtonPressed = true;
        g.PressBack();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
        Assert.Null(g.Find("UICanvas/Gameplay"));
    }

    [Fact]
    public void Windows_beneath_a_popup_go_transparent_except_under_see_through_ones()
    {
        using var g = Game();
        var level = OpenLevel(g).gameObject;
        // Also see-through, as the level right beneath it stays at full opacity.
        var round = g.Stack.SpawnUIScreen("RoundScreenPopup", false, true)!;
        Assert.Equal(1f, level.GetComponent<CanvasGroup>()!.alpha);

        // "CommonPopup" is see-through: the window directly beneath it keeps its opacity
        var common = g.Stack.SpawnUIScreen("CommonPopup", false, true)!;
        Assert.Equal(1f, round.GetComponent<CanvasGroup>()!.alpha);
        // The level is now two windows down, so the see-through popup no longer spares it.
        Assert.Equal(0f, level.GetComponent<CanvasGroup>()!.alpha);

        g.Stack.SpawnUIScreen("PausePopup", false, true);
        // PausePopup is not see-through, so the window directly beneath it goes to 0, while the
        // round popup and the level keep the 1 and 0 they had.
        Assert.Equal(0f, common.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1f, round.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(0f, level.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Pushing_a_window_twice_keeps_one_entry_but_tells_listeners_both_times()
    {
        using var g = Game();
        int pushes = 0;
        StackManager.GameWindowStackChangedEvent += (pushed, popped) => { if (pushed != null) pushes++; };
        // The menu is already on the stack from start-up, so both pushes below are repeats: two
        // events, still one entry.
        var menu = g.Stack.PeekScreen()!;
        g.Stack.PushScreen(menu);
        g.Stack.PushScreen(menu);
        Assert.Equal(2, pushes);
        Assert.Single(g.WindowNames);
    }

    [Fact]
    public void A_close_button_closes_its_popup_even_while_input_is_locked()
    {
        using var g = Game();
        g.Stack.SpawnUIScreen("SettingsPopup", false, true);
        g.Advance(1);
        // Five seconds outlasts the one second this test advances, so the whole close happens
        // under the lock.
        InputController.Instance.DisableInputForDelay(5);
        // the guard refuses the press while locked; the close work itself passes ignoreInput
        g.Stack.OnBackButtonPressed(true);
        // The window leaves the stack before its object is removed, hence two checks at different
        // times.
        g.Advance(0.5f);
        Assert.Equal("MainMenu", g.TopWindow);
        g.Advance(0.5f);
        Assert.Null(g.Find("UICanvas/SettingsPopup"));
    }

    [Fact]
    public void Tapping_a_close_button_runs_the_closing_animation_then_removes_the_window()
    {
        using var g = Game();
        var popup = g.Stack.SpawnUIScreen("SettingsPopup", false, true)!;
        g.Advance(1);
        Assert.True(g.Tap("SettingsPopup/MainContent/btnClose"));
        // A quarter second in, the stack has already moved on while the popup is still to be
        // removed; the further half second covers the rest of its animation.
        g.Advance(0.25f);
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.Equal(1, popup.GetComponent<Closer>()!.Clicks);
        g.Advance(0.5f);
        Assert.False(EngineObject.IsAlive(popup));
    }

    [Fact]
    public void Taps_do_not_fall_through_a_popup_to_the_menu()
    {
        using var g = Game();
        var menu = g.Find("UICanvas/MainMenu")!;
        int hits = 0;
        var target = new GameObject("btnUnder") { Components = { new Image(), new Button { Pressed = () => hits++ } } };
        // Sits near a corner, away from the popup's own parts, so only the stack's blocking can
        // stop the tap.
        target.transform.Place(new System.Numerics.Vector2(0.1f, 0.1f), new System.Numerics.Vector2(60, 60));
        menu.Children.Add(target);
        var popup = TestWindows.Screen("Overlay");
        popup.GetComponent<Image>()!.raycastTarget = false; // a popup whose parts do not cover the corner
        ScreenRegistry.Register("Overlay", () => { var p = TestWindows.Screen("Overlay"); p.GetComponent<Image>()!.raycastTarget = false; return p; });
        g.Stack.SpawnUIScreen("Overlay", false, true);
        g.Advance(1);
        g.Host.Tap(target);
        Assert.Equal(0, hits);
        g.PressBack();
        g.Advance(1);
        g.Host.Tap(target);
        // The same tap lands once the popup is closed, which proves the earlier zero came from
        // blocking and not from a tap that missed.
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Closing_a_prespawned_full_screen_shows_the_window_beneath_without_a_second_copy()
    {
        using var g = Game();
        var level = OpenLevel(g).gameObject;
        var extra = TestWindows.Screen("Shop");
        extra.SetParent(g.Find("UICanvas"));
        extra.SetActive(false);
        // Lists an existing hidden object as the "Shop" window, so the stack shows that object
        // instead of building a new one.
        g.Stack.prespawedScreens.Add(new PrespawedScreen(extra, true));
        g.Stack.SpawnUIScreen("Shop", false, true);
        // A full screen deactivates the window beneath it, where a popup only changes its opacity.
        Assert.False(level.activeSelf);
        g.ScreenEvents.Clear();
        g.PressBack();
        g.Advance(1);
        Assert.True(level.activeSelf);
        Assert.Equal(new[] { "MainMenu", "Gameplay" }, g.WindowNames);
        // The level must be the old object switched on again; a respawned one would appear as a
        // second living child.
        Assert.Single(g.Find("UICanvas")!.Children, c => c.name == "Gameplay" && EngineObject.IsAlive(c));
        // Here the returning window is announced before the closing one, the reverse of leaving a
        // solved level.
        Assert.Equal(new[] { "+Gameplay", "-Shop" }, g.ScreenEvents);
        // A prespawned window is switched off when it closes, ready to be shown again.
        Assert.False(extra.activeSelf);
    }

    [Fact]
    public void ShowMessage_hands_its_texts_to_the_common_popup()
    {
        using var g = Game();
        var popup = g.Stack.ShowMessage("txt_inapp_fail", "txtPurchaseFailed", true)!;
        var rec = popup.GetComponent<MessageRecorder>()!;
        Assert.Equal(("txt_inapp_fail", "txtPurchaseFailed"), (rec.Title, rec.Message));
    }

    [Fact]
    public void An_unknown_window_opens_nothing()
    {
        using var g = Game();
        g.ScreenEvents.Clear();
        // An unregistered name gives null, so callers must check the result before using it.
        Assert.Null(g.Stack.SpawnUIScreen("NoSuchWindow", false, true));
        Assert.Empty(g.ScreenEvents);
        Assert.Single(g.WindowNames);
    }

    [Fact]
    public void Back_key_on_the_menu_offers_to_quit_and_does_nothing_on_consent()
    {
        using var g = Game();
        g.PressBack();
        g.Advance(1);
        Assert.Equal("QuitGamePopup", g.TopWindow);
        // Closes the quit popup first, so the consent window opens directly over the menu.
        g.Stack.OnBackButtonPressed(true);
        g.Advance(1);
        g.Stack.SpawnUIScreen("GDPRPopup", false, true);
        g.Advance(1);
        g.PressBack();
        g.Advance(1);
        // Consent cannot be dismissed with back: it is still on top a second after the press.
        Assert.Equal("GDPRPopup", g.TopWindow);
    }
}
