/*
 * Drives the multiplayer entry as a player would: a headless game starts at the main menu, buttons
 * are tapped by their path, and time is advanced so that windows can open and close. The results
 * are read from the window stack, the label texts, PlayerPrefs and UserProfile. Those last two are
 * reached through static members, so each test begins with a fresh game from Menu and disposes it
 * at the end. Only the win rate test calls its method directly.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Multiplayer;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Matches;

/// <summary>The multiplayer entry, unlock and profile screens through the shipped wiring.</summary>
[Collection("TestGame")]
public class MatchEntryTests
{
    /// <summary>
    /// The caller's prefs run after the two fixed ones, so a test can add to them or override them.
    /// </summary>
    private static TestGame Menu(Action? prefs = null)
    {
        var game = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
            prefs?.Invoke();
        }, realMenu: true);
        game.Advance(4);
        // Closes whatever lies over the main menu, one window at a time. The count check ends the
        // loop when a single window is left, whichever it is.
        while (game.TopWindow != "MainMenu" && game.WindowNames.Count > 1) { game.Stack.OnBackButtonPressed(true); game.Advance(1); }
        return game;
    }

    /// <summary>
    /// A wrong path or an object without a Text fails here with a null reference, before any
    /// assertion runs.
    /// </summary>
    private static string Text(TestGame g, string path) => g.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void A_player_below_the_unlock_level_buys_the_mode_with_coins()
    {
        using var game = Menu();
        game.Tap("UICanvas/MainMenu/LowerPanel/BottomRow/btnMultiplayer");
        game.Advance(1);
        Assert.Equal("UnlockMultiplayer", game.TopWindow);
        Assert.Contains("25", Text(game, "UICanvas/UnlockMultiplayer/MainContent/txtReachLevel"));
        Assert.Equal("250", Text(game, "UICanvas/UnlockMultiplayer/MainContent/btnCoin/Label"));

        // 100 coins are too few: the coin shop opens over the popup and nothing is taken
        game.Tap("UICanvas/UnlockMultiplayer/MainContent/btnCoin");
        game.Advance(2.5f);
        Assert.Equal(new[] { "UnlockMultiplayer", "CoinShopPopup" }, game.WindowNames.TakeLast(2));
        Assert.Equal(100, UserProfile.Instance.GetTotalCoin());
        game.Stack.OnBackButtonPressed(true);
        game.Advance(1);

        // The 100 coins from the start plus 150 make exactly the price of 250, so the purchase
        // must work with nothing to spare and leave 0.
        UserProfile.Instance.UpdateTotalCoin(150, CoinType.freeCoins);
        game.Tap("UICanvas/UnlockMultiplayer/MainContent/btnCoin");
        game.Advance(2.5f);
        Assert.Equal(0, UserProfile.Instance.GetTotalCoin());
        Assert.Equal(1, PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0));
        Assert.Equal("MainMenu", game.TopWindow);

        // now the button opens the search, with a pending rematch cleared
        GameController.Instance.doRematch = true;
        game.Tap("UICanvas/MainMenu/LowerPanel/BottomRow/btnMultiplayer");
        game.Advance(1);
        Assert.Equal("opponentFindScreen", game.TopWindow);
        // The flag was set just before the tap, so this proves that the button itself clears it.
        Assert.False(GameController.Instance.doRematch);
        Assert.Equal(GameType.MultiplayerMode, UserProfile.Instance.gameType);
    }

    [Fact]
    public void The_profile_editor_shows_the_statistics_and_saves_a_trimmed_nickname()
    {
        using var game = Menu();
        var d = UserProfile.Instance.Data;
        // Games counts ties, 3 + 1 + 2 = 6, while the win rate leaves them out: 3 / (3 + 1) = 75%.
        d._TotalMultiplayerWon = 3; d._TotalMultiplayerLost = 1; d._TotalMultiplayerTied = 2;
        // A stored nickname of "NA" counts as none chosen, so the input field falls back to the
        // user name.
        d._UserNickName = "NA"; d._UserName = "Guest123";
        game.Stack.SpawnUIScreen("EditProfilePopup", false, true);
        game.Advance(1);
        const string p = "UICanvas/EditProfilePopup/MainContent/";
        Assert.Equal(new[] { "6", "3", "1", "75%" }, new[] { "Games", "Won", "Lost", "WinRate" }.Select(s => Text(game, p + s + "/txtValue")));
        var popup = game.Find("UICanvas/EditProfilePopup")!.GetComponent<EditProfilePopup>()!;
        Assert.Equal("Guest123", popup.inputField!.text);
        // a player with no photo and no avatar chosen sees the default silhouette, not an empty disc
        Assert.Equal("avatar0", popup.avatar!.sprite?.name);
        // Nothing has been edited yet, so there is nothing to save.
        Assert.False(popup.saveButton!.GetComponent<Button>()!.interactable);

        // spaces only never make a name; a typed name is saved without its outer spaces
        popup.OnValueChanged("   ");
        popup.OnEndEdit("   ");
        Assert.False(popup.saveButton.GetComponent<Button>()!.interactable);
        popup.OnValueChanged("  Ann  ");
        popup.OnEndEdit("  Ann  ");
        Assert.True(popup.saveButton.GetComponent<Button>()!.interactable);
        game.Tap(p + "saveButton");
        game.Advance(2);
        Assert.Equal("Ann", UserProfile.Instance.Data._UserNickName);
        Assert.Equal("MainMenu", game.TopWindow);
        // The name for the network is read from the saved profile, so the edit shows there without
        // a restart.
        Assert.Equal("Ann", NetworkManager.DisplayName());
    }

    /// <summary>
    /// The percentage is cut, not rounded: 2 of 3 is 66.67 and shows as 66%. With no games at all
    /// the answer is 0% instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0%")]
    [InlineData(0, 5, "0%")]
    [InlineData(2, 1, "66%")]
    public void Win_rate_leaves_ties_out(int won, int lost, string rate) => Assert.Equal(rate, EditProfilePopup.WinRate(won, lost));

    [Fact]
    public void The_multiplayer_button_hides_while_the_mode_is_switched_off()
    {
        // The switch goes in through Menu's callback, together with the other start prefs, and not
        // after the menu is already showing.
        using var game = Menu(() => PlayerPrefs.SetInt("is_multiplayer_enabled", 0));
        Assert.False(game.Find("UICanvas/MainMenu/LowerPanel/BottomRow/btnMultiplayer")!.activeSelf);
    }
}
