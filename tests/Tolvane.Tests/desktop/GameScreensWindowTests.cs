/*
 * Takes the game from the main menu through settings, two more popups, a level and its result in
 * one hidden window, checking a picture at each stop. StackManager opens or closes a screen, Run
 * lets the host go on for a while, Capture takes the picture, and Pixels tells where an object
 * lies in it. The stops depend on each other: the screen stack carries over, so a popup left open
 * would cover the next stop. Checks use sampled colours, dark-pixel counts and colour variety
 * instead of exact images.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The game's main windows drawn in a hidden window, saved to artifacts/screens and checked for their look.</summary>
[Collection("Window")]
public sealed class GameScreensWindowTests
{
    [WindowFact]
    public void Menu_settings_a_level_and_its_result_are_drawn()
    {
        WindowFactAttribute.RequireDisplay();
        // The screens are reached through static instances, which outlive a test, so they are
        // cleared before a new host starts.
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        using var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true);
        Tolvane.Tests.Support.TestGame.MarkTutorialsDone();
        // The first scene has to be chosen before Start, which goes by it.
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);

        // the main menu: paper background, a level caption and mode buttons
        Assert.Equal("MainMenu", StackManager.Instance.PeekScreenName());
        var menu = PngPixels.Capture(host, "main-menu.png");
        // Samples 6 pixels from the left edge at half height, beside the buttons. Either of two
        // paper colours is accepted, each within a tolerance of 14.
        Assert.True(menu.Near(6, menu.Height / 2, Palette.Background, 14) || menu.Near(6, menu.Height / 2, Color.Hex("#F4EEE0"), 14), "menu background " + menu.Describe(6, menu.Height / 2));
        Assert.True(Ink(menu) > 3000, "the menu has text and buttons");

        // settings over the menu: a light panel in the middle over a dimmed menu
        StackManager.Instance.SpawnUIScreen("SettingsPopup", false, true);
        Run(host, 1.0);
        var settings = PngPixels.Capture(host, "settings.png");
        var panel = Pixels("SettingsPopup/MainContent");
        // Samples 8 pixels inside the panel's left edge, where its plain colour shows beside the
        // rows in the middle.
        Assert.True(settings.Near(panel.x + 8, panel.center.Y, Palette.Panel, 16), "settings panel " + settings.Describe(panel.x + 8, panel.center.Y));
        // The corner lies outside the panel; if it still matched the menu's paper colour, nothing
        // would have dimmed it.
        Assert.False(settings.Near(4, 4, Palette.Background, 14), "the menu is dimmed behind the popup");
        // Opens on top of SettingsPopup, which stays on the stack. The next back press closes this
        // message and uncovers the settings again.
        StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        Run(host, 1.0);
        var message = PngPixels.Capture(host, "connection-lost.png");
        Assert.True(Ink(message) > 1500, "the message has its texts");
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 1.0);
        StackManager.Instance.SpawnUIScreen("SelectLanguage", false, true);
        Run(host, 1.0);
        var languages = PngPixels.Capture(host, "select-language.png");
        Assert.True(Ink(languages) > 2000, "the language list is drawn");
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 1.0);
        // The second back press in a row: the first closed SelectLanguage, this one closes
        // SettingsPopup, so the level opens from the menu.
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 1.0);

        // a level: four pictures, answer boxes and letters
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Run(host, 4.0);
        var screen = Gameplay.Instance!;
        var level = PngPixels.Capture(host, "level.png");
        for (int i = 1; i <= 4; i++)
        {
            var card = Pixels($"Gameplay/MainContent/PictureContainer/Picture{i}");
            // More than 20 different colours tell a loaded picture from a plain card, which has a
            // handful of shades.
            Assert.True(Distinct(level, card) > 20, $"picture {i} is drawn");
        }

        StackManager.Instance.SpawnUIScreen("PausePopup", false, true);
        Run(host, 1.0);
        var pause = PngPixels.Capture(host, "pause.png");
        var pausePanel = Pixels("PausePopup/MainContent");
        Assert.True(pause.Near(pausePanel.x + 8, pausePanel.center.Y, Palette.Panel, 16), "pause panel " + pause.Describe(pausePanel.x + 8, pausePanel.center.Y));
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 1.0);

        // solve it: tap the answer's letters
        foreach (var ch in screen.CurrentLevelAnswer)
        {
            // Looked up afresh for each letter and among visible keys, so a letter that occurs
            // twice in the answer is not sent to a key that has gone.
            var key = screen.KeyboardDataList.First(k => k.IsVisible && k.Letter == ch.ToString());
            var r = Pixels(key.BoxClone!.Find("Box")!);
            // A tap needs two steps, pressed and then released at the same point; the short run
            // after it lets the game take the letter.
            host.Step(new InputFrame { PointerPosition = r.center, PointerPressed = true, PointerHeld = true });
            host.Step(new InputFrame { PointerPosition = r.center, PointerReleased = true });
            Run(host, 0.2);
        }
        // The result screen follows the last letter by itself, so the test waits for it without
        // further input.
        Run(host, 6.0);
        Assert.Equal("LevelCompletedPopup", StackManager.Instance.PeekScreenName());
        var result = PngPixels.Capture(host, "level-complete.png");
        Assert.True(Ink(result) > 3000, "the result screen has text and buttons");
    }

    /// <summary>Dark pixels in the whole picture (text, outlines, buttons).</summary>
    private static int Ink(PngPixels p) => p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);

}
