using Tolvane.Engine.UI;

namespace Tolvane.Engine;

/// <summary>
/// The loaded objects and the frame loop:
/// input, Update, routines, timed calls, tweens, LateUpdate, layout, draw, end-of-frame routines, deferred destroys.
/// </summary>
public sealed class World
{
    private static World? current;
    /// <summary>The running world; one per host.</summary>
    public static World Current => current ??= new World();

    internal readonly List<GameObject> roots = new();
    private readonly HashSet<GameObject> persistent = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<(EngineObject obj, float at)> pendingDestroy = new();
    private readonly List<EngineObject> dueDestroy = new();
    internal readonly Invoker Invoker = new();
    internal readonly List<Coroutine> Routines = new();
    public EventSystem Events { get; } = new();
    public Tweening.TweenRunner Tweens { get; } = new();
    public string ActiveSceneName { get; internal set; } = "";
    /// <summary>Raised after a scene's objects are created.</summary>
    public event Action<string>? SceneLoaded;
    /// <summary>Raised once a frame after the world's Update step (for hosts and drivers).</summary>
    public event Action? AfterFrame;

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    /// <summary>Makes a new world current; every object of the old one is destroyed first (so nothing outlives a restart).</summary>
    internal static void Reset(World w)
    {
        if (current != null && current != w)
        {
            var old = current;
            foreach (var root in old.roots.ToArray()) old.DestroyNow(root);
        }
        current = w;
    }

    /// <summary>Queues work for the main loop (safe from any thread); it runs at the start of the next frame.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Adds a root object to the world (runs Awake/OnEnable of its tree).</summary>
    public GameObject Add(GameObject go)
    {
        if (go.inWorld && go.parentObj == null) return go;
        go.SetParent(null);
        if (!roots.Contains(go)) roots.Add(go);
        SetInWorld(go, true);
        ActivateTree(go);
        return go;
    }

    private static void SetInWorld(GameObject go, bool value)
    {
        go.inWorld = value;
        foreach (var c in go.children) SetInWorld(c, value);
    }

    internal void MarkPersistent(GameObject go)
    {
        while (go.parentObj != null) go = go.parentObj;
        if (!go.inWorld) Add(go);
        persistent.Add(go);
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(GameObject go, Component c)
    {
        if (c is Behaviour b && go.activeInHierarchy) Wake(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.owner == null || !b.owner.activeInHierarchy) return;
        if (b.enabled) Wake(b);
        else Disable(b);
    }

    internal void OnActiveChanged(GameObject go, bool wasActive)
    {
        if (go.parentObj != null) go.inWorld = go.parentObj.inWorld;
        SetInWorld(go, go.parentObj?.inWorld ?? go.inWorld);
        bool now = go.activeInHierarchy;
        if (now == wasActive) return;
        if (now) ActivateTree(go);
        else DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        go.awakened = true;
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && !b.destroyed) Wake(b);
        foreach (var child in go.children.ToArray())
            if (child.activeSelf) ActivateTree(child);
    }

    private void DeactivateTree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b) Disable(b);
        foreach (var child in go.children.ToArray())
            if (child.activeSelf) DeactivateTree(child);
    }

    private void Wake(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            Safe(b, "Awake", b.Awake);
            if (b.destroyed || b.owner == null || !b.owner.activeInHierarchy) return;
        }
        if (b.enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            Safe(b, "OnEnable", b.OnEnable);
            if (!b.started && !pendingStart.Contains(b)) pendingStart.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        b.StopAllCoroutines();
        Safe(b, "OnDisable", b.OnDisable);
    }

    private static void Safe(Behaviour b, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Failed(b, what, e); }
    }

    private static void Failed(Behaviour b, string what, Exception e) => Log.Error($"{what} of {b.GetType().Name} on {b.name} failed: {e}");

    // ---- destroy ----

    internal void ScheduleDestroy(EngineObject o, float delay)
    {
        pendingDestroy.Add((o, Time.time + delay));
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.destroyed) return;
        if (o is GameObject go)
        {
            foreach (var child in go.children.ToArray()) DestroyNow(child);
            if (go.activeInHierarchy) DeactivateTree(go);
            foreach (var c in go.components.ToArray()) DestroyComponent(c);
            go.destroyed = true;
            if (go.parentObj != null) go.parentObj.children.Remove(go);
            else roots.Remove(go);
            persistent.Remove(go);
            go.parentObj = null;
            go.inWorld = false;
        }
        else if (o is Component c)
        {
            if (c is RectTransform) return;
            DestroyComponent(c);
            c.owner?.RemoveComponent(c);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            Invoker.CancelAllOf(b);
            Tweens.KillTarget(b);
            if (b.awoken) Safe(b, "OnDestroy", b.OnDestroy);
        }
        if (c.owner != null) Tweens.KillTarget(c.owner);
        c.destroyed = true;
    }

    // ---- queries ----

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var root in roots.ToArray())
        {
            if (root.destroyed || (!includeInactive && !root.activeSelf)) continue;
            foreach (var found in root.GetComponentsInChildren<T>(includeInactive))
                if (includeInactive || found is not Behaviour bh || bh.enabled) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : Component =>
        roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>()).ToList();

    /// <summary>Finds an object by a path from a root ("MainMenu/SafeArea/btnPlay"); the first segment names a root.</summary>
    public GameObject? Find(string path)
    {
        // the first name, then the rest of the path under it (no strings made: screens look objects up every frame)
        var rest = path.AsSpan().TrimStart('/');
        int cut = rest.IndexOf('/');
        var first = cut < 0 ? rest : rest[..cut];
        rest = cut < 0 ? default : rest[(cut + 1)..];
        if (first.IsEmpty) return null;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.destroyed) continue;
            if (first.SequenceEqual(root.name)) return root.Find(rest);
        }
        // also search under each root (windows usually live under a canvas root)
        for (int i = 0; i < roots.Count; i++)
            if (FirstActiveNamed(roots[i], first) is { } d) return d.Find(rest);
        return null;
    }

    /// <summary>Depth first, in drawing order: the first active descendant with the name.</summary>
    private static GameObject? FirstActiveNamed(GameObject under, ReadOnlySpan<char> name)
    {
        var children = under.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.destroyed && name.SequenceEqual(c.name) && c.activeInHierarchy) return c;
            if (FirstActiveNamed(c, name) is { } d) return d;
        }
        return null;
    }

    // ---- scenes ----

    /// <summary>Destroys every root that is not marked to survive, then builds the named scene.</summary>
    internal void SwitchScene(string name, Action build)
    {
        foreach (var root in roots.ToArray())
            if (!persistent.Contains(root)) DestroyNow(root);
        ActiveSceneName = name;
        build();
        SceneLoaded?.Invoke(name);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of game logic (everything except drawing).</summary>
    public void Tick(float unscaledDelta, InputFrame input)
    {
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        Time.deltaTime = unscaledDelta * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.frameCount++;
        // rectangles stay cached from frame to frame: every change of geometry, parent, component or screen size marks them

        while (posted.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Error($"Posted work failed: {e}"); }
        }

        if (pendingStart.Count > 0)
        foreach (var b in pendingStart.ToArray())
        {
            pendingStart.Remove(b);
            if (b.destroyed || b.started || !b.isActiveAndEnabled) { if (!b.started && !b.destroyed && b.enabledCalled) pendingStart.Add(b); continue; }
            b.started = true;
            Safe(b, "Start", b.Start);
        }

        if (input.Aim is { } aim) input.PointerPosition = aim();
        try { Events.Process(this, input); }
        catch (Exception e) { Log.Error($"Input handling failed: {e}"); }

        var all = CollectBehaviours(frameBehaviours, Overrides.Update);
        foreach (var b in all)
            if (b.started && b.isActiveAndEnabled)
            {
                // called directly: a delegate per behaviour and frame would be garbage
                try { b.Update(); }
                catch (Exception e) { Failed(b, "Update", e); }
            }

        StepRoutines(endOfFrame: false);
        Invoker.Run();
        try { Tweens.Update(); }
        catch (Exception e) { Log.Error($"Tweens failed: {e}"); }

        foreach (var b in CollectBehaviours(frameBehaviours, Overrides.LateUpdate))
            if (b.started && b.isActiveAndEnabled)
            {
                try { b.LateUpdate(); }
                catch (Exception e) { Failed(b, "LateUpdate", e); }
            }
        frameBehaviours.Clear();

        AfterFrame?.Invoke();
    }

    /// <summary>End of the frame, after drawing: end-of-frame routines and deferred destroys.</summary>
    public void EndFrame()
    {
        StepRoutines(endOfFrame: true);
        if (pendingDestroy.Count > 0)
        {
            // the due ones are taken out first: a destroy may ask for more
            dueDestroy.Clear();
            for (int i = pendingDestroy.Count - 1; i >= 0; i--)
                if (pendingDestroy[i].at <= Time.time + 1e-5f) { dueDestroy.Add(pendingDestroy[i].obj); pendingDestroy.RemoveAt(i); }
            for (int i = dueDestroy.Count - 1; i >= 0; i--) DestroyNow(dueDestroy[i]);
            dueDestroy.Clear();
        }
        Routines.RemoveAll(r => r.Finished);
    }

    private void StepRoutines(bool endOfFrame)
    {
        // routines started while stepping are added at the end and wait for the next pass, as with a copy
        int count = Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = Routines[i];
            if (co.Finished) continue;
            if (!EngineObject.IsAlive(co.Owner) || !co.Owner.isActiveAndEnabled) { co.Finished = true; co.Owner.routines.Remove(co); continue; }
            if (co.AtEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && co.LastSteppedFrame == Time.frameCount) continue; // started this frame
            if (endOfFrame) co.ClearEndOfFrame();
            if (!co.Step()) co.Owner.routines.Remove(co);
        }
    }

    /// <summary>The frame's behaviour list, reused from frame to frame.</summary>
    private readonly List<Behaviour> frameBehaviours = new();

    [Flags]
    internal enum Overrides { None = 0, Update = 1, LateUpdate = 2 }

    /// <summary>Which frame methods a behaviour type has of its own (most widgets have none: they are not called).</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Overrides> overrides = new();

    internal static Overrides OverridesOf(Type t)
    {
        if (overrides.TryGetValue(t, out var o)) return o;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        o = Overrides.None;
        if (t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) o |= Overrides.Update;
        if (t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) o |= Overrides.LateUpdate;
        return overrides[t] = o;
    }

    private List<Behaviour> CollectBehaviours(List<Behaviour>? into = null, Overrides only = Overrides.None)
    {
        var list = into ?? new List<Behaviour>();
        list.Clear();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], list, only);
        return list;
    }

    private static void Collect(GameObject go, List<Behaviour> list, Overrides only)
    {
        if (!go.activeSelf || go.destroyed) return;
        foreach (var c in go.components)
            if (c is Behaviour b && (only == Overrides.None || (OverridesOf(b.GetType()) & only) != 0)) list.Add(b);
        foreach (var child in go.children) Collect(child, list, only);
    }

    /// <summary>Tells every behaviour that the game went to the background or came back.</summary>
    public void SendPause(bool paused)
    {
        foreach (var b in CollectBehaviours())
            if (b.isActiveAndEnabled) Safe(b, "OnApplicationPause", () => b.OnApplicationPause(paused));
    }

    public void SendFocus(bool focused)
    {
        foreach (var b in CollectBehaviours())
            if (b.isActiveAndEnabled) Safe(b, "OnApplicationFocus", () => b.OnApplicationFocus(focused));
    }
}
