/*
 * Plays the game through taps and passing game time, then checks texts and positions found in the
 * object tree. The tests start from ResultScreenRoadTests.Consented, which puts the player on the
 * menu at the wanted level. One language test changes the locale with the game screen already
 * open, the other before the game and result screens open. The badge test samples a running
 * animation in small steps, then lets it come to rest before comparing screen rectangles.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>The game screen and the menu in the shipped game: language changes and the menu hand-back.</summary>
public class MenuAndGameTextsTests
{
    private static string Label(GameObject go) => go.GetComponent<Text>()!.text;

    /// <summary>
    /// The language changes while the level is open, so the label has to update in place; the
    /// number 3 in both texts and in CurrentLevelData shows that the same level is still running.
    /// </summary>
    [Fact]
    public void The_level_label_follows_a_language_change_and_the_screen_marks_the_menu_for_its_help()
    {
        using var g = ResultScreenRoadTests.Consented(3);
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(6);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Equal(2, UserProfile.Instance.repeatInMainMenu);
        var label = g.Find("UICanvas/Gameplay/NormalGamePlay/TopPanel/txtLevelNo")!;
        Assert.Equal("Level 3", Label(label));
        LocaleManager.Instance!.ChangeLocale("Russian");
        g.Advance(0.5f);
        Assert.Equal("Уровень 3", Label(label));
        Assert.Equal(3, Gameplay.Instance!.CurrentLevelData.LvlNo);    // relabelled, not reloaded
    }

    /// <summary>Every text on the menu and the result screen that has Latin letters, in a language.</summary>
    private static List<string> Texts(GameObject root) => root.Descendants()
        .Where(d => d.activeInHierarchy && d.GetComponent<Text>() is { } t && t.text.Any(char.IsLetter))
        .Select(d => d.GetComponent<Text>()!.text).ToList();

    /// <summary>
    /// Matches whole words only and minds the case, so a translation that merely contains an
    /// English word passes: EXPERT is found in "EXPERT 5" but not in "EXPERTE", where a word
    /// character follows. Escape keeps the phrase literal.
    /// </summary>
    private static bool HasWords(string text, string words) =>
        System.Text.RegularExpressions.Regex.IsMatch(text, @"(^|\W)" + System.Text.RegularExpressions.Regex.Escape(words) + @"(\W|$)");

    [Theory]
    [InlineData("German")]
    [InlineData("Russian")]
    public void Menu_and_result_screen_show_no_English_words(string language)
    {
        // The result screen hides its two-player button below level 25, so a lower level would
        // leave that button's text out of the check.
        using var g = ResultScreenRoadTests.Consented(25);
        LocaleManager.Instance!.ChangeLocale(language);
        g.Advance(3);
        var english = new[] { "CLASSIC", "INTERMEDIATE", "EXPERT", "2 PLAYERS", "Daily!", "Pictures close", "Reach level" };
        var menu = Texts(g.Find("UICanvas/MainMenu")!);
        Assert.DoesNotContain(menu, t => english.Any(e => HasWords(t, e)));

        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(6);
        g.TypeAnswer();
        g.Advance(10);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        var result = Texts(g.Find("UICanvas/LevelCompletedPopup")!);
        var resultEnglish = new[] { "Easy", "Medium", "Hard", "How was this level?", "Next level", "Try the", "Play against" };
        Assert.DoesNotContain(result, t => resultEnglish.Any(e => HasWords(t, e)));
    }
}

public class MenuBadgeAndCardsTests
{
    [Fact]
    public void The_level_count_badge_counts_up_by_four_from_100_below_and_the_intermediate_card_is_open()
    {
        using var g = ResultScreenRoadTests.Consented();
        var menu = g.Find("UICanvas/MainMenu")!;
        var intermediate = menu.Descendants().First(d => d.name == "btnIntermediate");
        Assert.True(intermediate.Find("OpenMode")!.activeSelf);
        Assert.False(intermediate.Find("CloseMode")!.activeSelf);

        int max = Tolvane.Screens.Seams.ScreenServices.Content.LastZipMaxValue!.Value;
        var tag = menu.Descendants().First(d => d.name == "Tag").GetComponent<Text>()!;
        var seen = new List<string>();
        // Stops at the final text or after 400 steps of 0.01, four seconds of game time. The steps
        // must stay shorter than the badge's own: a value missed here would show up below as a
        // jump of 8.
        for (int i = 0; i < 400 && tag.text != max + "+"; i++)
        {
            g.Advance(0.01f);
            if (tag.gameObject.activeInHierarchy && (seen.Count == 0 || seen[^1] != tag.text)) seen.Add(tag.text);
        }
        Assert.Equal((max - 100) + "+", seen[0]);
        Assert.Equal(max + "+", seen[^1]);
        var numbers = seen.Select(t => int.Parse(t.TrimEnd('+'))).ToList();
        // Pairs each number with the one after it: 400, 404, 408 gives (400, 404) and (404, 408),
        // both 4 apart.
        Assert.All(numbers.Zip(numbers.Skip(1)), p => Assert.Equal(4, p.Second - p.First));

        // at rest the badge keeps clear of the caption, the daily button and its bubble, inside the canvas
        g.Advance(1);
        var canvas = g.Find("UICanvas")!.transform.ScreenRect;
        var badge = menu.Descendants().First(d => d.name == "LevelNumberAnim").transform.ScreenRect;
        Assert.True(badge.x >= canvas.x && badge.xMax <= canvas.xMax, $"badge {badge} leaves the canvas");
        foreach (var other in new[] { "LevelText", "btnDailyChallange", "DailyChallangeExmlanation", "menu_mask_anim", "LogoParent" })
        {
            var r = menu.Descendants().First(d => d.name == other).transform.ScreenRect;
            // Rectangles overlap only when they cross on both axes, and the strict comparisons let
            // edges touch: a badge ending at x 50 beside an object starting at 50 passes. The
            // lookup does not ask whether the object is active, so a hidden one must be clear too.
            Assert.False(badge.x < r.xMax && r.x < badge.xMax && badge.y < r.yMax && r.y < badge.yMax, $"badge {badge} overlaps {other} {r}");
        }
        // the logo keeps clear of the buttons at its sides
        var logo = menu.Descendants().First(d => d.name == "LogoParent").transform.ScreenRect;
        foreach (var side in new[] { "btnDailyChallange", "SpotAdObject" })
        {
            var r = menu.Descendants().First(d => d.name == side).transform.ScreenRect;
            Assert.False(logo.x < r.xMax && r.x < logo.xMax && logo.y < r.yMax && r.y < logo.yMax, $"logo {logo} overlaps {side} {r}");
        }
    }
}
