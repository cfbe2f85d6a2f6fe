using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Desktop;

/// <summary>The window draws a frame only when it differs from the last one drawn, yet a capture always gets a picture.</summary>
[Collection("Window")]
public sealed class FrameSkipWindowTests
{
    [WindowFact]
    public void A_still_frame_is_not_drawn_again_but_a_change_or_a_capture_is()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        var image = new Image(Color.red);
        var root = new GameObject("Root") { Components = { new Canvas(), image } };
        root.transform.sizeDelta = new Vector2(540, 960);
        World.Current.Add(root);

        for (int i = 0; i < 10; i++) host.Step();
        Assert.Equal(10, host.FramesRun);
        Assert.Equal(1, host.FramesDrawn);

        var shot = PngPixels.Capture(host, "still-frame.png"); // drawn although nothing changed
        Assert.Equal(2, host.FramesDrawn);
        Assert.True(shot.Near(270, 480, Color.red), shot.Describe(270, 480));

        image.color = Color.green;
        host.Step();
        host.Step();
        Assert.Equal(3, host.FramesDrawn);
        Assert.True(PngPixels.Capture(host, "changed-frame.png").Near(270, 480, Color.green));
    }

    [WindowFact]
    public void Multisampling_follows_the_setting_and_is_off_by_itself_on_a_software_renderer()
    {
        WindowFactAttribute.RequireDisplay();
        using (var auto = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true))
        {
            Assert.NotEqual("", auto.Renderer);
            Assert.Equal(!GlInfo.IsSoftware(auto.Renderer), auto.Multisampled);
        }
        var on = new HostOptions { DataDir = TestPaths.TempDir() };
        on.Settings["window:msaa"] = "on";
        using (var host = new DesktopHost(on, hiddenWindow: true)) Assert.True(host.Multisampled);
        var off = new HostOptions { DataDir = TestPaths.TempDir() };
        off.Settings["window:msaa"] = "off";
        using (var host = new DesktopHost(off, hiddenWindow: true)) Assert.False(host.Multisampled);
    }
}
