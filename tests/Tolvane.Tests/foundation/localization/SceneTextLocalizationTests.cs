/*
 * Checks localization of TextMesh objects in the scene. LocaleManager_Wimbrel is started by a
 * static init and kept in a static instance; LocaleText_Wimbrel looks an id up, fills the
 * placeholder, scales the font and wraps the text. Res supplies a German table only, so the long
 * test begins on a German device and ends in a language without texts.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation.Localization;

public class SceneTextLocalizationTests
{
    private static string Res()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-scene-text-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Locales"));
        // The name begins with a capital S, unlike LocaleFixture's tables, which matters where
        // file names are case-sensitive. Only "title" carries a ScaleFactor.
        File.WriteAllText(Path.Combine(dir, "Locales", "Strings-DE.xml"),
            "<r><string name=\"title\" ScaleFactor=\"1.5\">Hallo ###</string><string name=\"long\">eins zwei drei vier</string></r>");
        return dir;
    }

    [Fact]
    public void The_manager_starts_in_the_device_language_and_sizes_and_wraps_texts()
    {
        using var f = new LocaleFixture("German (Austria)", Res());
        var mesh = new TextMesh { fontSize = 40 };
        var widget = new LocaleText_Wimbrel();
        World.Current.Add(new GameObject("sign") { Components = { mesh, widget } });

        LocaleManager_Wimbrel.init();
        // Calling init again must not add a second LocaleManager object.
        LocaleManager_Wimbrel.init();
        var m = LocaleManager_Wimbrel.instance!;
        Assert.Single(World.Current.Roots, r => r.name == "LocaleManager");
        Assert.Equal(LocaleManager_Wimbrel.Locales.DE, m.currentLocale);
        Assert.Equal((int)LocaleManager_Wimbrel.Locales.DE, PlayerPrefs.GetInt("LastSelectedLanguage"));
        Assert.Equal(80, m.currentLocaleScale);

        // A width of 0 leaves the text on one line.
        widget.SetLocaleFormattedTextID("title", "###", "Welt", 0);
        Assert.Equal("Hallo Welt", mesh.text);
        Assert.Equal(48, mesh.fontSize);          // 40 x 80 % x 1.5

        // The width comes to 224. The 32 is 40 at 80 %, since "long" has no ScaleFactor and the
        // earlier 48 must not be the base.
        widget.SetLocaleTextID("long", 2.5f * 32 * 0.56f * 5); // room for about "eins zwei"
        Assert.Equal(2, mesh.text.Split('\n').Length);
        Assert.StartsWith("eins zwei", mesh.text);

        // An unknown id clears the mesh, whereas setTextWithID on a UI text keeps the old words.
        widget.SetLocaleTextID("missing", 0);
        Assert.Equal("", mesh.text);

        m.ChangeLocale(LocaleManager_Wimbrel.Locales.MS);
        // Stepping on from MS wraps round to EN.
        m.ChangeToNextLocale();
        Assert.Equal(LocaleManager_Wimbrel.Locales.EN, m.currentLocale);
        Assert.Null(m.xDocLocale);                 // no table shipped for it: lookups give nothing
    }

    /// <summary>
    /// With place 2, the second space becomes the line break; a text without spaces comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("a b c d", 2, "a b\nc d")]
    [InlineData("single", 1, "single")]
    public void Wrapping_by_space_breaks_after_the_given_word(string text, int place, string expected) =>
        Assert.Equal(expected, LocaleText_Wimbrel.WrapBySpace(text, place));
}
