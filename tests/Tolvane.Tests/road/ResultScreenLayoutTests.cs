/*
 * Opens the result screen, the gift popup and the top bars in the real game and checks by screen
 * rectangles that their parts do not cover one another. SolveClassic or Consented brings the game
 * to the wanted level, Advance lets the animations finish, and Apart then compares the named
 * objects in pairs through R and Overlap. Some tests also follow the coin total and the stored bar
 * values.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>What the player sees on the result screen and the gift popup, checked by where things are drawn.</summary>
public class ResultScreenLayoutTests
{
    private static Rect R(GameObject root, string name) =>
        root.Descendants().First(d => d.name == name && d.activeInHierarchy).transform.ScreenRect;

    /// <summary>
    /// Allows half a unit of overlap: with a ending at 100, b starting at 99.6 still counts as
    /// apart, while b starting at 99 does not.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    /// <summary>
    /// Compares each pair of named objects once. Names that are missing or hidden are dropped, so a
    /// caller can list alternatives such as OtherMode and MultiplayerMode, but must check
    /// separately that a thing is shown at all.
    /// </summary>
    private static void Apart(GameObject root, params string[] names)
    {
        var shown = names.Where(n => root.Descendants().Any(d => d.name == n && d.activeInHierarchy)).ToList();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(R(root, shown[i]), R(root, shown[j])), $"{shown[i]} {R(root, shown[i])} overlaps {shown[j]} {R(root, shown[j])}");
    }

    /// <summary>
    /// Returns as soon as the answer is typed, with the result still to come, so callers advance
    /// the game before reading its windows. The caller owns the game and disposes it.
    /// </summary>
    private static TestGame SolveClassic(int level, Action? prefs = null)
    {
        var g = ResultScreenRoadTests.Consented(level, prefs);
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(6);
        g.TypeAnswer();
        return g;
    }

    [Fact]
    public void A_level_without_a_bonus_shows_no_reward_coin_and_a_tidy_centred_result()
    {
        using var g = SolveClassic(2);
        g.Advance(10);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        var lc = g.Find("UICanvas/LevelCompletedPopup")!;
        Assert.False(lc.Descendants().First(d => d.name == "RewardParent").activeInHierarchy, "the big reward coin shows on a level without a bonus");
        Apart(lc, "AnswerPanel", "CoinRow", "nextLevel_New", "feedbackObject", "BottomRow", "Gift_reward", "welldone", "LevelParent", "AnimTarget");
        Apart(lc, "Question", "btnEasy", "btnMedium", "btnHard");
        Apart(lc, "imgCoin", "coin_text_total");
        // the two-player button is hidden before level 25: the other three stay centred
        Assert.False(lc.Descendants().First(d => d.name == "multiPlayerBtn").activeSelf);
        var row = lc.Descendants().First(d => d.name == "BottomRow");
        var buttons = row.Children.Where(c => c.activeSelf).Select(c => c.transform.ScreenRect).ToList();
        Assert.Equal(3, buttons.Count);
        // The middle between the buttons' outer edges must lie within one unit of the row's
        // centre: edges at 100 and 440 give 270.
        Assert.Equal(row.transform.ScreenRect.center.X, (buttons.Min(b => b.x) + buttons.Max(b => b.xMax)) / 2, 1f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(360, 1000)]
    public void The_coins_of_the_level_keep_a_gap_above_the_answer_tiles(int w, int h)
    {
        using var g = ResultScreenRoadTests.Consented(2);
        g.Host.Resize(w, h);
        g.Advance(0.5f);
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(6);
        g.TypeAnswer();
        g.Advance(10);
        var lc = g.Find("UICanvas/LevelCompletedPopup")!;
        var coins = R(lc, "CoinRow");
        var tiles = lc.Descendants().First(d => d.name == "AnswerPanel").Children.Where(c => c.activeInHierarchy).Select(c => c.transform.ScreenRect).ToList();
        Assert.NotEmpty(tiles);
        // Measured from the coins' yMax to the smallest y of a tile: coins ending at 400 and tiles
        // from 412 leave 12 and pass, tiles from 405 leave 5 and fail. An overlap makes the gap
        // negative, which fails too.
        float gap = tiles.Min(t => t.y) - coins.yMax;
        Assert.True(gap >= 10, $"{gap} units between the coins {coins} and the tiles");
        Apart(lc, "CoinRow", "Gift_reward", "welldone");
    }

    [Fact]
    public void The_level_35_gift_lays_out_its_three_slots_counts_from_the_total_and_the_banner_keeps_clear()
    {
        // A stored fill of 1 brings the gift popup up over the result screen, which is why the
        // back press further down lands on LevelCompletedPopup.
        using var g = SolveClassic(35, () => PlayerPrefs.SetString("BarFillNew", "1"));
        g.Advance(3);
        Assert.Equal("GiftBarRewardPopup", g.TopWindow);
        var gift = g.Find("UICanvas/GiftBarRewardPopup")!;
        var counter = gift.Descendants().First(d => d.name == "coin_text").GetComponent<Text>()!;
        Assert.Equal(UserProfile.Instance.GetTotalCoin().ToString(), counter.text);   // not 0 before the gifts are paid
        g.Advance(6);
        var slots = gift.Descendants().Where(d => d.name.StartsWith("slot") && d.activeInHierarchy).ToList();
        Assert.Equal(3, slots.Count);
        Assert.All(slots, s => Assert.StartsWith("holder", s.parent!.name));
        Apart(gift, "slot0", "slot1", "slot2", "freeCoin_btn", "share_btn", "btnpurchase", "Nothanks", "box_parent");
        Apart(gift, "coinContainer", "coin_text");
        Assert.Equal(UserProfile.Instance.GetTotalCoin().ToString(), counter.text);

        g.PressBack();
        g.Advance(2);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        var lc = g.Find("UICanvas/LevelCompletedPopup")!;
        // Apart skips hidden names, so this makes sure there is a banner to compare. The "or"
        // belongs to the name pattern, so the active test holds for both names.
        Assert.True(lc.Descendants().Any(d => d.name is "OtherMode" or "MultiplayerMode" && d.activeInHierarchy), "level 35 shows a mode banner");
        Apart(lc, "OtherMode", "MultiplayerMode", "feedbackObject", "nextLevel_New", "AnswerPanel", "BottomRow", "CoinRow");
    }

    [Theory]
    [InlineData("Russian")]
    [InlineData("German")]
    public void The_level_caption_and_the_coin_pills_keep_apart(string language)
    {
        using var g = ResultScreenRoadTests.Consented(100);
        Tolvane.Foundation.LocaleManager.Instance!.ChangeLocale(language);
        g.Advance(1);
        var menu = g.Find("UICanvas/MainMenu")!;
        Apart(menu, "imgCoin", "coinText", "plus");
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(6);
        var top = g.Find("UICanvas/Gameplay/NormalGamePlay/TopPanel")!;
        Apart(top, "btnBack", "txtLevelNo", "CoinPanel");
        Apart(top, "CoinIcon", "txtCoins");
    }

    [Fact]
    public void A_gift_opened_without_a_result_screen_deletes_only_its_own_bar_key()
    {
        // Both bars have a stored value, so a popup that deleted the wrong key, or both, would be
        // caught. It is spawned straight over the menu with no level solved, so the 100 coins come
        // from the gift alone.
        using var g = ResultScreenRoadTests.Consented(10, () =>
        {
            PlayerPrefs.SetFloat("BarFill_value", 0.7f);
            PlayerPrefs.SetString("BarFillNew", "0.4");
        });
        int coins = UserProfile.Instance.GetTotalCoin();
        g.Stack.SpawnUIScreen("GiftBarRewardPopup", false, true);
        g.Advance(6);
        Assert.Equal(coins + 100, UserProfile.Instance.GetTotalCoin());
        Assert.False(PlayerPrefs.HasKey("BarFill_value"));
        Assert.Equal("0.4", PlayerPrefs.GetString("BarFillNew", ""));   // the level-complete bar is not this popup's
    }
}
