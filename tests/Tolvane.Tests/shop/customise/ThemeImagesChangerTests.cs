/*
 * Checks that an element carrying ThemeImagesChanger takes its sprite, font or colour from the
 * current choice, according to the role string given to it. Choose only writes the status and
 * ownership; the look changes later, when the profile takes up the theme and the element's
 * OnThemeChanged, OnFontChanged or OnTileChanged runs. The long test moves one set of elements
 * through several choices in order, so each step relies on the look the previous one left. The
 * short test covers a record in which no theme is chosen or owned.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Shop;

namespace Tolvane.Tests.Shop.Customise;

/// <summary>Elements follow the chosen theme, tile, font and text colour by their role.</summary>
public class ThemeImagesChangerTests
{
    /// <summary>
    /// Starts from a plain white image and black text, so whatever a role applies stands out from
    /// the untouched state.
    /// </summary>
    private static GameObject Element(string name, string role, bool image = true, bool text = false)
    {
        var go = new GameObject(name);
        if (image) go.AddComponent(new Image(Color.white));
        if (text) go.AddComponent(new Text("A", 30) { color = Color.black });
        go.AddComponent(new ThemeImagesChanger(role));
        return go;
    }

    /// <summary>
    /// Records a choice and applies nothing. The owned entry is needed besides the status, because
    /// an item that is not owned is passed over. The caller then triggers the update it wants to
    /// test.
    /// </summary>
    private static void Choose(CustomiseGame g, CustomiseKind kind, int id)
    {
        var data = g.Profile.Data;
        foreach (var item in g.Profile.customiseData.Items(kind)) CustomiseSelection.SetStatus(kind, item.Id, item.Id == id);
        CustomiseSelection.Own(data, kind, id);
    }

    [Fact]
    public void Roles_follow_the_choice_and_a_slot_emptied_by_one_theme_shows_again_under_the_next()
    {
        using var g = new CustomiseGame();
        var holder = new GameObject("Holder");
        var plate = Element("plate", "1");
        var unskinned = Element("unskinned", "");
        var key = Element("Box", "Tile");
        key.Children.Add(new GameObject("Letter") { Components = { new Text("A", 30) { color = Color.black } } });
        // The same "Tile" box as key, but in a cell under MiddleBoard. The two differ only in
        // where they hang, and that decides whether the letter is recoloured.
        var cell = new GameObject("7") { Children = { Element("Box", "Tile") } };
        var board = new GameObject("MiddleBoard") { Components = { new Image(Color.white), new GridLayoutGroup(), new ThemeImagesChanger("1") }, Children = { cell } };
        cell.Children[0].Children.Add(new GameObject("Letter") { Components = { new Text("B", 30) { color = Color.black } } });
        var caption = Element("caption", "Color", image: false, text: true);
        var letters = Element("letters", "Font", image: false, text: true);
        foreach (var e in new[] { plate, unskinned, new GameObject("keyCell") { Children = { key } }, board, caption, letters }) holder.Children.Add(e);
        holder.SetParent(g.Window("MainMenu"));          // shown: each applies its role
        g.Game.Advance(0.1f);

        // the game's own theme leaves slot 1 empty: the plate turns off; an element without a role is left alone
        Assert.False(plate.GetComponent<Image>()!.enabled);
        Assert.True(unskinned.GetComponent<Image>()!.enabled);
        Assert.Equal("tile0", key.GetComponent<Image>()!.sprite!.name);
        // Padding 4 belongs to theme position 0. It becomes -2 at position 3 further down, the
        // same values BoardTopPadding gives.
        Assert.Equal(4f, board.GetComponent<GridLayoutGroup>()!.padding.top);

        Choose(g, CustomiseKind.Theme, 3);
        Choose(g, CustomiseKind.Tile, 4);
        Choose(g, CustomiseKind.Font, 3);
        // The profile takes up the new theme first, and then each element's handler is called
        // directly, with no shop involved.
        g.Profile.AllThemeScriptableSet();
        // This one call also brings the new tile and font to the elements with those roles, as the
        // checks below show.
        foreach (var c in holder.GetComponentsInChildren<ThemeImagesChanger>()) c.OnThemeChanged();

        var tile = g.Profile.customiseData.TileDataList[4];
        Assert.True(plate.GetComponent<Image>()!.enabled);
        Assert.Equal("Customise/theme3_board", plate.GetComponent<Image>()!.sprite!.name);
        // The empty role means no skin: the image still has no sprite after a change that
        // reskinned the plate beside it.
        Assert.Null(unskinned.GetComponent<Image>()!.sprite);
        Assert.Equal(-2f, board.GetComponent<GridLayoutGroup>()!.padding.top);           // by the theme's position
        Assert.Equal("tile4", key.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(tile.wordColor, key.Find("Letter")!.GetComponent<Text>()!.color);
        // a letter on the board keeps its colour: the game screen colours those itself
        Assert.Equal(Color.black, cell.Children[0].Find("Letter")!.GetComponent<Text>()!.color);
        Assert.Equal(Color.Hex("#A4457A"), caption.GetComponent<Text>()!.color);
        Assert.Equal("Lobster-Regular", letters.GetComponent<Text>()!.font!.name);

        // only the font role follows a font change, only the tile role a tile change
        Choose(g, CustomiseKind.Font, 1);
        Choose(g, CustomiseKind.Tile, 2);
        // Each element first gets the other kind's event. Tile 2 and font 1 are already stored, so
        // an element that answered the wrong event would show them, but both keep tile 4 and
        // Lobster.
        key.GetComponent<ThemeImagesChanger>()!.OnFontChanged();
        letters.GetComponent<ThemeImagesChanger>()!.OnTileChanged();
        Assert.Equal("tile4", key.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("Lobster-Regular", letters.GetComponent<Text>()!.font!.name);
        // Now each gets its own event and picks up the choice stored above.
        key.GetComponent<ThemeImagesChanger>()!.OnTileChanged();
        letters.GetComponent<ThemeImagesChanger>()!.OnFontChanged();
        Assert.Equal("tile2", key.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("Comfortaa-Bold", letters.GetComponent<Text>()!.font!.name);

        // back to the game's own theme, then a theme that fills the slot again
        Choose(g, CustomiseKind.Theme, 0);
        g.Profile.AllThemeScriptableSet();
        // The plate goes off again here and on again under theme 5, which shows that an empty slot
        // disables the image only for as long as that theme lasts.
        plate.GetComponent<ThemeImagesChanger>()!.OnThemeChanged();
        Assert.False(plate.GetComponent<Image>()!.enabled);
        Choose(g, CustomiseKind.Theme, 5);
        g.Profile.AllThemeScriptableSet();
        plate.GetComponent<ThemeImagesChanger>()!.OnThemeChanged();
        Assert.True(plate.GetComponent<Image>()!.enabled);
        Assert.Equal("Customise/theme5_board", plate.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void With_every_theme_status_off_the_first_theme_is_applied()
    {
        using var g = new CustomiseGame();
        // Together with the emptied owned list below, this leaves no theme that could count as
        // chosen, so only the fallback to the first one can answer.
        foreach (var t in g.Profile.customiseData.ThemeDataList) CustomiseSelection.SetStatus(CustomiseKind.Theme, t.Id, false);
        g.Profile.Data._EnableTheme.Clear();                  // as a cloud list could leave it
        g.Profile.AllThemeScriptableSet();
        Assert.Equal(0, g.Profile.customiseThemeData!.ThemeImageData.Id);
        Assert.Equal(0, CustomiseSelection.Selected(CustomiseKind.Theme));
    }
}
