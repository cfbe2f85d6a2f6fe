/*
 * Draws the power screens with the desktop host in a hidden window and saves a picture of each
 * state. The test does the wiring itself: statics are reset and services set before the game
 * starts, then the level is opened and real frames are run. The states follow one another on a
 * single level, so each is closed again before the next is shown.
 */
using Brambleworks.Controllers;
using Tolvane.Content;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Platform.Speech;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Play.Powers;

/// <summary>The power bar, an armed swap, a tutorial and the listening window drawn in a hidden window.</summary>
[Collection("Window")]
public sealed class PowersWindowTests
{

    [WindowFact]
    public void The_power_bar_an_armed_swap_a_tutorial_and_the_listening_window_are_drawn()
    {
        WindowFactAttribute.RequireDisplay();
        Gameplay.ResetStatics();
        Gameplay.Services = new LiveGameplayServices();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        GameEntry.FirstScene = Tolvane.Foundation.MainScene.SceneName;
        GameEntry.Start();
        Gameplay.Register();
        // Tutorials are marked as seen before the level opens, so that the one captured below
        // comes from the explicit call and none covers the bar.
        foreach (var key in TestGame.TutorialKeys) PlayerPrefs.SetInt(key, 1);
        _ = CsvDataReader.Instance;
        for (int i = 0; i < 3; i++) host.Step();
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Run(host, 3.5);
        var gp = Gameplay.Instance!;

        var bar = PngPixels.Capture(host, "powers-bar.png");
        var hint = gp.HintPowerObject.Find("Power-Bg")!.transform.ScreenRect;
        float s = host.World.Find("Gameplay")!.GetComponentInParent<Tolvane.Engine.UI.Canvas>()?.scaleFactor ?? 1f;
        // The rectangle is in canvas units and the capture in pixels, hence the scale: with x at
        // 100 and a factor of 1.5, the sample is at 156. Six pixels in from the left edge at half
        // height reads the background of the button.
        Assert.True(bar.Near(hint.x * s + 6, hint.center.Y * s, Tolvane.Engine.Rendering.Color.Hex("#3F8EDB"), 16), "hint button " + bar.Describe(hint.x * s + 6, hint.center.Y * s));
        Assert.True(gp.SpeakButton.activeInHierarchy);

        gp.ShufflePower(gp.SwapPowerObject);
        Run(host, 1.0);
        Assert.True(gp.isShufflePower);
        PngPixels.Capture(host, "powers-swap-armed.png");
        // The swap is released and given time to fade, or its marks would show up in the tutorial
        // picture.
        gp.DeselectSwapPower();
        Run(host, 1.2);

        gp.FunctionForHintShuffleDeleteShareHelp(3, 0.1f);
        Run(host, 0.8);
        Assert.True(gp.isHelpAvailable);
        PngPixels.Capture(host, "powers-tutorial.png");
        gp.DestroyHintShuffleDeleteShareHelp();
        Run(host, 2.5);

        SpeakPowerHandler.Instance!.OnSpeakPowerUsed();
        Run(host, 0.6);
        var window = host.World.Find("Gameplay/" + TypedSpeechStandIn.WindowName);
        Assert.NotNull(window);
        // Only part of a word is entered and Enter is not pressed, so the window stays open for
        // the capture.
        window!.Find("Panel/Field")!.GetComponent<Tolvane.Engine.UI.InputField>()!.text = "app";
        Run(host, 0.3);
        PngPixels.Capture(host, "powers-listening.png");
    }
}
