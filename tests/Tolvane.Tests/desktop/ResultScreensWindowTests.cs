/*
 * Starts the game anew in a hidden window for each shape, wins one Russian level by feeding
 * pointer input to the host, and saves a shot at each stage. The order in DrawAt matters: language
 * and level are set before the menu is shown again, the level is solved letter by letter, and the
 * result, gift and settings windows follow. Only the result shot has its pixels checked.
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
/// The menu, a long-answer level, its result screen, the three-gift popup and the settings, drawn in Russian at three
/// window shapes and saved to artifacts/screens (names end in the shape).
/// </summary>
[Collection("Window")]
public sealed class ResultScreensWindowTests
{
    [WindowFact]
    public void Long_texts_and_long_answers_are_drawn_at_three_window_shapes()
    {
        WindowFactAttribute.RequireDisplay();
        // Two tall shapes of the same 9:16 proportion but different size, and one wider than high.
        foreach (var (w, h) in new[] { (540, 960), (1200, 700), (360, 640) })
            DrawAt(w, h);
    }

    private static void DrawAt(int w, int h)
    {
        // The game keeps state in statics, so each shape must clear what the one before it left.
        TestGame.ResetStatics();
        var dir = TestPaths.TempDir();
        // Written before the host is given the folder, so that these settings are there when the
        // game starts.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, "GDPRPopupNewFlow": { "t": "i", "v": "1" }, "CustomizeHelpDone": { "t": "i", "v": "1" } }""");
        using var host = new DesktopHost(new HostOptions { DataDir = dir, Width = w, Height = h }, hiddenWindow: true);
        Tolvane.Tests.Support.TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        // timeScale is static too: the finally block sets it back to 1, or later tests would run
        // at triple speed.
        Time.timeScale = 3;
        try
        {
            Run(host, 0.5);
            LocaleManager.Instance!.ChangeLocale("Russian");
            // level 46: the longest Russian answer; the next level (47) brings the gift bar past its first gift
            UserProfile.Instance.SetLastUnlockedLevel(46);
            UserProfile.Instance.SetDisplaLevelNumber(46);
            UserProfile.Instance.LastUnlockLevel = UserProfile.Instance.DisplayLastUnlockLevel = 46;
            var menu = Tolvane.Screens.MainMenu.Instance!.gameObject;
            // The menu was already up when language and level changed, so it is switched off and
            // on before its shot.
            menu.SetActive(false);
            menu.SetActive(true);
            Run(host, 1.5);
            Shot(host, "ru-menu", w, h);

            Tolvane.Screens.MainMenu.Instance!.OnClassicButtonPressed();
            Run(host, 2.5);
            var screen = Gameplay.Instance!;
            // Proves that both the language and the level took effect; the loop below types
            // whatever answer it finds and would not notice.
            Assert.Equal("ИНСТРУМЕНТЫ", screen.CurrentLevelAnswer);
            Shot(host, "ru-level-46", w, h);
            foreach (var ch in screen.CurrentLevelAnswer)
            {
                // Н and Т occur twice in this answer. Taking the first key still visible gives a
                // different one each time, as a used key is hidden.
                var key = screen.KeyboardDataList.First(k => k.IsVisible && k.Letter == ch.ToString());
                var r = Pixels(key.BoxClone!.Find("Box")!);
                // Press and release go in as two separate frames, at a point in window pixels.
                host.Step(new InputFrame { PointerPosition = r.center, PointerPressed = true, PointerHeld = true });
                host.Step(new InputFrame { PointerPosition = r.center, PointerReleased = true });
                Run(host, 0.1);
            }
            Run(host, 4);
            Assert.Equal("LevelCompletedPopup", StackManager.Instance.PeekScreenName());
            var result = Shot(host, "ru-result", w, h);
            // 1000 pixels are under half a percent of even the smallest window (360 x 640 =
            // 230,400), so this catches a blank screen, not a wrong one.
            Assert.True(Ink(result) > 1000, "the result screen is drawn");

            UserProfile.Instance.LastUnlockLevel = 36; // the second gift list: three slots
            StackManager.Instance.SpawnUIScreen("GiftBarRewardPopup", false, true);
            Run(host, 2.2);
            Shot(host, "ru-gift", w, h);
            // Closes the gift popup first, so that the settings are not opened on top of it.
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 0.5);

            StackManager.Instance.SpawnUIScreen("SettingsPopup", false, true);
            Run(host, 0.7);
            Shot(host, "ru-settings", w, h);
        }
        finally
        {
            Time.timeScale = 1;
        }
    }

    private static PngPixels Shot(DesktopHost host, string name, int w, int h) => PngPixels.Capture(host, $"{name}-{w}x{h}.png");

    /// <summary>
    /// Counts dark pixels, with a higher limit for blue: (30, 40, 130) counts, a mid grey of 128
    /// does not.
    /// </summary>
    private static int Ink(PngPixels p) => p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);

    /// <summary>
    /// Scales by the canvas on the topmost parent, then adds the frame's offset, because pointer
    /// input is given in window pixels and ScreenRect is not.
    /// </summary>
    private static Rect Pixels(GameObject go)
    {
        var r = go.transform.ScreenRect;
        var root = go;
        while (root.parent != null) root = root.parent;
        float s = root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        return new Rect(r.x * s + Tolvane.Engine.UI.Screen.frame.x, r.y * s + Tolvane.Engine.UI.Screen.frame.y, r.width * s, r.height * s);
    }
}
