/*
 * Checks the order in which the engine calls lifecycle methods as objects enter the world, are
 * switched off and on, change parents or are destroyed. Small behaviours append a line to one
 * static list whenever the engine calls them. Each test drives whole frames through a test host
 * and compares the list, or the state of the objects, with what must hold at that point. The list
 * is shared, so a test that reads it clears it first, often after some setup frames, to keep only
 * the step being checked.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Static because the nested behaviours hold no reference to the test instance. xUnit runs the
    /// tests of one class one after another, so two of them do not write here at once.
    /// </summary>
    private static readonly List<string> log = new();

    private sealed class Probe : MonoBehaviour
    {
        public string Tag = "";
        /// <summary>
        /// Off by default, so only a probe that asks for it adds a line per frame; the others
        /// report just their one-time and on/off calls.
        /// </summary>
        public bool LogFrames;
        protected internal override void Awake() => log.Add(Tag + ".Awake");
        protected internal override void OnEnable() => log.Add(Tag + ".OnEnable");
        protected internal override void Start() => log.Add(Tag + ".Start");
        protected internal override void Update() { if (LogFrames) log.Add(Tag + ".Update"); }
        protected internal override void LateUpdate() { if (LogFrames) log.Add(Tag + ".LateUpdate"); }
        protected internal override void OnDisable() => log.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(Tag + ".OnDestroy");
    }

    private static GameObject Tree() =>
        new("root")
        {
            Components = { new Probe { Tag = "root" } },
            Children = { new GameObject("child") { Components = { new Probe { Tag = "child" } } } },
        };

    [Fact]
    public void Tree_wakes_on_entering_the_world_and_starts_before_its_first_update()
    {
        using var host = EngineTestHost.Create();
        log.Clear();
        var root = Tree();
        root.SetActive(true);
        root.AddComponent(new Probe { Tag = "late", LogFrames = true });
        Assert.Empty(log); // nothing runs off the world

        World.Current.Add(root);
        // Within an object, each component gets Awake then OnEnable before the next one is
        // touched, and an object's own components go before its children. So "late", though added
        // after the child existed, comes ahead of "child".
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "late.Awake", "late.OnEnable", "child.Awake", "child.OnEnable" }, log);

        log.Clear();
        host.Frames(2);
        // The three Starts all come before the first Update. The second frame adds only another
        // Update and LateUpdate pair, as Start is not repeated.
        Assert.Equal(new[] { "root.Start", "late.Start", "child.Start", "late.Update", "late.LateUpdate", "late.Update", "late.LateUpdate" }, log);

        log.Clear();
        root.SetActive(false);
        root.SetActive(true);
        host.Frame();
        // Switching off and on repeats OnDisable and OnEnable for the whole tree, but neither
        // Awake nor Start.
        Assert.Equal(new[] { "root.OnDisable", "late.OnDisable", "child.OnDisable", "root.OnEnable", "late.OnEnable", "child.OnEnable", "late.Update", "late.LateUpdate" }, log);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_wait_until_switched_on()
    {
        using var host = EngineTestHost.Create();
        log.Clear();
        var root = World.Current.Add(new GameObject("root"));
        var hidden = new GameObject("hidden") { Components = { new Probe { Tag = "hidden" } } };
        // Must come before SetParent: an active object would wake as soon as it joined the world.
        hidden.SetActive(false);
        hidden.SetParent(root);
        var off = root.AddComponent(new Probe { Tag = "off" });
        off.enabled = false; // too late to skip Awake, but nothing else runs
        host.Frame();
        // "off" has no Start here because it was disabled before its first frame, and "hidden" has
        // logged nothing at all.
        Assert.Equal(new[] { "off.Awake", "off.OnEnable", "off.OnDisable" }, log);

        log.Clear();
        hidden.SetActive(true);
        off.enabled = true;
        host.Frame();
        // Both Starts were still owed and run in this frame, after both OnEnable calls. "off" gets
        // no second Awake.
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable", "off.OnEnable", "hidden.Start", "off.Start" }, log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_the_object_is_gone()
    {
        using var host = EngineTestHost.Create();
        var root = World.Current.Add(Tree());
        var child = root.Find("child")!;
        host.Frame();
        log.Clear();

        EngineObject.Destroy(root);
        // Destroy only schedules the removal: until the frame ends the object still compares as
        // alive and is found by its path.
        Assert.True(root != null);
        Assert.NotNull(World.Current.Find("root/child"));

        host.Frame();
        // Engine objects compare equal to null once destroyed, although the C# reference still
        // points at the instance. That is why Equals can be called on it below.
        Assert.True(root == null);
        Assert.True(child == null);
        Assert.False(root);
        Assert.True(root!.Equals(null));
        Assert.Null(World.Current.Find("root"));
        // Teardown runs children first, the reverse of waking, with OnDisable before OnDestroy on
        // each object.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy" }, log);
        EngineObject.Destroy(root); // a second destroy is harmless
        host.Frame();
    }

    [Fact]
    public void Destroying_a_component_removes_it_and_delayed_destroy_counts_game_time()
    {
        using var host = EngineTestHost.Create();
        var root = World.Current.Add(Tree());
        var probe = root.GetComponent<Probe>()!;
        EngineObject.Destroy(probe);
        host.Frame();
        Assert.Null(root.GetComponent<Probe>());
        Assert.True(probe == null);
        Assert.True(root != null);

        EngineObject.Destroy(root, 1f);
        host.Advance(0.9f);
        Assert.True(root != null);
        // 0.9 + 0.2 = 1.1 seconds of game time, just past the delay of 1.
        host.Advance(0.2f);
        Assert.True(root == null);
    }

    [Fact]
    public void Reparenting_moves_objects_between_the_world_and_roots()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var panel = new GameObject("panel") { Components = { new Probe { Tag = "panel", LogFrames = true } } };
        panel.SetParent(canvas);
        host.Frame();

        panel.SetParent(null); // detached from its parent it stays in the world as a root
        Assert.Contains(panel, World.Current.Roots);
        Assert.True(panel.activeInHierarchy);
        log.Clear();
        host.Frame();
        Assert.Contains("panel.Update", log);

        var offWorld = new GameObject("template");
        log.Clear();
        panel.SetParent(offWorld);
        Assert.DoesNotContain(panel, World.Current.Roots);
        // The new parent was never added to the world, so the panel leaves it: it is disabled but
        // not destroyed.
        Assert.Equal(new[] { "panel.OnDisable" }, log);
        // The template is now the panel's parent, so putting it under the panel would close a
        // loop.
        Assert.Throws<InvalidOperationException>(() => offWorld.SetParent(panel));
    }

    /// <summary>
    /// Schedules one coroutine, one timed call and one tween from Start, so the log shows which
    /// slot of the frame each runs in.
    /// </summary>
    private sealed class FrameOrder : MonoBehaviour
    {
        protected internal override void Start()
        {
            StartCoroutine(Routine());
            Invoke(nameof(Timed), 0f);
            Tween.Value(0, 1, 0f, _ => { }).OnComplete(() => log.Add("tween"));
        }
        protected internal override void Update() => log.Add("Update");
        protected internal override void LateUpdate() => log.Add("LateUpdate");
        private void Timed() => log.Add("invoke");
        private IEnumerator Routine()
        {
            // Gives up the rest of the Start frame; the line below runs in the next frame, after
            // Update.
            yield return null;
            log.Add("routine");
        }
    }

    [Fact]
    public void One_frame_runs_update_routines_timed_calls_tweens_then_late_update()
    {
        using var host = EngineTestHost.Create();
        World.Current.Add(new GameObject("order") { Components = { new FrameOrder() } });
        host.Frame(); // Start: schedules everything
        log.Clear();
        host.Frame();
        // The zero-delay call and tween already ran in the Start frame, before the list was
        // cleared, so only the routine is left.
        Assert.Equal(new[] { "Update", "routine", "LateUpdate" }, log);
        // a second object: its Start schedules a zero-delay call and tween, which run in their slots that frame
        log.Clear();
        World.Current.Add(new GameObject("order2") { Components = { new FrameOrder() } });
        host.Frame();
        // The first object's routine has ended and the second's is still at its yield, so no
        // "routine" line appears.
        Assert.Equal(new[] { "Update", "Update", "invoke", "tween", "LateUpdate", "LateUpdate" }, log);
    }
}
