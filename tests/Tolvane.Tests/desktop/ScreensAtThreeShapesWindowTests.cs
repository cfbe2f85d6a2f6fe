/*
 * Walks the game through its screens in a hidden window at three sizes and saves a picture at each
 * stop. The three facts differ in size alone and share AllScreens, which opens two hosts in turn:
 * one without stored prefs for the splash and the consent, one with consent stored for the menu,
 * the popups and the game. Frames run until a screen has settled, then Shot saves and checks it.
 * The order of steps matters, because each starts from the screen stack and game state the
 * previous one left.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>
/// Every built screen drawn at a portrait, a landscape and a small window into artifacts/screens/SHAPE-NAME.png
/// (tools/contact_sheet.py --screens joins them), each checked for being drawn over the game's world, not a void.
/// </summary>
[Collection("Window")]
public sealed class ScreensAtThreeShapesWindowTests
{
    /// <summary>
    /// Open writes this as prefs.json, so the second host comes up on MainMenu instead of stopping
    /// at GDPRPopup.
    /// </summary>
    private const string Consented =
        """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }""";

    [WindowFact]
    public void Portrait() => AllScreens(540, 960);

    [WindowFact]
    public void Landscape() => AllScreens(1200, 700);

    [WindowFact]
    public void Small() => AllScreens(360, 640);

    private static void AllScreens(int width, int height)
    {
        WindowFactAttribute.RequireDisplay();
        string shape = $"{width}x{height}";

        // first launch: the splash with its progress, then the consent (two windows per shape: each new window of a
        // test process is a chance for the GL library to fail, so the shots share them)
        using (var host = Open(width, height, null, LoadingScene.SceneName))
        {
            // The splash must still be up when this ends and its progress above 0.01, so the time
            // can be neither much shorter nor much longer.
            Run(host, 1.8);
            var splash = World.Current.Find("LoadingCanvas/Splash")?.GetComponent<LoadingScene>();
            Assert.NotNull(splash);
            Assert.InRange(splash!.progressFill!.fillAmount, 0.01f, 1f);
            Assert.Matches("^[0-9]+%$", splash.progressText!.text);
            Shot(host, shape, "splash");
            RunUntil(host, () => StackManager.Instance?.PeekScreenName() == "GDPRPopup", 15);
            Run(host, 1.0);
            Shot(host, shape, "consent");
        }

        using (var host = Open(width, height, Consented, MainScene.SceneName))
        {
            Run(host, 1.2);
            Assert.Equal("MainMenu", StackManager.Instance.PeekScreenName());
            Shot(host, shape, "menu");
            foreach (var (popup, file) in new[] { ("SettingsPopup", "settings"), ("QuitGamePopup", "quit"), ("ConnectionLostPopup", "connection-lost"), ("SelectLanguage", "language") })
            {
                StackManager.Instance.SpawnUIScreen(popup, false, true);
                Run(host, 0.9);
                Assert.Equal(popup, StackManager.Instance.PeekScreenName());
                Shot(host, shape, file);
                // Going back after each popup leaves the menu on top for the next pass and for the
                // game that follows.
                StackManager.Instance.OnBackButtonPressed(true);
                Run(host, 0.7);
            }

            StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
            Run(host, 3.5);
            Shot(host, shape, "game-classic");
            StackManager.Instance.SpawnUIScreen("PausePopup", false, true);
            Run(host, 0.9);
            Shot(host, shape, "pause");
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 0.8);

            var screen = Gameplay.Instance!;
            // The answer is read from the running level, so the test does not depend on which
            // level comes up. Typing it completes the level, and the "right" shot has to be taken
            // before LevelCompletedPopup covers the board.
            TypeLetters(host, screen, screen.CurrentLevelAnswer);
            Run(host, 0.35);
            Shot(host, shape, "right");
            RunUntil(host, () => StackManager.Instance.PeekScreenName() == "LevelCompletedPopup", 8);
            Run(host, 3.0);
            Shot(host, shape, "result");
            StackManager.Instance.SpawnUIScreen("GiftBarRewardPopup", false, true);
            Run(host, 1.5);
            Shot(host, shape, "gift");

            // the next level in the other two modes, on the same game screen
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 0.8);
            // Removes whatever still lies over the game screen. The count check keeps the loop
            // from emptying the stack when Gameplay is not in it; the assert below then reports
            // that.
            while (StackManager.Instance.PeekScreenName() != "Gameplay" && StackManager.Instance.GameWindowStack.Count > 1)
            {
                StackManager.Instance.DeSpawnUIScreen(0);
                Run(host, 0.3);
            }
            Assert.Equal("Gameplay", StackManager.Instance.PeekScreenName());
            foreach (var (mode, file) in new[] { (LevelType.INTERMEDIATE, "game-intermediate"), (LevelType.EXPERT, "game-expert") })
            {
                // The mode is set before the next level is asked for, so that the level is started
                // in it.
                UserProfile.Instance.CurrentModeType = mode;
                screen.NextLevelFromLevelComplete();
                Run(host, 3.5);
                Shot(host, shape, file);
            }
            var answer = screen.CurrentLevelAnswer;
            // Builds a wrong answer of the right length from visible keys whose letters the answer
            // lacks: for CAT with the keys C, A, T, R, O, N, S it is RON. With too few such keys
            // the length check fails.
            var wrong = new string(screen.KeyboardDataList.Where(k => k.IsVisible && !answer.Contains(k.Letter)).Select(k => k.Letter[0]).Take(answer.Length).ToArray());
            Assert.Equal(answer.Length, wrong.Length);
            TypeLetters(host, screen, wrong);
            Run(host, 0.7);
            Shot(host, shape, "wrong");
        }
    }

    /// <summary>
    /// Starts the game on a fresh data folder. Statics left by an earlier host are reset first,
    /// prefs.json is written before the host is built, and FirstScene is set before
    /// GameEntry.Start. The caller disposes the host.
    /// </summary>
    private static DesktopHost Open(int width, int height, string? prefs, string scene)
    {
        TestGame.ResetStatics();
        var dir = TestPaths.TempDir();
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        var host = new DesktopHost(new HostOptions { DataDir = dir, Width = width, Height = height }, hiddenWindow: true);
        Tolvane.Tests.Support.TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = scene;
        GameEntry.Start();
        return host;
    }

    /// <summary>Saves the frame and checks it is a drawn screen over the game's world: no near-black void at the edges.</summary>
    private static void Shot(DesktopHost host, string shape, string name)
    {
        var p = PngPixels.Capture(host, $"{shape}-{name}.png");
        // Four corners, two pixels in from the edges, and the middle of the left edge: for 540x960
        // that is (2,2), (537,2), (2,957), (537,957) and (2,480).
        foreach (var (x, y) in new[] { (2, 2), (p.Width - 3, 2), (2, p.Height - 3), (p.Width - 3, p.Height - 3), (2, p.Height / 2) })
        {
            var c = p[x, y];
            Assert.True(c.r + c.g + c.b > 150, $"{shape} {name}: near-black at ({x},{y}) {p.Describe(x, y)}");
        }
        // An evenly bright frame would pass the edge check, so dark pixels, as in texts and
        // outlines, are counted as well.
        int ink = p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);
        Assert.True(ink > 300, $"{shape} {name}: nothing drawn ({ink} dark pixels)");
    }

    private static void TypeLetters(DesktopHost host, Gameplay screen, string letters)
    {
        // Keys already pressed are kept out, so a repeated letter takes a different key: BOOK
        // needs two O keys. First throws when none is left.
        var used = new HashSet<object>();
        foreach (var ch in letters)
        {
            var key = screen.KeyboardDataList.First(k => k.IsVisible && k.Letter == ch.ToString() && !used.Contains(k));
            used.Add(key);
            var r = Pixels(key.BoxClone!.Find("Box")!);
            host.Step(new InputFrame { PointerPosition = r.center, PointerPressed = true, PointerHeld = true });
            host.Step(new InputFrame { PointerPosition = r.center, PointerReleased = true });
            Run(host, 0.15);
        }
    }

    private static void RunUntil(DesktopHost host, Func<bool> done, double seconds)
    {
        // The limit is real time, not frame time. The condition is tested once more after the
        // loop, so one met on the last frame still counts.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) host.Step();
        Assert.True(done(), "timed out waiting for the screen");
    }

    /// <summary>
    /// Converts an object's rectangle to window pixels with the scale of its topmost parent's
    /// canvas, or 1 without a canvas, then adds the frame's offset: x 100 at scale 0.5 with a frame
    /// at 30 gives 80.
    /// </summary>
    private static Rect Pixels(GameObject go)
    {
        var r = go.transform.ScreenRect;
        var root = go;
        while (root.parent != null) root = root.parent;
        float s = root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        return new Rect(r.x * s + Screen.frame.x, r.y * s + Screen.frame.y, r.width * s, r.height * s);
    }
}
