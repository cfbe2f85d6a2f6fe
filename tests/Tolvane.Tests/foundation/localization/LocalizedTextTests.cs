/*
 * Checks that UI texts and images show the current language, whether they are set by id from code
 * or kept up to date by a widget on the same object. Label builds a Text, normally with a
 * LocaleText_uGUI beside it, and puts it in the world of the fixture opened by the test.
 * ChangeLocale is the usual trigger: widgets on active objects refresh during the call, hidden
 * ones when they are activated, and a Text without a widget keeps its words. Formatted texts also
 * remember their keys and values, so a refresh fills the new language's pattern again.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation.Localization;

public class LocalizedTextTests
{
    /// <summary>
    /// Needs an open fixture for World.Current. The words and the widget are attached before the
    /// object enters the world, so the widget can find its id from the words; widget: false leaves
    /// the text out of language changes.
    /// </summary>
    private static Text Label(string content = "", bool widget = true, string name = "label")
    {
        var text = new Text(content);
        var go = new GameObject(name) { Components = { text } };
        if (widget) go.AddComponent(new LocaleText_uGUI());
        World.Current.Add(go);
        return text;
    }

    [Fact]
    public void Setting_by_id_records_the_id_and_handles_unknown_ids_and_the_empty_marker()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        f.StartManager();
        var text = Label("layout words");

        // An unknown id changes neither the shown words nor the recorded id.
        text.setTextWithID("txtMissing");
        Assert.Equal("layout words", text.text);
        Assert.Equal("", text.GetTextID());

        text.setTextWithID("txtHello");
        Assert.Equal("Hello", text.text);
        Assert.Equal("txtHello", text.GetTextID());

        // The table holds "@" for this id, which marks an intentionally empty text. The plain call
        // shows nothing, while the formatted call below shows the marker itself.
        text.setTextWithID("txtEmpty");
        Assert.Equal("", text.text);
        text.setFormattedTextWithID("txtEmpty", new TextFormation("###", "1"));
        Assert.Equal("@", text.text);
    }

    /// <summary>
    /// In order: an absent key leaves the pattern alone, one key fills both places, two keys apply
    /// one after the other ("Level ###", "Stage ###", "Stage 2"), and an unknown id keeps the old
    /// words.
    /// </summary>
    [Theory]
    [InlineData("txtLevel", "%", "9", null, "Level ###")]
    [InlineData("txtTwo", "###", "3", null, "3 of 3")]
    [InlineData("txtLevel", "Level", "Stage", "###", "Stage 2")]
    [InlineData("txtMissing", "###", "3", null, "before")]
    public void Formatted_texts_replace_every_occurrence_of_each_key(string id, string key, string value, string? key2, string expected)
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        f.StartManager();
        var text = Label("before");
        text.setFormattedTextWithID(id, new TextFormation(key, value), key2 == null ? null : new TextFormation(key2, "2"));
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void A_formatted_text_keeps_its_values_through_language_changes_and_re_showing()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var m = f.StartManager();
        var text = Label();
        text.setFormattedTextWithID("txtLevel", new TextFormation("###", "12"));

        // The German pattern "Level ### (DE)" is filled again with the remembered 12.
        m.ChangeLocale("German");
        Assert.Equal("Level 12 (DE)", text.text);
        // Showing the object again refreshes the text as well, and that must not bring back the
        // bare placeholder.
        text.gameObject.SetActive(false);
        text.gameObject.SetActive(true);
        Assert.Equal("Level 12 (DE)", text.text);

        text.setTextWithID("txtHello"); // a plain id afterwards forgets the values
        m.ChangeLocale("Russian");
        Assert.Equal("Привет", text.text);
    }

    [Fact]
    public void Widgets_follow_language_changes_but_a_bare_text_does_not()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var m = f.StartManager();
        var found = Label("Hello");          // id found from the shown words
        var bare = Label(widget: false);
        // The id is resolved once, at this call; with no widget on the object, nothing repeats the
        // lookup later.
        bare.setTextWithID("txtHello");
        var hidden = Label("Hello");
        hidden.gameObject.SetActive(false);

        m.ChangeLocale("German");
        Assert.Equal("Hallo", found.text);
        Assert.Equal("Hello", bare.text);
        Assert.Equal("Hello", hidden.text);
        hidden.gameObject.SetActive(true);   // catches up when shown
        Assert.Equal("Hallo", hidden.text);
    }

    [Fact]
    public void Texts_get_their_own_font_back_after_Hindi()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var m = f.StartManager();
        var own = new Font("Own", "own.ttf");
        var text = Label();
        text.font = own;
        text.setTextWithID("txtHello");

        m.ChangeLocale("Hindi");
        // The change to Hindi records the text's own font in a ManageFontType component on the
        // same object.
        Assert.Same(own, text.GetComponent<ManageFontType>()!.originalFont);
        // Puts a different font on while Hindi is current, so the return to English must take the
        // recorded font and not the present one.
        text.font = new Font("Devanagari", "d.ttf");
        m.ChangeLocale("English");
        Assert.Same(own, text.font);
    }

    [Fact]
    public void A_formatted_widget_applies_its_key_and_value_when_shown_and_on_changes()
    {
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var m = f.StartManager();
        var text = new Text("start");
        var widget = new Locale_FormattedText();
        var go = new GameObject("coins") { Components = { text, widget } };
        // Hidden before it enters the world, so the widget cannot refresh until SetActive(true).
        go.SetActive(false);
        World.Current.Add(go);

        // The value comes before the key in this call: "4" replaces "###".
        text.setTextWithkey("txtLevel", "4", "###");
        Assert.Equal("start", text.text);     // hidden: stored only
        go.SetActive(true);
        f.Host.Frame();                       // first frame refreshes
        Assert.Equal("Level 4", text.text);

        m.ChangeLocale("German");
        Assert.Equal("Level 4 (DE)", text.text);
        // An empty key and value show the plain text of the id.
        widget.setTextWithkey("txtHello", "", "");
        Assert.Equal("Hallo", text.text);
    }

    [Fact]
    public void A_localised_image_shows_the_picture_of_the_current_language()
    {
        var res = LocaleFixture.Standard();
        Directory.CreateDirectory(Path.Combine(res, "Signs"));
        // The file name is the imageID, an underscore and the language code, inside
        // loadFolderName. The picture is 3 by 2 pixels at 4 bytes each, so 24 bytes.
        File.WriteAllBytes(Path.Combine(res, "Signs", "open_DE.png"), PngWriter.Encode(3, 2, new byte[3 * 2 * 4]));
        using var f = new LocaleFixture(resources: res);
        var m = f.StartManager();
        var image = new Image();
        World.Current.Add(new GameObject("sign") { Components = { image, new LocaleImage { imageID = "open", loadFolderName = "Signs", doOverrideNativeSize = true } } });
        Assert.Null(image.sprite);           // no English picture: keeps its own

        m.ChangeLocale("German");
        Assert.NotNull(image.sprite);
        // With doOverrideNativeSize set, the rectangle takes the picture's pixel size.
        Assert.Equal(new System.Numerics.Vector2(3, 2), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void Helpers_give_nothing_without_a_manager()
    {
        // StartManager is deliberately not called: lookups then give an empty string and setting
        // by id leaves the text alone.
        using var f = new LocaleFixture(resources: LocaleFixture.Standard());
        var text = Label("kept");
        text.setTextWithID("txtHello");
        Assert.Equal("", LocalizationExtention.GetTextFromID("txtHello"));
        Assert.Equal("kept", text.text);
    }
}
