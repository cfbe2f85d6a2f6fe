using System.Runtime.CompilerServices;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Tests.Road;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Screens;

/// <summary>What a closed window held is given back: its tree, and its pictures larger than the kept icons.</summary>
public class ClosedWindowReleaseTests
{
    private static void Collect()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>The pictures held now that the engine does not keep for good (the banner's rotating adverts left out).</summary>
    private static List<string> LargePictures() =>
        TextureStore.Held().Where(t => (long)t.width * t.height > Resources.KeptTexels && !t.name.StartsWith("ha_"))
            .Select(t => $"{t.name} {t.width}x{t.height}").OrderBy(n => n).ToList();

    /// <summary>The pictures of <paramref name="now"/> that <paramref name="before"/> did not hold (counted: two of a name are two).</summary>
    private static List<string> Added(List<string> before, List<string> now)
    {
        var left = now.ToList();
        foreach (var n in before) left.Remove(n);
        return left;
    }

    /// <summary>Runs frames until the game's own background collection has given back what <paramref name="menu"/> did not
    /// hold (ten seconds of real time at most: a loaded machine runs the collection late); the pictures still held then.</summary>
    private static List<string> SettleTo(TestGame g, List<string> menu)
    {
        for (int i = 0; i < 2000 && Added(menu, LargePictures()).Count > 0; i++)
        {
            Thread.Sleep(5);
            g.Frames(1);
        }
        return Added(menu, LargePictures());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Weak(TestGame g, string path) => new(g.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}"));

    /// <summary>Every picture an open window's images show, by object path, in tree order.</summary>
    private static List<string> Pictures(GameObject window) =>
        window.Descendants().Where(d => d.activeInHierarchy && d.GetComponent<Image>()?.sprite is not null)
            .Select(d => $"{d.name}={d.GetComponent<Image>()!.sprite!.name}:{d.GetComponent<Image>()!.sprite!.texture.width}").ToList();

    private static GameObject OpenCustomise(TestGame g)
    {
        if (g.Find("Skip") is { activeInHierarchy: true }) g.TapAndSettle("Skip");
        g.Tap("btnCustomize-1");
        g.Advance(3);
        Assert.Equal("CustomizeShopPopup", g.TopWindow);
        return g.Find("UICanvas/CustomizeShopPopup")!;
    }

    [Fact]
    public void Windows_visited_and_closed_leave_neither_their_trees_nor_their_large_pictures()
    {
        Collect();
        var earlier = LargePictures();                                                  // what earlier games of this process left
        using var g = ResultScreenRoadTests.Consented();
        g.Advance(2);
        Collect();
        var menu = LargePictures();
        // of the shop's catalogue only the first preview, by which the catalogue tells a new start of the engine
        Assert.True(Added(earlier, menu).Count(n => n.StartsWith("theme")) <= 1, string.Join(", ", Added(earlier, menu)));

        g.Tap("btnCoin");
        g.Advance(3);
        var coinShop = Weak(g, "UICanvas/" + g.TopWindow);
        g.PressBack();
        g.Advance(2);
        g.Tap("btnClassic");
        g.Advance(6);
        var play = Weak(g, "UICanvas/Gameplay");
        Assert.NotEmpty(Added(menu, LargePictures()));                                  // the level's pictures
        g.TypeAnswer();
        g.Advance(12);
        var result = Weak(g, "UICanvas/LevelCompletedPopup");
        g.PressBack();
        g.Advance(3);
        Assert.Equal("MainMenu", g.TopWindow);
        var customise = WeakCustomise(g);
        Assert.Contains(Added(menu, LargePictures()), n => n.StartsWith("theme"));
        g.PressBack();
        g.Advance(Resources.UnloadDelay + 1);

        // given back by the game's own unload, before any collection by the test
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.Empty(SettleTo(g, menu));
        Collect();
        Assert.False(coinShop.IsAlive, "the coin shop's tree is still referenced");
        Assert.False(play.IsAlive, "the game screen's tree is still referenced");
        Assert.False(result.IsAlive, "the result screen's tree is still referenced");
        Assert.False(customise.IsAlive, "the customise shop's tree is still referenced");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakCustomise(TestGame g) => new(OpenCustomise(g));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<string> CustomisePictures(TestGame g) => Pictures(OpenCustomise(g));

    [Fact]
    public void A_reopened_window_shows_the_same_pictures_again()
    {
        using var g = ResultScreenRoadTests.Consented();
        g.Advance(2);
        Collect();
        var menu = LargePictures();
        var first = CustomisePictures(g);
        Assert.Contains(first, p => p.Contains("theme"));
        g.PressBack();
        g.Advance(Resources.UnloadDelay + 1);
        Assert.Empty(SettleTo(g, menu));

        Assert.Equal(first, CustomisePictures(g));
        Assert.All(g.Find("UICanvas/CustomizeShopPopup")!.Descendants().Select(d => d.GetComponent<Image>()?.sprite).OfType<Sprite>(),
            s => Assert.True(s.texture.IsValid, s.name));
    }
}
