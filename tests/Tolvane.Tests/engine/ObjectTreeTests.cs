/*
 * Covers building object trees from factory methods, finding objects and components in them, and
 * reusing objects through a pool. Popup is handed over as a method, not as a finished object, so
 * every Instantiate call builds a new tree. Each test creates its own host before it touches the
 * current world.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

public class ObjectTreeTests
{
    private sealed class Marker : MonoBehaviour
    {
        public bool Awoken;
        protected internal override void Awake() => Awoken = true;
    }

    private static GameObject Popup() =>
        new("Popup(Clone)")
        {
            Components = { new Marker() },
            Children = { new GameObject("SafeArea") { Children = { new GameObject("MainContent") } } },
        };

    [Fact]
    public void Instantiate_builds_a_fresh_copy_under_a_parent_or_as_a_root()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var a = EngineObject.Instantiate(Popup, canvas);
        var b = GameObject.Instantiate<Marker>(Popup);
        // The "(Clone)" ending of the factory's name is dropped, so paths such as the one below
        // can use the plain name.
        Assert.Equal("Popup", a.name);
        Assert.Same(canvas, a.parent);
        Assert.NotNull(World.Current.Find("Canvas/Popup/SafeArea/MainContent"));
        Assert.True(a.GetComponent<Marker>()!.Awoken);
        Assert.NotNull(b);
        // Without a parent the new object enters the world as a root.
        Assert.Contains(b!.gameObject, World.Current.Roots);
        Assert.NotSame(a, b.gameObject);

        ScreenRegistry.Register("LevelCompletedPopup", Popup);
        var c = ScreenRegistry.Instantiate("LevelCompletedPopup", canvas)!;
        // A copy made through the registry is named after its key, not after the name the factory
        // gave it.
        Assert.Equal("LevelCompletedPopup", c.name);
        Assert.Same(c, canvas.Find("LevelCompletedPopup"));
        Assert.Null(ScreenRegistry.Instantiate("NoSuchPopup", canvas));
    }

    [Fact]
    public void Finding_objects_skips_disabled_and_inactive_ones()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var off = EngineObject.Instantiate(Popup, canvas);
        off.GetComponent<Marker>()!.enabled = false;
        var hidden = EngineObject.Instantiate(Popup, canvas);
        hidden.SetActive(false);
        var on = EngineObject.Instantiate(Popup, canvas);
        // The siblings stand in the order off, hidden, on. The default search passes over the
        // disabled component and the inactive object; with includeInactive the first in order is
        // returned.
        Assert.Same(on.GetComponent<Marker>(), EngineObject.FindObjectOfType<Marker>());
        Assert.Same(off.GetComponent<Marker>(), EngineObject.FindObjectOfType<Marker>(includeInactive: true));

        on.SetAsFirstSibling();
        Assert.Equal(0, on.GetSiblingIndex());
        on.SetAsLastSibling();
        Assert.Same(on, canvas.GetChild(canvas.childCount - 1));
        // Find follows a path from the object, while FindDeep takes a bare name at any depth.
        Assert.Same(on.Find("SafeArea/MainContent"), on.FindDeep("MainContent"));
        Assert.Null(on.Find("SafeArea/Nothing"));
    }

    [Fact]
    public void Pool_reuses_despawned_objects_and_can_despawn_later()
    {
        using var host = EngineTestHost.Create();
        var pool = new ObjectPool { Root = World.Current.Add(new GameObject("ParticleSpawn")) };
        int made = 0;
        pool.Register("Sparkle", () => { made++; return new GameObject("Sparkle"); });
        var first = pool.Spawn("Sparkle")!;
        pool.Despawn(first, 0.5f);
        // At 0.4 seconds the 0.5 second delay is still running; the next 0.2 bring it to 0.6 and
        // the object is switched off and counted as free.
        host.Advance(0.4f);
        Assert.True(first.activeSelf);
        host.Advance(0.2f);
        Assert.False(first.activeSelf);
        Assert.Equal(1, pool.FreeCount("Sparkle"));
        Assert.Same(first, pool.Spawn("Sparkle"));
        // The second Spawn took the freed object, so the factory ran only once.
        Assert.Equal(1, made);
        Assert.Null(pool.Spawn("Unknown"));
    }
}
