namespace Tolvane.Engine;

/// <summary>Base of objects and components: a destroyed one compares equal to null.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    public abstract string name { get; set; }

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => IsAlive(o);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys at the end of the frame (after an optional delay in game seconds).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!IsAlive(o)) return;
        World.Current.ScheduleDestroy(o!, delay);
    }

    public static void DestroyImmediate(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        World.Current.DestroyNow(o!);
    }

    /// <summary>
    /// Builds a fresh object tree and puts it under a parent (or at a root of the world when there is none).
    /// Builders stand in for templates: each call makes a new copy, named as the builder named it.
    /// </summary>
    public static GameObject Instantiate(Func<GameObject> builder, GameObject? parent = null)
    {
        var go = builder();
        if (go.name.EndsWith("(Clone)", StringComparison.Ordinal)) go.name = go.name[..^"(Clone)".Length].TrimEnd();
        if (parent != null) go.SetParent(parent);
        else World.Current.Add(go);
        return go;
    }

    /// <summary>Builds a fresh copy and returns the component of type T on its root.</summary>
    public static T? Instantiate<T>(Func<GameObject> builder, GameObject? parent = null) where T : class =>
        Instantiate(builder, parent).GetComponent<T>();

    /// <summary>The first live, active component of type T in the loaded objects.</summary>
    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>(false);
    public static T? FindObjectOfType<T>(bool includeInactive) where T : Component => World.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>() where T : Component => World.Current.FindObjectsOfType<T>();

    /// <summary>Keeps a root object alive when the scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go != null) World.Current.MarkPersistent(go);
    }

    public override string ToString() => name;
}
