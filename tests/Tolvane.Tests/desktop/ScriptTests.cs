/*
 * Checks the input scripts from text to effect: Script.Parse turns text into numbered commands,
 * and ScriptPlayer hands them out as input frames. Two tests only parse; the other two start the
 * Showcase scene in a headless host, one asking the player for frames at chosen times, the other
 * feeding its frames to the host until it is done.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;

namespace Tolvane.Tests.Desktop;

public sealed class ScriptTests
{
    [Fact]
    public void Commands_are_read_line_by_line_skipping_blanks_and_comments()
    {
        var cmds = Script.Parse("# opening\r\nwait 0.5\r\n\r\ntap  Showcase/Letters/btnLetterT \ntype  a b \nback\nshot out/one.png\n");
        Assert.Equal(new[]
        {
            new ScriptCommand(2, ScriptVerb.Wait, Seconds: 0.5),
            new ScriptCommand(4, ScriptVerb.Tap, "Showcase/Letters/btnLetterT"),
            new ScriptCommand(5, ScriptVerb.Type, " a b "), // typed text keeps its spaces
            new ScriptCommand(6, ScriptVerb.Back),
            new ScriptCommand(7, ScriptVerb.Shot, "out/one.png"),
        }, cmds);
    }

    [Theory]
    [InlineData("wait", "line 1: wait needs a number")]
    [InlineData("wait -2", "line 1: wait needs a number")]
    [InlineData("tap", "line 1: tap needs an object path")]
    [InlineData("# c\nback now", "line 2: back takes nothing")]
    [InlineData("type", "line 1: type needs some text")]
    [InlineData("shot a.bmp", "line 1: shot needs a file ending in .png")]
    [InlineData("wait 1\n\njump 3", "line 3: unknown command \"jump\"")]
    public void Bad_lines_are_reported_with_their_number(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Player_turns_commands_into_frames_in_order()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = TestPaths.TempDir() });
        GameEntry.FirstScene = "Showcase";
        GameEntry.Start();
        host.Frame();
        var player = new ScriptPlayer(Script.Parse("tap Showcase/btnPopup\nwait 1\ntype Hé\nback\nshot x.png\ntap Showcase/Nowhere"));
        // Value throws when the object is missing, so a wrong path stops the test here.
        var at = ScriptPlayer.Locate("Showcase/btnPopup")!.Value;

        var press = player.Next(0, out _)!;
        Assert.True(press.PointerPressed && press.PointerHeld);
        Assert.Equal(at, press.PointerPosition);
        var release = player.Next(0, out _)!;
        Assert.True(release.PointerReleased && !release.PointerHeld);
        Assert.Equal(at, release.PointerPosition);

        // The wait begins at the call that reaches it, here 0.1, and so ends at 1.1: 1.05 still
        // gives null, while 1.1 already gives the first letter.
        Assert.Null(player.Next(0.1, out _)); // waiting: the device's input runs
        Assert.Null(player.Next(1.05, out _));
        Assert.False(player.Done);
        // Text is typed one character to a frame, so two letters take two calls.
        Assert.Equal("H", player.Next(1.1, out _)!.Typed);
        Assert.Equal("é", player.Next(1.2, out _)!.Typed);
        Assert.Contains(Key.Back, player.Next(1.3, out _)!.KeysPressed);
        // A shot yields no input frame; its absolute path comes back through the out parameter.
        Assert.Null(player.Next(1.4, out var shot));
        Assert.Equal(Path.GetFullPath("x.png"), shot);
        Assert.Null(player.Next(1.5, out _)); // the missing object is logged and skipped
        Assert.True(player.Done);
        Assert.Equal(1, player.Failures);
    }

    [Fact]
    public void A_tap_from_a_script_reaches_the_button_it_names()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = TestPaths.TempDir() });
        GameEntry.FirstScene = "Showcase";
        GameEntry.Start();
        host.Frame();
        var player = new ScriptPlayer(Script.Parse("tap Showcase/Letters/btnLetterV\ntap Showcase/btnPopup\nwait 0.5"));
        double t = 0;
        // Time here is the sum of frame times, and the 5 second limit ends the loop if the player
        // gets stuck. The script's closing wait gives the popup time to reach full scale.
        while (!player.Done && t < 5)
        {
            host.Frame(player.Next(t, out _));
            t += host.FrameTime;
        }
        Assert.Equal("V", World.Current.Find("Showcase/txtAnswer")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);
        Assert.True(World.Current.Find("Showcase/Popup")!.activeSelf);
        Assert.Equal(Vector3.One, World.Current.Find("Showcase/Popup/Panel")!.transform.localScale);
    }
}
