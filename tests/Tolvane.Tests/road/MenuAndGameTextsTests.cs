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

    private static bool HasWords(string text, string words) =>
        System.Text.RegularExpressions.Regex.IsMatch(text, @"(^|\W)" + System.Text.RegularExpressions.Regex.Escape(words) + @"(\W|$)");

    [Theory]
    [InlineData("German")]
    [InlineData("Russian")]
    public void Menu_and_result_screen_show_no_English_words(string language)
    {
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
