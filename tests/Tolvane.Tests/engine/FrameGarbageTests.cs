/*
 * Measures the bytes allocated by a still screen's frames, path lookups and raycasts, and checks
 * the order in which delayed destroys are carried out. The frame figures come from the host's own
 * phase counters; lookups and raycasts are measured with the runtime's counter for the current
 * thread, so they must run directly on the test's thread. Results are tallied inside the measured
 * loops and asserted afterwards, which keeps the assertions' own allocations out of the figures.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>The frame loop's own steps make no garbage on a still screen.</summary>
public class FrameGarbageTests
{
    [Fact]
    public void A_still_framed_screen_with_a_delayed_destroy_path_lookups_and_raycasts_runs_without_garbage()
    {
        // a framed window: the pointer is moved into the frame every frame
        using var host = EngineTestHost.Create(1200, 600, fitFrame: true);
        var canvas = EngineTestHost.AddCanvas();
        var panel = new GameObject("Panel") { Components = { new Image() } };
        panel.SetParent(canvas);
        var label = new GameObject("Label") { Components = { new Text("Level 12", 40) } };
        label.SetParent(panel);
        var button = new GameObject("Button") { Components = { new Image(), new Button() } };
        button.SetParent(panel);
        var doomed = new GameObject("Doomed");
        doomed.SetParent(canvas);
        // Due long after the measured frames end, so the request stays pending through all of
        // them; the last assertion confirms it never fired.
        EngineObject.Destroy(doomed, 60f);
        // Warm-up frames, so that first-time allocations are not counted.
        host.Frames(10);

        long logic = 0, end = 0, found = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            logic += host.LastPhases.TickBytes;
            end += host.LastPhases.EndBytes;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A round counts only if all seven lookups are right: stray slashes are ignored, a path
        // may start below the root, and a missing name gives null.
        for (int i = 0; i < 30; i++)
            if (canvas.Find("Panel/Label") == label && canvas.Find("/Panel//Button/") == button && canvas.Find("Panel/Missing") == null
                && World.Current.Find("Canvas/Panel/Label") == label && World.Current.Find("Panel/Button") == button && World.Current.Find("Label") == label
                && World.Current.Find("Missing/Label") == null) found++;
        long lookups = GC.GetAllocatedBytesForCurrentThread() - before;
        // what a press and a release look for under the pointer
        var centre = button.transform.ScreenRect.center * canvas.GetComponent<Canvas>()!.scaleFactor;
        Assert.Same(button, UIRenderer.RaycastTop(World.Current, centre));
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
            if (UIRenderer.RaycastTop(World.Current, centre) == button) found++;
        long raycasts = GC.GetAllocatedBytesForCurrentThread() - before;
        // 30 rounds of lookups and 30 raycasts; fewer would mean that a wrong answer was measured.
        Assert.Equal(60, found);
        Assert.Equal(0, raycasts);
        Assert.Equal(0, logic);
        Assert.Equal(0, end);
        Assert.Equal(0, lookups);
        Assert.True(EngineObject.IsAlive(doomed));
    }

    [Fact]
    public void Delayed_destroys_go_in_the_order_asked_once_due()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var order = new List<string>();
        GameObject Make(string name)
        {
            var go = new GameObject(name) { Components = { new DestroyProbe(order) } };
            go.SetParent(canvas);
            return go;
        }
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var late = Make("late");
        host.Frame();
        EngineObject.Destroy(a, 0.1f);
        EngineObject.Destroy(late, 5f);
        EngineObject.Destroy(b, 0.1f);
        // Asked for last but due first, so the order of the requests alone would give the wrong
        // result.
        EngineObject.Destroy(c, 0.05f);
        // Passes the 0.05 and 0.1 second delays in one go but stays well short of the 5 seconds of
        // "late".
        host.Advance(0.5f);
        // the earlier due first; those due together in the order they were asked for
        Assert.Equal(new[] { "c", "a", "b" }, order);
        Assert.True(EngineObject.IsAlive(late));
        host.Advance(5f);
        Assert.Equal(new[] { "c", "a", "b", "late" }, order);
    }

    /// <summary>
    /// Adds its object's name to the shared list when destroyed, so the list's order is the order
    /// of destruction.
    /// </summary>
    private sealed class DestroyProbe(List<string> order) : MonoBehaviour
    {
        protected internal override void OnDestroy() => order.Add(gameObject.name);
    }
}
