/*
 * Taps buttons on the menu and in the settings window and checks their scale once the window they
 * opened has closed or, for a mode button, has taken over. In finds a button by window and name.
 * Reachable asks the renderer what a press at its centre would hit, so rows outside the visible
 * part of a list are dragged in before the tap. Each test starts its own game from Consented.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>In the shipped game a tapped button is back at its full size once the window it opened has closed.</summary>
public class PressFeedbackRoadTests
{
    private static TestGame Consented() => TestGame.Fresh(() =>
    {
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
    }, realMenu: true);

    private static GameObject In(TestGame g, string window, string name) =>
        g.Find(window)?.Descendants().FirstOrDefault(d => d.name == name && d.activeInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"no active {name} in {window} (top window {g.TopWindow})");

    /// <summary>
    /// The topmost object at the centre may be a child of the button, so the parents are climbed
    /// until go is met; a hit on something else, or on nothing, gives false.
    /// </summary>
    private static bool Reachable(TestGame g, GameObject go)
    {
        var top = UIRenderer.RaycastTop(World.Current, g.PixelCentre(go));
        for (var p = top; p != null; p = p.parent) if (p == go) return true;
        return false;
    }

    [Theory]
    [InlineData("", "btnEditProfile")]
    [InlineData("", "btnMoreApps")]
    [InlineData("", "btnSetting")]
    [InlineData("btnSetting", "rowPersonalize")]
    [InlineData("btnSetting", "rowLegal")]
    [InlineData("btnSetting", "rowProfile")]
    public void A_button_that_opened_a_popup_is_full_size_after_it_closes(string opener, string button)
    {
        using var g = Consented();
        g.Advance(6);
        Assert.Equal("MainMenu", g.TopWindow);
        string window = "MainMenu";
        if (opener != "")
        {
            Assert.True(g.Host.Tap(In(g, "MainMenu", opener)));
            g.Advance(2);
            window = g.TopWindow;
        }
        var target = In(g, window, button);
        // rows low in a scrolled list are dragged into view first, as a player does
        for (int i = 0; i < 6 && !Reachable(g, target); i++)
        {
            // Needs a ScrollRect above the target, so a covered button outside a list fails here.
            // After six drags of 150 pixels the loop gives up and the tap below decides.
            var viewport = g.PixelCentre(target.GetComponentInParent<ScrollRect>()!.gameObject);
            g.Host.Drag(viewport, viewport - new System.Numerics.Vector2(0, 150));
            g.Advance(1);
        }
        // Taken before the press, so the button is compared with its own resting scale, whatever
        // that is.
        var before = target.transform.localScale;
        Assert.True(g.Host.Tap(target));
        g.Advance(2);
        Assert.NotEqual(window, g.TopWindow);
        g.PressBack();
        g.Advance(2);
        Assert.Equal(window, g.TopWindow);
        Assert.Equal(before, target.transform.localScale);
    }

    [Fact]
    public void A_mode_button_is_full_size_when_the_menu_comes_back()
    {
        using var g = Consented();
        g.Advance(6);
        var intermediate = In(g, "MainMenu", "btnIntermediate");
        Assert.True(g.Host.Tap(intermediate));
        g.Advance(3);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Equal(1f, intermediate.transform.localScale.X);
        Assert.Equal(1f, intermediate.transform.localScale.Y);
    }
}
