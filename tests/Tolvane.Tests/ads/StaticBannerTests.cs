using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Screens;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The dormant built-in rotating banner: order by priority, rotation and the aspect rules.</summary>
[Collection("Game")]
public sealed class StaticBannerTests
{
    [Fact]
    public void Titles_rotate_by_priority_four_seconds_apart()
    {
        using var g = TestGame.Fresh();
        var go = StaticBannerAdsController.Build();
        var c = go.GetComponent<StaticBannerAdsController>()!;
        var pic = new Texture2D(4, 4);
        c._lstBannerAdsData = new()
        {
            new() { gameName = "three", setPriority = 3, verticalBannerImages = pic },
            new() { gameName = "one", setPriority = 1, verticalBannerImages = pic },
            new() { gameName = "off", setPriority = 0, IsEnableForAd = false, verticalBannerImages = pic },
            new() { gameName = "two", setPriority = 2, verticalBannerImages = pic },
        };
        World.Current.Add(go);
        g.Frames(1);
        c.EnableStaticSpotAds();
        var seen = new List<string> { c.currentDisplayedBannerAd!.gameName };
        for (int i = 0; i < 3; i++) { g.Advance(4.05f); seen.Add(c.currentDisplayedBannerAd!.gameName); }
        Assert.Equal(new[] { "one", "two", "three", "one" }, seen);
    }

    [Theory]
    [InlineData(1.78f, 1f, 1f)]
    [InlineData(1.4f, 0f, 0.646f)]
    [InlineData(2.4f, 0f, 1f)]
    [InlineData(1.5f, 1f, 0.692f)]
    public void The_aspect_decides_the_scales(float aspect, float content, float panel)
    {
        var (c, p) = StaticBannerAdsController.Scales(aspect);
        Assert.Equal(content, c);
        Assert.Equal(panel, p, 3);
    }
}
