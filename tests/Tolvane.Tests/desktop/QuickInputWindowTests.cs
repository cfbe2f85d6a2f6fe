/*
 * Sends real mouse and key events to the running game with xdotool and checks that none is lost
 * between frames. The test starts the game, opens a level and clicks three answer letters, then
 * sends a double click and eight quick Escapes. Each burst is sent before the host is stepped
 * again, and a BackCounter in the world counts what the game's own input calls report during the
 * Run that follows.
 */
using System.Diagnostics;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>Real X input (xdotool) into a shown window: presses and releases that fall between two frames all reach the game.</summary>
[Collection("Window")]
public sealed class QuickInputWindowTests
{
    /// <summary>
    /// Adds at most one of each kind per Update, so two clicks count as two only when the host
    /// spreads them over separate updates.
    /// </summary>
    private sealed class BackCounter : MonoBehaviour
    {
        public int Backs, Presses, Releases;
        protected internal override void Update()
        {
            if (Input.backKeyDown) Backs++;
            if (Input.GetMouseButtonDown()) Presses++;
            if (Input.GetMouseButtonUp()) Releases++;
        }
    }

    [WindowFact]
    public void Quick_clicks_on_letters_all_land_and_quick_escapes_all_count()
    {
        WindowFactAttribute.RequireDisplay();
        if (!Tool("xdotool", "version")) { Assert.Fail("xdotool is missing (./test.sh installs it)"); return; }
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        using var host = new DesktopHost(new HostOptions { DataDir = dir });
        Tolvane.Tests.Support.TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        // The Escape command below names no window, so its keys go to the one in focus.
        var window = FocusGameWindow();
        var counter = new BackCounter();
        World.Current.Add(new GameObject("Counter") { Components = { counter } });

        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Run(host, 4.0);
        var screen = Gameplay.Instance!;
        int visible = screen.KeyboardDataList.Count(k => k.IsVisible);
        for (int i = 0; i < 3; i++)
        {
            var ch = screen.CurrentLevelAnswer[i].ToString();
            // A used key is no longer visible, so a letter that occurs twice in the answer finds
            // another key the second time.
            var key = screen.KeyboardDataList.First(k => k.IsVisible && k.Letter == ch);
            var at = Pixels(key.BoxClone!.Find("Box")!).center;
            // press and release with nothing between them: both arrive before the next frame
            Assert.True(Tool("xdotool", $"mousemove --window {window} {(int)at.X} {(int)at.Y} mousedown 1 mouseup 1"));
            Run(host, 0.4);
        }
        Assert.Equal((3, 3), (counter.Presses, counter.Releases));
        // Counting clicks is not enough: each must also have used up one letter key.
        Assert.Equal(visible - 3, screen.KeyboardDataList.Count(k => k.IsVisible));

        // a double click is two clicks
        Tool("xdotool", $"mousemove --window {window} 5 5 click --repeat 2 --delay 1 1");
        Run(host, 0.3);
        // The totals run on from the letter clicks: 3 + 2 = 5.
        Assert.Equal((5, 5), (counter.Presses, counter.Releases));

        StackManager.Instance.SpawnUIScreen("PausePopup", false, true);
        Run(host, 1.0);
        // Drops whatever was counted so far, so that the 8 below stands for this burst alone.
        counter.Backs = 0;
        // 4 ms apart: several in one frame (the window library drops key presses within one millisecond as input-method echoes)
        Assert.True(Tool("xdotool", "key --delay 4 Escape Escape Escape Escape Escape Escape Escape Escape"));
        Run(host, 0.5);
        Assert.Equal(8, counter.Backs);
    }

    /// <summary>
    /// Turns layout units into window pixels, which xdotool needs: scale by the root canvas, then
    /// shift by the screen frame. With scale 1.5 and frame.x 20, x 100 becomes 170.
    /// </summary>
    private static Rect Pixels(GameObject go)
    {
        var r = go.transform.ScreenRect;
        var root = go;
        while (root.parent != null) root = root.parent;
        // A root without a Canvas counts as scale 1.
        float s = root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        return new Rect(r.x * s + Tolvane.Engine.UI.Screen.frame.x, r.y * s + Tolvane.Engine.UI.Screen.frame.y, r.width * s, r.height * s);
    }
}
