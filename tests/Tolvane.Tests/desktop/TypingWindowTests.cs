using System.Diagnostics;
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>A level played on the desktop keyboard with real X key presses (xdotool) into a shown window.</summary>
[Collection("Window")]
public sealed class TypingWindowTests
{
    [WindowFact]
    public void A_level_is_played_by_typing_with_a_backspace_on_the_way()
    {
        WindowFactAttribute.RequireDisplay();
        if (!Tool("xdotool", "version")) { Assert.Fail("xdotool is missing (./test.sh installs it)"); return; }
        TestGame.ResetStatics();
        using var host = new DesktopHost(new HostOptions { DataDir = ConsentedDataDir() });
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        var window = WindowId();
        Assert.True(window != null, "the game's window is not found by xdotool");
        Tool("xdotool", $"windowfocus --sync {window}");
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Run(host, 4.0);
        var screen = Gameplay.Instance!;
        Assert.Equal("CAT", screen.CurrentLevelAnswer);
        string Placed() => string.Concat(screen.AnswerKeyboardList.Select(b => b.IsEmpty ? "_" : b.PutLetter));

        // a wrong letter, taken back with Backspace
        Assert.True(Tool("xdotool", "key a"));
        Run(host, 0.8);
        Assert.Equal("A__", Placed());
        PngPixels.Capture(host, "typing-a-letter.png");
        Assert.True(Tool("xdotool", "key BackSpace"));
        Run(host, 0.8);
        Assert.Equal("___", Placed());
        // the answer typed quickly: keys 30 ms apart, each waits for the short lock of the tap before it
        Assert.True(Tool("xdotool", "key --delay 30 c a t"));
        Run(host, 1.0);
        PngPixels.Capture(host, "typing-answer-typed.png");
        Run(host, 4.0);
        Assert.Equal("LevelCompletedPopup", StackManager.Instance.PeekScreenName());
    }

    private static string? WindowId()
    {
        var psi = new ProcessStartInfo("xdotool", $"search --onlyvisible --pid {Environment.ProcessId} --name Tolvane") { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        return lines.LastOrDefault();
    }

    private static bool Tool(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit(10000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
