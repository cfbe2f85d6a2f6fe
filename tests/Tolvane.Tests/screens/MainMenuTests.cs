using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Xunit;

namespace Tolvane.Tests.Screens;

public sealed class MainMenuTests
{
    [Fact]
    public void Menu_is_the_first_window_and_shows_level_and_coins()
    {
        using var g = ScreenTestKit.Start();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
        Assert.Equal("Level 1", g.Find("UICanvas/MainMenu/middlecontainer/LevelText")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);
        Assert.Equal("100", MainMenu.Instance!.coinText.text);
    }
}
