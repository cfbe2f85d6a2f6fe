/*
 * Checks that widgets coloured from the palette change with the theme while their window stays up.
 * The test hangs a set of widgets under the live menu, switches to theme 2 and back to theme 0
 * through ChooseTheme, and reads the colours after each switch. A widget follows if it still wears
 * a theme colour, its own alpha is kept, and a hidden one catches up when it is shown.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Shop;

namespace Tolvane.Tests.Shop.Customise;

/// <summary>Widgets of windows already built take a new theme's colours at once.</summary>
public class ThemeColoursTests
{
    private static Color ColourOf(GameObject go) => go.GetComponent<Graphic>()!.color;

    /// <summary>
    /// Chooses a theme without the shop or coins. One theme gets the chosen status and the rest
    /// lose it. It must also be owned, since a status without ownership is not a choice. The last
    /// call makes the profile apply it.
    /// </summary>
    private static void ChooseTheme(CustomiseGame g, int id)
    {
        foreach (var item in g.Profile.customiseData.ThemeDataList) CustomiseSelection.SetStatus(CustomiseKind.Theme, item.Id, item.Id == id);
        CustomiseSelection.Own(g.Profile.Data, CustomiseKind.Theme, id);
        g.Profile.AllThemeScriptableSet();
    }

    [Fact]
    public void Palette_coloured_widgets_follow_a_theme_change_and_widgets_coloured_since_stay()
    {
        using var g = new CustomiseGame();
        var menu = g.Window("MainMenu");
        var classic = menu.Find("middlecontainer/btnClassic")!;
        var holder = new GameObject("Holder");
        var button = UIFactory.Button("btnOk", null, () => { }, literal: "OK");
        var title = UIFactory.Label("txtTitle", null, 40, Palette.Primary);
        var faded = UIFactory.Panel("faded", Palette.Accent);
        // Set after building, so the theme change has to replace the colour and still keep this
        // 0.4.
        faded.GetComponent<Image>()!.alpha = 0.4f;
        var greyed = ScreenStyle.Button("greyed", null, "x", ScreenStyle.Sage, new Vector2(0.5f, 0.5f), new Vector2(100, 50), () => { });
        greyed.GetComponent<Image>()!.color = Palette.Muted;        // the window greyed it after building
        var fixedColour = UIFactory.Panel("fixed", Palette.Negative);
        var hidden = ScreenStyle.RoundButton("hidden", "info", ScreenStyle.Teal, new Vector2(0.5f, 0.5f), 40, () => { });
        // Hidden before it joins the menu, so it is inactive while the theme changes.
        hidden.SetActive(false);
        foreach (var w in new[] { button, title, faded, greyed, fixedColour, hidden }) holder.Children.Add(w);
        holder.SetParent(menu);
        g.Game.Advance(0.1f);
        Assert.Equal(Color.Hex("#2F5D62"), ColourOf(classic));

        ChooseTheme(g, 2);
        var forest = Color.Hex("#3D6B35");
        Assert.Equal(forest, ColourOf(classic));                      // the menu's own button, built before the change
        Assert.Equal(forest, ColourOf(button));
        Assert.Equal(forest, ColourOf(title));
        Assert.Equal(Color.Hex("#E9B44C").WithAlpha(0.4f), ColourOf(faded));
        Assert.Equal(Palette.Muted, ColourOf(greyed));
        Assert.Equal(Palette.Negative, ColourOf(fixedColour));
        Assert.Equal(Color.Hex("#2F5D62"), ColourOf(hidden));           // hidden: left until shown
        hidden.SetActive(true);                                        // shown again after the change: takes it then
        Assert.Equal(forest, ColourOf(hidden));

        // back to the game's own look
        ChooseTheme(g, 0);
        Assert.Equal(Color.Hex("#2F5D62"), ColourOf(classic));
        // Now on show, it follows this change at once.
        Assert.Equal(Color.Hex("#2F5D62"), ColourOf(hidden));
        Assert.Equal(Color.Hex("#F2B134").WithAlpha(0.4f), ColourOf(faded));
    }
}
