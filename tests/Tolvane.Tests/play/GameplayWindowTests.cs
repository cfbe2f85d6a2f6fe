/*
 * Draws the built-in level 1 in a hidden desktop window and samples the captured pixels at points
 * worked out from the live objects. The statics are reset and the services set before the host is
 * created, and the screen is spawned only after a few steps have given the tables time to load.
 * Pixels converts an object's canvas rectangle to window pixels with the scale from RootScale, so
 * the sample points follow the window's size.
 */
using Brambleworks.Controllers;
using Tolvane.Content;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Play;

/// <summary>The game screen drawn in a hidden window with the built-in level 1.</summary>
[Collection("Window")]
public sealed class GameplayWindowTests
{
    [WindowFact]
    public void Level_one_is_drawn_with_its_pictures_answer_row_and_keyboard()
    {
        WindowFactAttribute.RequireDisplay();
        Gameplay.ResetStatics();
        Gameplay.Services = new LiveGameplayServices();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        Tolvane.Tests.Support.TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = Tolvane.Foundation.MainScene.SceneName;
        GameEntry.Start();
        Gameplay.Register();
        _ = CsvDataReader.Instance;
        for (int i = 0; i < 3; i++) host.Step();
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        // Steps by the clock and not by a frame count, so the opening gets the same 3.5 seconds
        // however fast frames are drawn.
        var until = DateTime.UtcNow.AddSeconds(3.5);
        while (DateTime.UtcNow < until) host.Step();

        var shot = PngPixels.Capture(host, "gameplay.png");

        var top = Pixels("Gameplay/NormalGamePlay/TopPanel");
        Assert.True(shot.Near(top.center.X, top.yMax + 4, BoardPalette.Background), "background " + shot.Describe(top.center.X, top.yMax + 4));
        for (int i = 1; i <= 4; i++)
        {
            var card = Pixels($"Gameplay/MainContent/PictureContainer/Picture{i}");
            Assert.True(shot.Near(card.x + 6, card.center.Y, BoardPalette.Panel, 12), $"picture {i} frame " + shot.Describe(card.x + 6, card.center.Y));
        }
        var screen = Gameplay.Instance!;
        var cell = screen.AnswerKeyboardList[0].BoxClone!;
        var c = Pixels(cell);
        Assert.True(shot.Near(c.center.X, c.y + 3, BoardPalette.AnswerCell, 12), "answer cell " + shot.Describe(c.center.X, c.y + 3));
        var key = Pixels(screen.KeyboardDataList[0].BoxClone!.Find("Box")!);
        Assert.True(shot.Near(key.x + 8, key.center.Y, BoardPalette.Key, 12), "key " + shot.Describe(key.x + 8, key.center.Y));
        // A blank key would pass the colour check above, so dark pixels are counted as proof that
        // its letter was drawn.
        int ink = shot.Count(key, p => p.r < 90 && p.g < 110 && p.b < 140);
        Assert.True(ink > 40, $"key letter has {ink} dark pixels");
    }

    private static Rect Pixels(string path) => Pixels(World.Current.Find(path) ?? throw new InvalidOperationException($"no {path}"));

    private static Rect Pixels(GameObject go)
    {
        // Scale comes before the frame's offset: with scale 2 and frame.x 10, an x of 50 becomes
        // 110, while a width of 20 becomes 40 with no offset.
        var r = go.transform.ScreenRect;
        float s = go.GetComponentInParent<Canvas>() is { } _ ? RootScale(go) : 1f;
        return new Rect(r.x * s + Tolvane.Engine.UI.Screen.frame.x, r.y * s + Tolvane.Engine.UI.Screen.frame.y, r.width * s, r.height * s);
    }

    /// <summary>
    /// Climbs to the topmost parent and uses the canvas there, so a nested canvas's own factor
    /// doesn't count; a root without a canvas gives 1.
    /// </summary>
    private static float RootScale(GameObject go)
    {
        var root = go;
        while (root.parent != null) root = root.parent;
        return root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
    }
}
