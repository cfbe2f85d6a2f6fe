/*
 * Opens the game screen at three window shapes and checks how its lower half moves when the banner
 * comes and goes. The theory calls AdjustAfterShowAd and then HideAd on the same Gameplay
 * instance, and after each call compares exact offsets and hands the screen to AssertApart. That
 * helper runs a layout pass and compares screen rectangles, so right offsets alone don't pass if
 * two parts overlap.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Play;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Play;

/// <summary>The game screen's arrangement for a bottom banner and without one: power bars, strip and a board that never overlaps.</summary>
public sealed class BannerLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 1000)]
    [InlineData(1200, 600)]
    public void The_banner_lifts_the_power_bar_and_the_board_keeps_its_parts_apart(int w, int h)
    {
        using var game = TestGame.Fresh();
        game.Host.Resize(w, h);
        game.Stack.SpawnUIScreen("Gameplay", false, true);
        game.Advance(4f);
        var gp = Gameplay.Instance!;
        var strip = gp.MainContent.Find("BottmBg")!.transform;

        gp.AdjustAfterShowAd();
        Assert.Equal(new System.Numerics.Vector2(0, 113), gp.Power_Panel.transform.anchoredPosition);
        // The pair is height, then vertical offset: the strip shrinks from 70 to 50 and rises by
        // 100, the same 100 given to AssertApart as the banner's height.
        Assert.Equal((50f, 100f), (strip.sizeDelta.Y, strip.anchoredPosition.Y));
        AssertApart(gp, bannerHeight: 100);

        gp.HideAd();
        Assert.Equal(new System.Numerics.Vector2(0, 20), gp.Power_Panel.transform.anchoredPosition);
        Assert.Equal((70f, 0f), (strip.sizeDelta.Y, strip.anchoredPosition.Y));
        AssertApart(gp, bannerHeight: 0);

        // a banner that shows while a tutorial is up leaves the layout as it is
        gp.isHelpAvailable = true;
        gp.AdjustAfterShowAd();
        Assert.Equal(new System.Numerics.Vector2(0, 20), gp.Power_Panel.transform.anchoredPosition);
        gp.isHelpAvailable = false;
    }

    /// <summary>Pictures over the answer row over the keyboard over the power bar over the banner's strip, none touching the next.</summary>
    private static void AssertApart(Gameplay gp, float bannerHeight)
    {
        // No frame is advanced between the banner call and the measuring, so the layout is run by
        // hand here.
        Tolvane.Engine.UI.LayoutRunner.Run(World.Current);
        Rect R(GameObject go) => go.transform.ScreenRect;
        // y grows downwards, so yMax is a bottom edge and each check compares the upper part's
        // yMax with the lower part's y.
        float canvasBottom = gp.MainContent.transform.ScreenRect.yMax;
        var pictures = R(gp.PictureContainer);
        var row = R(gp.MiddlePanel);
        var keys = gp.KeyboardDataList.Where(k => k.IsVisible).Select(k => R(k.BoxClone!.Find("Box")!)).ToList();
        var powers = new[] { gp.HintPowerObject, gp.SwapPowerObject, gp.DeletePowerObject }.Select(R).ToList();
        // Min and Max throw on an empty list; this turns a missing keyboard into a plain test
        // failure first.
        Assert.NotEmpty(keys);
        var boxes = gp.AnswerKeyboardList.Select(b => R(b.BoxClone!)).ToList();
        float rowTop = boxes.Min(b => b.y), rowBottom = boxes.Max(b => b.yMax);
        Assert.True(pictures.yMax <= rowTop, $"pictures {pictures} reach the answer boxes at {rowTop}");
        Assert.True(rowBottom <= keys.Min(k => k.y), $"the answer boxes end at {rowBottom}, the keyboard starts at {keys.Min(k => k.y)}");
        Assert.True(keys.Max(k => k.yMax) <= powers.Min(p => p.y), $"the keyboard ends at {keys.Max(k => k.yMax)}, the powers start at {powers.Min(p => p.y)}");
        Assert.True(powers.Max(p => p.yMax) <= canvasBottom - bannerHeight, $"the powers end at {powers.Max(p => p.yMax)}, the banner starts at {canvasBottom - bannerHeight}");
    }
}
