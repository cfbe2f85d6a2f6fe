using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>A frame like the last one builds its draw list without garbage, handing on the last frame's commands;
/// a change makes a new command for what changed only, and the list just compared against stays as it was.</summary>
public class DrawListReuseTests
{
    private static readonly Color Blue = new(0, 0, 1);

    private static (HeadlessHost host, Image moving) StillScene()
    {
        var host = EngineTestHost.Create();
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
}
