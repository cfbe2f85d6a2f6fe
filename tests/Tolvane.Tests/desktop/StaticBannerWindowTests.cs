using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The built-in rotating banner in a wide window, after one rotation, saved to artifacts/screens/static-banner.png.</summary>
[Collection("Window")]
public sealed class StaticBannerWindowTests
{
    [WindowFact]
    public void The_banner_shows_a_tall_picture_with_its_play_button_at_the_left_of_a_wide_window_after_a_rotation()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        using var host = new DesktopHost(new HostOptions { DataDir = ConsentedDataDir(), Width = 1600, Height = 900 }, hiddenWindow: true);
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.5);
        Assert.Equal("MainMenu", StackManager.Instance.PeekScreenName());

        // the built-in banner is laid out for a landscape screen: shown, it takes the landscape frame as the more-games screens do
        Tolvane.Engine.UI.Screen.landscapeAllowed = true;
        var go = StaticBannerAdsController.Build();
        StackManager.Instance.UICanvas!.Children.Add(go);
        host.Step();
        var c = go.GetComponent<StaticBannerAdsController>()!;
        c.EnableStaticSpotAds();
        var first = c.currentDisplayedBannerAd!;
        Run(host, 1.0);
        // the first title's button in the outlined style, its label in Greek
        c.OnLocaleChanged(new Locale { languageLocale = "EL" });
        host.Step();
        PngPixels.Capture(host, "static-banner-first.png");
        c.OnLocaleChanged(null);
        Run(host, c.RefreshInterval + 0.8);   // one rotation with its cross-fade and the button's return

        var shown = c.currentDisplayedBannerAd!;
        Assert.NotSame(first, shown);
        Assert.Same(shown.verticalBannerImages, c.BannerAdsObject.GetComponent<RawImage>()!.texture);
        Assert.Equal(1, c.btnPlay.transform.localScale.X, 3);
        var shot = PngPixels.Capture(host, "static-banner.png");

        // the picture sits at the left edge, centred up and down, and is drawn (many colours)
        var picture = Pixels(c.BannerAdsObject);
        Assert.InRange(picture.x, 4, 20);
        Assert.InRange(picture.center.Y, 900 / 2 - 30, 900 / 2 + 30);
        Assert.True(Distinct(shot, picture) > 12, $"{Distinct(shot, picture)} colours in the picture");
        // the play button's white label and the remove-ads text under the picture have ink
        var label = Pixels(c.btnPlay.Find("Text")!);
        int white = shot.Count(label, p => p.r > 235 && p.g > 235 && p.b > 235);
        Assert.True(white > 40, $"{white} white pixels in the play label");
        var remove = Pixels(c.AdViewPanel.Find("btnRemoveAds/Text")!);
        Assert.True(shot.Count(remove, p => p.r < 170 && p.g < 170) > 15, "the remove-ads text is drawn");
    }
}
