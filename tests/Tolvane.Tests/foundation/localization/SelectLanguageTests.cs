/*
 * Checks the language popup and the previous/next cycler, which both switch LocaleManager among
 * the languages marked available. OpenPopup starts the manager, registers and opens the screen and
 * lets 0.2 s pass before a test taps anything. Tests find rows and buttons by their path in the
 * object tree, and Rows and Marked read the outcome back from that tree. The cycler test needs no
 * popup and works on the manager alone.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation.Localization;

public class SelectLanguageTests
{
    /// <summary>
    /// English is third on purpose, so that finding it first in the popup proves a reordering.
    /// Czech has a third part and is therefore not offered.
    /// </summary>
    private static readonly string[] Languages = { "German:DE", "Russian:RU", "English:EN", "Czech:CS:off" };

    private static string Res() => LocaleFixture.Resources(Languages, new()
    {
        ["EN"] = new[] { ("txtSelectLanguage", "Language"), ("txtHello", "Hello") },
        ["DE"] = new[] { ("txtSelectLanguage", "Sprache"), ("txtHello", "Hallo") },
        ["RU"] = new[] { ("txtSelectLanguage", "Язык"), ("txtHello", "Привет") },
    });

    /// <summary>
    /// The caller takes over the fixture and must dispose of it, which is why the tests bind it to
    /// a using variable.
    /// </summary>
    private static (LocaleFixture f, LocaleManager m, GameObject screen) OpenPopup()
    {
        var f = new LocaleFixture(resources: Res());
        var m = f.StartManager();
        SelectLanguage.Register();
        var screen = SelectLanguage.Open()!;
        f.Host.Advance(0.2f);
        return (f, m, screen);
    }

    private static string[] Rows(GameObject screen) =>
        screen.GetComponent<SelectLanguage>()!.languagePanel!.Children.Select(c => c.name).ToArray();

    /// <summary>
    /// Each toggle sits one level below its row, so the parent's name is the language.
    /// SingleOrDefault gives null when none is on and throws when several are, so this also checks
    /// that the mark is exclusive.
    /// </summary>
    private static string? Marked(GameObject screen) =>
        screen.GetComponent<SelectLanguage>()!.ToggleList.Where(t => t.isOn).Select(t => t.gameObject.parent!.name).SingleOrDefault();

    [Fact]
    public void The_popup_lists_the_offered_languages_with_English_first_and_marks_the_current_one()
    {
        var (f, _, screen) = OpenPopup();
        using var _f = f;
        Assert.Equal(new[] { "English", "German", "Russian" }, Rows(screen));
        Assert.Equal("English", Marked(screen));
        Assert.True(screen.Find("MainContent/Scroll View")!.activeSelf);
        Assert.Equal("Language", screen.Find("MainContent/txtTitle")!.GetComponent<Text>()!.text);
        // Rows show the languageTitle from the list, which the fixture writes as the name plus "
        // title".
        Assert.Equal("German title", screen.Find("MainContent/Scroll View/Content/German/Text-LangName")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Tapping_a_row_switches_every_shown_text_and_moves_the_mark()
    {
        var (f, _, screen) = OpenPopup();
        using var _f = f;
        // A text outside the popup; its widget finds txtHello from the word "Hello" and must
        // follow the switch too.
        var other = new Text("Hello");
        World.Current.Add(new GameObject("elsewhere") { Components = { other, new LocaleText_uGUI() } });

        Assert.True(f.Host.Tap(screen.Find("MainContent/Scroll View/Content/Russian")!));

        Assert.Equal("Язык", screen.Find("MainContent/txtTitle")!.GetComponent<Text>()!.text);
        Assert.Equal("Привет", other.text);
        Assert.Equal("Russian", Marked(screen));
        Assert.Equal(1, PlayerPrefs.GetInt("systemLanguageOnLaunch"));
    }

    [Fact]
    public void A_second_tap_within_the_lock_is_ignored_and_the_current_row_changes_nothing()
    {
        var (f, m, screen) = OpenPopup();
        using var _f = f;
        int events = 0;
        LocaleManager.OnLocaleChangedEvent += _ => events++;

        f.Host.Tap(screen.Find("MainContent/Scroll View/Content/English")!);
        Assert.Equal(0, events);
        // Long enough for the lock from the first tap to run out, so the German tap counts.
        f.Host.Advance(0.8f);
        f.Host.Tap(screen.Find("MainContent/Scroll View/Content/German")!);
        // No time passes after the German tap, so the lock swallows this one and only one event is
        // raised.
        f.Host.Tap(screen.Find("MainContent/Scroll View/Content/Russian")!);
        Assert.Equal(1, events);
        Assert.Equal("DE", m.currentLocale!.languageLocale);
        Assert.Equal("German", Marked(screen));
    }

    [Fact]
    public void Closing_waits_half_a_second_and_reports_the_hidden_screen()
    {
        var (f, _, screen) = OpenPopup();
        using var _f = f;
        int hidden = 0;
        LanguageScreenHooks.OnLanguageScreenHidden = () => hidden++;

        f.Host.Tap(screen.Find("MainContent/btnClose")!);
        // An object counts as true while it exists and as false once destroyed; right after the
        // tap the half-second wait is still running.
        Assert.True(screen);
        f.Host.Advance(0.6f);
        Assert.False(screen);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void The_cycler_steps_through_the_offered_languages_and_wraps()
    {
        using var f = new LocaleFixture(resources: Res());
        var m = f.StartManager();
        var cycler = new LanguageChangeHandler();
        var go = new GameObject("cycler") { Components = { cycler } };
        World.Current.Add(go);

        // Starts from English, third in the list, so one step back is Russian.
        cycler.OnPreviousButtonPressed(null);   // list order German, Russian, English; Czech is not offered
        Assert.Equal("RU", m.currentLocale!.languageLocale);
        cycler.OnNextButtonPressed(null);
        Assert.Equal("EN", m.currentLocale!.languageLocale);
        cycler.OnNextButtonPressed(null);       // after the last comes the first
        Assert.Equal("DE", m.currentLocale!.languageLocale);
        // The cycler's object is gone by the end of this frame.
        f.Host.Frame();
        Assert.False(go);                        // removes its own object
    }
}
