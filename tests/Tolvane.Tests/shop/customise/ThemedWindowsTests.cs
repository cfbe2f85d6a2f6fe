using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Shop;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Shop.Customise;

/// <summary>Under a theme, the world behind popups, the result screen and the popup cards wear the theme's art.</summary>
public class ThemedWindowsTests
{
    private static string? Shown(GameObject? go) => go?.GetComponent<Image>() is { enabled: true } i ? i.sprite?.name : null;

    private static void ChooseTheme(CustomiseGame g, int id)
    {
        foreach (var item in g.Profile.customiseData.ThemeDataList) CustomiseSelection.SetStatus(CustomiseKind.Theme, item.Id, item.Id == id);
        CustomiseSelection.Own(g.Profile.Data, CustomiseKind.Theme, id);
    }

    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, "Customise/theme1_bg", "Customise/theme1_panel")]
    [InlineData(2, "Customise/theme2_bg", "Customise/theme2_panel")]
    public void Popups_and_the_world_behind_them_follow_the_theme(int theme, string? backdrop, string? panel)
    {
        using var g = new CustomiseGame();
        ChooseTheme(g, theme);
        g.Restart();
        var stack = StackManager.Instance;
        // the layer behind every window, seen (dimmed) where a popup hides the window beneath
        Assert.Equal(backdrop, Shown(g.Game.Find("UICanvas/ThemeBackdrop")));
        foreach (var name in new[] { "PausePopup", "RescueTimePopup", "LevelFailedPopup", "DailyRewardPopup" })
        {
            var popup = stack.SpawnUIScreen(name, false, true)!;
            g.Game.Advance(0.5f);
            Assert.True(panel == Shown(popup.Find("MainContent/ThemePanel")), $"{name} wears {Shown(popup.Find("MainContent/ThemePanel")) ?? "no panel"}");
            if (name == "DailyRewardPopup")
                Assert.Equal(Tolvane.Foundation.Palette.Background.WithAlpha(0.92f), popup.Find("MainContent/cardAnimBlackBg")!.GetComponent<Image>()!.color);
            stack.OnBackButtonPressed(true);
            g.Game.Advance(0.6f);
        }
        var result = stack.SpawnUIScreen("LevelCompletedPopup", false, true)!;
        g.Game.Advance(0.5f);
        Assert.Equal(backdrop, Shown(result.Find("Bg/ThemeBackdrop")));
    }

    [Fact]
    public void A_popup_panel_has_nothing_in_its_stretched_middle()
    {
        // the panel is drawn sliced (30 texels a side): its middle row must be the plain face, or it smears across the popup
        foreach (var file in Directory.GetFiles(Path.Combine(TestPaths.RepoRoot, "src", "Tolvane", "Resources", "Customise"), "theme*_panel.png"))
        {
            var p = PngPixels.Read(file);
            var face = p[p.Width / 2, p.Height / 2];
            // below the frame's top edge and clear of its rounded corners
            for (int y = 8; y < 30; y++)
                for (int x = 40; x < p.Width - 40; x++)
                    Assert.True(p[x, y] == p[x, 30], $"{Path.GetFileName(file)} has a mark at {x},{y}: {p[x, y]} over a face of {face}");
        }
    }
}
