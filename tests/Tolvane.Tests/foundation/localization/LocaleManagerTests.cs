/*
 * Checks how LocaleManager chooses, loads and switches the language and how StringTable reads the
 * XML tables. Tests that need a manager build a LocaleFixture, call StartManager and read
 * currentLocale, looked-up texts and PlayerPrefs. Startup has two steps: StartManager loads the
 * stored language or English at once, and the device language check follows in the next frame.
 * Preferences prepared by hand must therefore be written after the fixture exists and before
 * StartManager.
 */
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation.Localization;

public class LocaleManagerTests
{
    [Fact]
    public void Table_entries_at_any_depth_are_read_and_the_first_of_an_id_wins()
    {
        var doc = StringTable.Parse("<resources><string name=\"a\">first</string><group><string name=\"a\">second</string><string name=\"b\">deep</string></group><string>no name</string></resources>")!;
        var table = new Dictionary<string, string>();
        StringTable.Fill(doc, table);
        // The second "a" does not overwrite the first, "b" is found inside the group, and the
        // string without a name is skipped.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "first", ["b"] = "deep" }, table);
        // Malformed XML yields null instead of an exception.
        Assert.Null(StringTable.Parse("<resources><string name=\"a\">broken</resources>"));
    }

    [Fact]
    public void Lookups_and_placeholder_replacement()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var m = f.StartManager();

        Assert.Equal("Hello", m.GetTextFromID("txtHello"));
        // Unknown and empty ids give an empty string, not null, and the formatted lookup below
        // does the same.
        Assert.Equal("", m.GetTextFromID("txtMissing"));
        Assert.Equal("", m.GetTextFromID(""));
        // One formation replaces both placeholders in "### of ###".
        Assert.Equal("5 of 5", m.GetFormattedTextFromID("txtTwo", new TextFormation("###", "5")));
        Assert.Equal("", m.GetFormattedTextFromID("txtMissing", new TextFormation("###", "5")));
        // A null formation is skipped: alone it leaves the pattern as it is, and a second
        // formation after it still applies.
        Assert.Equal("Level ###", m.GetFormattedTextFromID("txtLevel", null));
        Assert.Equal("Level 7", m.GetFormattedTextFromID("txtLevel", null, new TextFormation("###", "7")));
        // Two ids share the text "Same"; the reverse lookup returns the first.
        Assert.Equal("txtSame", m.GetIDFromText("Same"));
        Assert.Equal("", m.GetIDFromText("Nothing like it"));
    }

    /// <summary>
    /// Japanese is not in the standard list, so the game stays in English. The region in brackets
    /// does not stop a match: "Portuguese (Brazil)" still finds PT.
    /// </summary>
    [Theory]
    [InlineData("Japanese (Japan)", "English", "EN")]
    [InlineData("German (Germany)", "German", "DE")]
    [InlineData("Portuguese (Brazil)", "Portuguese", "PT")]
    public void First_launch_follows_the_device_language_when_the_game_has_it(string device, string expectedName, string expectedCode)
    {
        using var f = new LocaleFixture(device, LocaleFixture.Standard());
        var m = f.StartManager();
        Assert.Equal("EN", m.currentLocale!.languageLocale); // English first, the device check runs next frame
        f.Host.Frame();

        Assert.True(m.ISLanguagePopCall);
        Assert.Equal(2, PlayerPrefs.GetInt("CheckForOtherLanguage"));
        Assert.Equal(expectedCode, m.currentLocale!.languageLocale);
        Assert.Equal(expectedName, PlayerPrefs.GetString("CurrentLanguage"));
        Assert.Equal(expectedCode != "EN", m.IsOtherLanguageDetected);
        // "NA" is the default passed to GetString here, so the English case expects either no
        // stored code or "NA" itself.
        Assert.Equal(expectedCode == "EN" ? "NA" : expectedCode, PlayerPrefs.GetString("OtherLanguageCode", "NA"));
    }

    [Fact]
    public void After_a_device_switch_the_table_holds_only_the_new_language()
    {
        using var f = new LocaleFixture("German", LocaleFixture.Standard());
        var m = f.StartManager();
        f.Host.Frame();
        // The English table also has txtSame and txtSame2, which German lacks. Their absence shows
        // that the table was emptied before it was refilled, not merged.
        Assert.Equal(new[] { "txtEmpty", "txtHello", "txtLevel", "txtTwo" }, m.xDocLocaleDic.Keys.Order());
        Assert.Equal("Hallo", m.GetTextFromID("txtHello"));
        Assert.Null(m.xDocLocale);
    }

    [Fact]
    public void A_later_launch_loads_the_stored_language_without_the_device_check()
    {
        var res = LocaleFixture.Standard();
        string dir;
        // The first launch must be disposed before the second begins, since both use the same
        // statics; only the data folder's path is carried over.
        using (var first = new LocaleFixture("German", res))
        {
            first.StartManager();
            first.Host.Frame();
            dir = first.DataDir;
        }
        // The device now says Russian, so a repeated device check would move the language away
        // from the stored DE and be noticed.
        using var again = new LocaleFixture("Russian", res, dir);
        var m = again.StartManager();
        Assert.Equal("DE", m.currentLocale!.languageLocale);
        again.Host.Frame();
        Assert.Equal("DE", m.currentLocale!.languageLocale);
        Assert.False(m.ISLanguagePopCall);
    }

    [Theory]
    [InlineData("Russian", "RU", true)]
    [InlineData("German", "EN", false)]
    public void An_earlier_check_runs_once_more_only_for_the_late_languages(string device, string expectedCode, bool runs)
    {
        using var f = new LocaleFixture(device, LocaleFixture.Standard());
        // A 1 stands for a check made by an earlier launch. Russian still gets another check,
        // which raises it to 2; German does not, so the game stays in English and the value stays
        // 1.
        PlayerPrefs.SetInt("CheckForOtherLanguage", 1);
        var m = f.StartManager();
        f.Host.Frame();
        Assert.Equal(expectedCode, m.currentLocale!.languageLocale);
        Assert.Equal(runs, m.ISLanguagePopCall);
        Assert.Equal(runs ? 2 : 1, PlayerPrefs.GetInt("CheckForOtherLanguage"));
    }

    [Fact]
    public void Changing_to_the_loaded_language_raises_no_event_and_back_to_English_keeps_the_other_language_offered()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var m = f.StartManager();
        var events = new List<string>();
        LocaleManager.OnLocaleChangedEvent += l => events.Add(l.languageLocale);

        // English was loaded by StartManager, so this call has nothing to change.
        m.ChangeLocale("English");
        Assert.Empty(events);

        m.ChangeLocale("German");
        m.ChangeLocale("German");
        m.ChangeLocale("English");
        // Three calls give two events, because the repeated German call is ignored.
        Assert.Equal(new[] { "DE", "EN" }, events);
        // The return to English leaves DE stored as the other language, so it can still be
        // offered.
        Assert.Equal("DE", PlayerPrefs.GetString("OtherLanguageCode"));
        Assert.True(m.IsOtherLanguageDetected);
        Assert.True(m.GetLocaleFromName("German")!.isAvailable);
        Assert.Equal("Hello", m.GetTextFromID("txtHello"));
    }

    [Fact]
    public void A_listed_language_without_a_table_falls_back_to_English_and_is_not_stored()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var m = f.StartManager();
        // Moving to German first makes the later fallback to English a real change, which has to
        // raise an event.
        m.ChangeLocale("German");
        var events = new List<string>();
        LocaleManager.OnLocaleChangedEvent += l => events.Add(l.languageName);

        m.ChangeLocale("Klingon");

        Assert.Equal(new[] { "English" }, events);
        // The language actually loaded is stored, not the one asked for, so the next launch does
        // not try Klingon again.
        Assert.Equal("English", PlayerPrefs.GetString("CurrentLanguage"));
        Assert.Equal("English", m.currentLocale!.languageName);
        Assert.Equal("Hello", m.GetTextFromID("txtHello"));
    }

    /// <summary>
    /// Two different failures with one outcome: Martian is not in the list at all, while Klingon is
    /// listed but has no table.
    /// </summary>
    [Theory]
    [InlineData("Martian")]
    [InlineData("Klingon")]
    public void A_stored_language_that_cannot_load_starts_in_English(string stored)
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        PlayerPrefs.SetString("CurrentLanguage", stored);
        var m = f.StartManager();
        Assert.Equal("English", m.currentLocale!.languageName);
        Assert.Equal("Hello", m.GetTextFromID("txtHello"));
    }

    /// <summary>
    /// Names match with or without a region in brackets; a language outside the supported set and
    /// an empty name both give EN.
    /// </summary>
    [Theory]
    [InlineData("Czech (Czechia)", "CS")]
    [InlineData("Portuguese (Portugal)", "PT")]
    [InlineData("Russian", "RU")]
    [InlineData("Chinese (Simplified)", "EN")]
    [InlineData("", "EN")]
    public void Device_language_names_map_to_the_ten_codes(string name, string code) =>
        Assert.Equal(code, LocaleManager.SystemLanguageCode(name));

    [Fact]
    public void Enabling_all_languages_offers_Portuguese_too()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Resources(
            new[] { "English:EN", "Portuguese:PT:off", "Czech:CS:off", "Hindi:HI:off" }, new() { ["EN"] = new[] { ("a", "b") } }));
        var m = f.StartManager();
        m.EnableLanaguages();
        // English was available already, Portuguese and Czech are switched on, and Hindi stays
        // unavailable even though it is listed.
        Assert.Equal(new[] { true, true, true, false }, m.locales.Select(l => l.isAvailable));
    }
}
