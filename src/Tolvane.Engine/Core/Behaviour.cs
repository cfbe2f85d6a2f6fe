using System.Collections;
using System.Reflection;

namespace Tolvane.Engine;

/// <summary>
/// A component with a lifecycle (Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy),
/// timed calls by method name and resumable routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken, started, enabledCalled;
    internal readonly List<Coroutine> routines = new();

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && !destroyed && owner.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>True when the game goes to the background, false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    // ---- timed calls ----

    private static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    internal Action ResolveMethod(string methodName)
    {
        var key = (GetType(), methodName);
        if (!methodCache.TryGetValue(key, out var mi))
        {
            for (var t = GetType(); t != null && mi == null; t = t.BaseType)
                mi = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methodCache[key] = mi;
        }
        if (mi == null) throw new MissingMethodException(GetType().Name, methodName);
        if (mi.ReturnType == typeof(IEnumerator))
            return () => StartCoroutine((IEnumerator)mi.Invoke(this, null)!);
        return () => mi.Invoke(this, null);
    }

    /// <summary>Calls the named method after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Invoker.Add(this, methodName, ResolveMethod(methodName), delay, -1);

    /// <summary>Calls the named method after a delay, then every period (game seconds).</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        World.Current.Invoker.Add(this, methodName, ResolveMethod(methodName), delay, MathF.Max(period, 0.0001f));

    /// <summary>Calls an action after a delay; cancel it by the given name.</summary>
    public void Invoke(string name, Action action, float delay) => World.Current.Invoker.Add(this, name, action, delay, -1);

    public void CancelInvoke(string methodName) => World.Current.Invoker.Cancel(this, methodName);
    public void CancelInvoke() => World.Current.Invoker.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Current.Invoker.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Current.Invoker.IsInvoking(this, null);

    // ---- routines ----

    public Coroutine StartCoroutine(IEnumerator routine, string? name = null)
    {
        var co = new Coroutine(this, routine, name);
        if (!isActiveAndEnabled)
        {
            Log.Warn($"Coroutine '{name ?? routine.GetType().Name}' couldn't be started because {this.name} is inactive.");
            co.Finished = true;
            return co;
        }
        routines.Add(co);
        World.Current.Routines.Add(co);
        if (!co.Step()) routines.Remove(co); // runs synchronously up to its first wait
        return co;
    }

    /// <summary>Starts the named method (returning IEnumerator) as a routine; it can be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var mi = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                 ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartCoroutine((IEnumerator)mi.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.Finished = true;
        routines.Remove(co);
    }

    /// <summary>Stops the routine started with this iterator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        foreach (var co in routines.ToArray())
            if (ReferenceEquals(co.Root, routine)) StopCoroutine(co);
    }

    public void StopCoroutine(string name)
    {
        foreach (var co in routines.ToArray())
            if (co.Name == name) StopCoroutine(co);
    }

    public void StopAllCoroutines()
    {
        foreach (var co in routines.ToArray()) co.Finished = true;
        routines.Clear();
    }
}

/// <summary>A behaviour for game code (the usual base class of scripts).</summary>
public abstract class MonoBehaviour : Behaviour { }
