using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>A frame like the last one builds its draw list without garbage, handing on the last frame's commands;
/// a change makes a new command for what changed only, and the list just compared against stays as it was; things
/// that move every frame reuse the commands two frames old without touching the last frame's.</summary>
public class DrawListReuseTests
{
    private static readonly Color Blue = new(0, 0, 1);

    private static (HeadlessHost host, Image moving) StillScene(int width = 540, int height = 960)
    {
        var host = EngineTestHost.Create(width, height);
        var canvas = EngineTestHost.AddCanvas();
        void Add(GameObject parent, string name, Vector2 at, params Component[] parts)
        {
            var go = new GameObject(name);
            foreach (var p in parts) go.AddComponent(p);
            go.SetParent(parent);
            go.transform.Place(new(0.5f, 0.5f), new(120, 80), at);
        }
        var viewport = new GameObject("viewport") { Components = { new Image(Color.gray), new Mask() } };
        viewport.SetParent(canvas);
        viewport.transform.Place(new(0.5f, 0.5f), new(400, 400));
        var moving = new Image(Color.red) { shape = ShapeKind.RoundedRectangle };
        Add(viewport, "box", new(0, 100), moving);
        Add(viewport, "ring", new(0, 0), new Image(Color.green) { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.4f, shape = ShapeKind.Circle });
        Add(canvas, "label", new(0, -300), new Text("Four pictures", 30));
        return (host, moving);
    }

    [Fact]
    public void Still_frames_build_their_list_without_garbage_from_the_last_frames_commands()
    {
        var (host, _) = StillScene();
        using var _h = host;
        host.Frames(5);
        var before = host.LastDrawList.ToList();
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            Assert.Equal(0, host.LastPhases.BuildBytes);
        }
        Assert.True(before.Count >= 5, $"{before.Count} commands");
        Assert.Equal(before.Count, host.LastDrawList.Count);
        for (int i = 0; i < before.Count; i++) Assert.Same(before[i], host.LastDrawList[i]);
    }

    [Fact]
    public void A_change_makes_a_new_command_for_what_changed_and_leaves_the_last_list_as_it_was()
    {
        var (host, moving) = StillScene();
        using var _h = host;
        host.Frames(5);
        var last = host.LastDrawList;
        var lastCopy = last.ToList();
        moving.color = Blue;
        host.Frame();
        var now = host.LastDrawList;
        Assert.NotSame(last, now);
        Assert.Equal(lastCopy, last); // the list the host compares against is not filled again one frame on
        var changed = Enumerable.Range(0, now.Count).Where(i => !ReferenceEquals(now[i], lastCopy[i])).ToList();
        Assert.Single(changed);
        Assert.Equal(Blue, ((ShapeCommand)now[changed[0]]).Color);

        // two frames on the older list is filled again, with the same commands as the frame before it
        host.Frame();
        Assert.Same(last, host.LastDrawList);
        Assert.Equal(now, host.LastDrawList);
        Assert.Contains(host.LastDrawList, c => c is ShapeCommand { Color: var col } && col == Blue);
    }

    [Fact]
    public void Moving_things_reuse_older_commands_without_garbage_and_leave_the_last_list_as_it_was()
    {
        // at the canvas's own size: a capture of its tree makes the same commands as the frame
        var (host, moving) = StillScene(640, 1136);
        using var _h = host;
        var canvas = moving.gameObject.transform.parent!.parent!.gameObject;
        // shown every other frame, drawn before the particles: its command comes back from the older list
        var blink = new GameObject("blink") { Components = { new Image(Color.green) } };
        blink.SetParent(canvas);
        blink.transform.Place(new(0.5f, 0.5f), new(50, 50), new(-200, 0));
        var sparks = new GameObject("sparks") { Components = { new ParticleEmitter { burstCount = 30, lifetime = 10, gravity = 50 } } };
        sparks.SetParent(canvas);
        sparks.transform.Place(new(0.5f, 0.5f), new(10, 10));
        var counter = new Text("0", 30);
        var label = new GameObject("counter") { Components = { counter } };
        label.SetParent(canvas);
        label.transform.Place(new(0.5f, 0.5f), new(200, 60), new(0, 300));
        // drawn after everything that moves: a still shape the older list holds too
        var footer = new GameObject("footer") { Components = { new Image(Color.gray) } };
        footer.SetParent(canvas);
        footer.transform.Place(new(0.5f, 0.5f), new(300, 40), new(0, -400));
        string[] counts = Enumerable.Range(0, 100).Select(i => (i * 7).ToString()).ToArray();
        for (int i = 0; i < 60; i++)
        {
            var last = host.LastDrawList;
            var lastValues = last.Select(c => c with { }).ToList();
            moving.transform.anchoredPosition = new Vector2(i * 3 % 200 - 100, 100);
            moving.color = new Color(1, i % 10 / 10f, 0);
            // the counter changes in the first frames only: text layout is not what is measured here
            if (i < 40) counter.text = counts[i];
            // while it blinks, one particle more every other frame
            if (i < 40) blink.SetActive(i % 2 == 0);
            if (i < 40 && i % 2 == 0) sparks.GetComponent<ParticleEmitter>()!.Emit(1);
            // a capture of the tree between frames puts the same commands in a list of its own
            if (i % 3 == 0) UIRenderer.BuildSubtree(canvas);
            host.Frame();
            var now = host.LastDrawList;
            Assert.NotSame(last, now);
            Assert.Equal(lastValues, last); // the list the host compares and draws against did not change
            Assert.Contains(now, c => c is ShapeCommand { Color: var col } && col == moving.color);
            Assert.Contains(now, c => c is TextCommand { Text: var t } && t == counts[Math.Min(i, 39)]);
            Assert.Equal(blink.activeSelf, now.Any(c => c is ShapeCommand { Color: var g } && g == Color.green));
            Assert.Equal(now.Count, now.Distinct(ReferenceEqualityComparer.Instance).Count());
            // moving shapes and particles alone make no garbage
            if (i >= 42) Assert.Equal(0, host.LastPhases.BuildBytes);
        }
        Assert.Equal(50, sparks.GetComponent<ParticleEmitter>()!.particleCount);
    }
}
