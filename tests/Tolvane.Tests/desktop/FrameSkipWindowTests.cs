/*
 * Drives a hidden-window DesktopHost over small hand-built scenes and checks what it draws, leaves
 * out and allocates. A test builds its host on a temp data folder first, then adds objects to
 * World.Current, steps, and reads the host's counters or the pixels of a capture. The counters
 * carry the proof: FramesRun against FramesDrawn for skipped frames, LastLeftOut for hidden
 * layers, LastPhases for garbage. The "Window" collection keeps these tests from running in
 * parallel with the other window tests in it, since they share the static World.Current and the
 * window library.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Desktop;

/// <summary>The window draws a frame only when it differs from the last one drawn, yet a capture always gets a picture.</summary>
[Collection("Window")]
public sealed class FrameSkipWindowTests
{
    [WindowFact]
    public void A_still_frame_is_not_drawn_again_but_a_change_or_a_capture_is()
    {
        // Checked before the host is built, because the constructor opens a window even when it is
        // hidden.
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        var image = new Image(Color.red);
        var root = new GameObject("Root") { Components = { new Canvas(), image } };
        root.transform.sizeDelta = new Vector2(540, 960);
        World.Current.Add(root);

        // The first step draws the new scene; the other nine find it unchanged, so ten steps run
        // and one is drawn.
        for (int i = 0; i < 10; i++) host.Step();
        Assert.Equal(10, host.FramesRun);
        Assert.Equal(1, host.FramesDrawn);

        var shot = PngPixels.Capture(host, "still-frame.png"); // drawn although nothing changed
        // The capture counts as a draw of its own, which takes the total from 1 to 2 on a still
        // scene.
        Assert.Equal(2, host.FramesDrawn);
        Assert.True(shot.Near(270, 480, Color.red), shot.Describe(270, 480));

        image.color = Color.green;
        // Two steps follow one change: the first draws the green, the second has nothing new. The
        // count goes from 2 to 3, not to 4.
        host.Step();
        host.Step();
        Assert.Equal(3, host.FramesDrawn);
        // Captured after the count is checked, because a capture draws and would raise it.
        Assert.True(PngPixels.Capture(host, "changed-frame.png").Near(270, 480, Color.green));
    }

    [WindowFact]
    public void A_full_window_opaque_picture_hides_the_layers_below_it_from_the_renderer_not_from_the_screen()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        // Makes a 4 by 4 blue picture of one alpha: 16 pixels of 4 bytes are 64 bytes, and the
        // loop moves on by a whole pixel. It goes through PNG encoding and decoding, so the alpha
        // reaches the texture as it would from a picture file.
        static Sprite Picture(byte alpha)
        {
            var rgba = new byte[4 * 4 * 4];
            for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (0, 0, 255, alpha);
            return new Sprite(Texture2D.FromBytes(PngWriter.Encode(4, 4, rgba))!);
        }
        // Gives each layer its own canvas, so sortingOrder alone stacks them, and a size of 540 by
        // 960, whose middle is the point (270, 480) sampled below.
        GameObject Layer(string name, Sprite picture, int order)
        {
            var go = new GameObject(name) { Components = { new Canvas { sortingOrder = order }, new Image { sprite = picture } } };
            go.transform.sizeDelta = new Vector2(540, 960);
            World.Current.Add(go);
            return go;
        }
        Layer("Below", Picture(255), 0);
        var glass = Layer("Glass", Picture(128), 1);
        host.Step();
        Assert.Equal(0, host.Graphics.LastLeftOut); // half-transparent: the layer below shows through

        Layer("Cover", Picture(255), 2);
        host.Step();
        // Below and Glass both lie under the opaque Cover, so at least two are left out. The bound
        // is a minimum, so further skipped items do not break the test.
        Assert.True(host.Graphics.LastLeftOut >= 2, $"{host.Graphics.LastLeftOut} left out");
        var shot = PngPixels.Capture(host, "opaque-cover.png");
        Assert.True(shot.Near(270, 480, new Color(0, 0, 1)), shot.Describe(270, 480));
        // With Glass switched off, Below is the one layer still under Cover, so the least count
        // drops from 2 to 1.
        glass.SetActive(false);
        host.Step();
        Assert.True(host.Graphics.LastLeftOut >= 1);
    }

    [WindowFact]
    public void Multisampling_follows_the_setting_and_is_off_by_itself_on_a_software_renderer()
    {
        WindowFactAttribute.RequireDisplay();
        // The block closes this host and its window before the next one opens; the later hosts are
        // scoped the same way.
        using (var auto = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true))
        {
            Assert.NotEqual("", auto.Renderer);
            // Compares with the renderer actually in use, so the case holds on a graphics card and
            // on a software renderer alike.
            Assert.Equal(!GlInfo.IsSoftware(auto.Renderer), auto.Multisampled);
        }
        var on = new HostOptions { DataDir = TestPaths.TempDir() };
        // Put into the options before the host is built, as the choice has to be known when the
        // window opens.
        on.Settings["window:msaa"] = "on";
        using (var host = new DesktopHost(on, hiddenWindow: true)) Assert.True(host.Multisampled);
        var off = new HostOptions { DataDir = TestPaths.TempDir() };
        off.Settings["window:msaa"] = "off";
        using (var host = new DesktopHost(off, hiddenWindow: true)) Assert.False(host.Multisampled);
    }

    [WindowFact]
    public void Frames_drawn_again_unchanged_make_no_garbage_with_radial_fills_ellipses_and_text()
    {
        WindowFactAttribute.RequireDisplay();
        var options = new HostOptions { DataDir = TestPaths.TempDir() };
        // Without this the unchanged frames would be skipped, and there would be no drawing work
        // to measure.
        options.Settings["window:redraw"] = "always";
        using var host = new DesktopHost(options, hiddenWindow: true);
        var root = new GameObject("Root") { Components = { new Canvas(), new Image(Color.gray) } };
        root.transform.sizeDelta = new Vector2(540, 960);
        World.Current.Add(root);
        // Hangs each part under root, so it draws on root's canvas and needs no World.Add of its
        // own.
        void Add(string name, Vector2 size, Vector2 at, Component part)
        {
            var go = new GameObject(name) { Components = { part } };
            go.SetParent(root);
            go.transform.Place(new(0.5f, 0.5f), size, at);
        }
        Add("ring", new(200, 200), new(0, 200), new Image(Color.green) { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.7f, shape = ShapeKind.Circle });
        Add("pie", new(200, 120), new(0, 0), new Image(Color.red) { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.3f });
        Add("oval", new(240, 100), new(0, -200), new Image(Color.yellow) { shape = ShapeKind.Circle });
        Add("label", new(400, 60), new(0, -350), new Text("Four pictures", 30)
        {
            bold = true,
            font = new Font("Body", Path.Combine(Application.resourcesPath, Tolvane.Foundation.GameArt.BodyFontPath + ".ttf")),
        });

        // Ten steps run before the sum starts, so memory taken while the first frames are built
        // does not count.
        for (int i = 0; i < 10; i++) host.Step();
        int drawn = host.FramesDrawn;
        long bytes = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // LastPhases describes the latest step, so its bytes are added up after each one.
            bytes += host.LastPhases.BuildBytes + host.LastPhases.DrawBytes;
        }
        // Proves that all 30 measured steps drew; a zero sum over skipped frames would say
        // nothing.
        Assert.Equal(drawn + 30, host.FramesDrawn);
        Assert.Equal(0, bytes);
    }
}
