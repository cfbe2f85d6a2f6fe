using System.Reflection;
using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// The register of every seam (a hook or service member through which one part reaches another). A hook class
/// is watched whole: each public static delegate or interface member is a seam. A seam counts as set when it holds
/// a value other than null and other than its own fallback (the value a hook class starts with so that the part
/// runs alone in tests). The composition root fills them all and asks <see cref="RequireAllSet"/> at start.
/// </summary>
public static class Seams
{
    private sealed class Entry(string name, Func<object?> read, Action<object?>? write)
    {
        public string Name { get; } = name;
        public Func<object?> Read { get; } = read;
        public Action<object?>? Write { get; } = write;
    }

    private static readonly List<Entry> entries = new();
    private static readonly HashSet<string> watched = new();
    private static readonly ConditionalWeakTable<object, object> fallbacks = new();
    private static readonly object marker = new();

    /// <summary>Marks a hook's starting value as a fallback: usable by a part run alone, but not wired.</summary>
    public static T Fallback<T>(T value) where T : class
    {
        fallbacks.AddOrUpdate(value, marker);
        return value;
    }

    /// <summary>True when the value is null or a fallback.</summary>
    public static bool IsUnset(object? value) => value == null || fallbacks.TryGetValue(value, out _);

    /// <summary>Watches every public static delegate or interface field and property of a hook class.</summary>
    public static void WatchClass(Type hooks)
    {
        if (!watched.Add("class:" + hooks.FullName)) return;
        foreach (var f in hooks.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (IsSeamType(f.FieldType) && !f.IsLiteral && !f.IsInitOnly)
                entries.Add(new Entry(hooks.Name + "." + f.Name, () => f.GetValue(null), v => f.SetValue(null, v)));
        foreach (var p in hooks.GetProperties(BindingFlags.Public | BindingFlags.Static))
            if (IsSeamType(p.PropertyType) && p.GetMethod != null && p.GetIndexParameters().Length == 0)
                entries.Add(new Entry(hooks.Name + "." + p.Name, () => p.GetValue(null),
                    p.SetMethod is { IsPublic: true } ? v => p.SetValue(null, v) : null));
    }

    /// <summary>
    /// Watches the public delegate and interface fields of a hooks object reached through <paramref name="holder"/>;
    /// <paramref name="listeners"/> names fields that only carry subscribers and need no wiring.
    /// </summary>
    public static void WatchObject(string name, Func<object> holder, params string[] listeners)
    {
        if (!watched.Add("object:" + name)) return;
        foreach (var f in holder().GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (IsSeamType(f.FieldType) && !f.IsInitOnly && !listeners.Contains(f.Name))
                entries.Add(new Entry(name + "." + f.Name, () => f.GetValue(holder()), v => f.SetValue(holder(), v)));
    }

    /// <summary>Watches one seam held elsewhere (a service property of a screen class, for one).</summary>
    public static void WatchOne(string name, Func<object?> read, Action<object?>? write = null)
    {
        if (watched.Add("one:" + name)) entries.Add(new Entry(name, read, write));
    }

    /// <summary>Names of the watched seams that hold nothing or only their fallback.</summary>
    public static IReadOnlyList<string> Unset() => entries.Where(e => IsUnset(e.Read())).Select(e => e.Name).ToList();

    /// <summary>Names of every watched seam.</summary>
    public static IReadOnlyList<string> Names => entries.Select(e => e.Name).ToList();

    /// <summary>Writes one error line for each unset seam; true when every seam is set.</summary>
    public static bool RequireAllSet()
    {
        var unset = Unset();
        foreach (var name in unset) Log.Error("Seams : " + name + " is not wired");
        return unset.Count == 0;
    }

    /// <summary>
    /// Empties every writable seam until the returned handle is disposed, which puts the old values back; a test
    /// then runs the shipped wiring and sees exactly what it fills.
    /// </summary>
    public static IDisposable EmptiedForTest()
    {
        var saved = entries.Where(e => e.Write != null).Select(e => (e, v: e.Read())).ToList();
        foreach (var (e, _) in saved)
            try { e.Write!(null); } catch (TargetInvocationException) { }
        return new Restore(saved);
    }

    private sealed class Restore(List<(Entry e, object? v)> saved) : IDisposable
    {
        public void Dispose()
        {
            foreach (var (e, v) in saved) e.Write!(v);
        }
    }

    private static bool IsSeamType(Type t) => typeof(Delegate).IsAssignableFrom(t) || t.IsInterface;
}
