/*
 * Implements the node of the engine's object tree: its place among parent and siblings, its own
 * active flag and its components. SetParent does the relinking and keeps parentObj, the parent's
 * children list and World.Current.roots in step, so a move should go through it. An object is a
 * child, a root of the world, or detached, and a detached tree counts as inactive. Changes of
 * parent or active flag are reported to World.Current along with the activity measured before the
 * change. Component searches walk the same lists and pass over components flagged as destroyed.
 */
using System.Collections;
using Tolvane.Engine.UI;

namespace Tolvane.Engine;

/// <summary>A node of the object tree: name, active flag, parent, ordered children (draw order) and components.</summary>
public class GameObject : EngineObject
{
    private string objName;
    private bool activeSelfFlag = true;
    /// <summary>
    /// Null both for a root of the world and for a detached object; inWorld tells the two apart.
    /// </summary>
    internal GameObject? parentObj;
    internal readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    internal bool awakened;
    internal bool inWorld;

    public override string name { get => objName; set => objName = value ?? ""; }
    public RectTransform transform { get; }
    public string tag { get; set; } = "";
    public int layer { get; set; }

    public GameObject(string name = "GameObject")
    {
        objName = name;
        transform = new RectTransform();
        // Attached directly because AddComponent refuses a RectTransform; this makes it the first
        // entry in components, and OnComponentAdded is not called for it.
        AttachComponent(transform);
    }

    public GameObject(string name, params Component[] comps) : this(name)
    {
        foreach (var c in comps) AddComponent(c);
    }

    public GameObject gameObject => this;
    public GameObject? parent => parentObj;
    public int childCount => children.Count;
    public GameObject GetChild(int i) => children[i];
    public bool activeSelf => activeSelfFlag;
    /// <summary>
    /// Climbs to the topmost object, where inWorld decides. One inactive ancestor is enough for
    /// false, even when this object's own flag is true.
    /// </summary>
    public bool activeInHierarchy => activeSelfFlag && (parentObj == null ? inWorld : parentObj.activeInHierarchy);

    /// <summary>The children in draw order; <c>Children = { a, b }</c> in an initialiser adds them.</summary>
    public ChildList Children => new(this);
    /// <summary>The components; <c>Components = { new Image() }</c> in an initialiser adds them.</summary>
    public ComponentList Components => new(this);

    /// <summary>
    /// A thin view over the owner's live list, not a copy; Add goes through SetParent, so the child
    /// leaves its former parent first.
    /// </summary>
    public sealed class ChildList : IReadOnlyList<GameObject>
    {
        private readonly GameObject owner;
        public ChildList(GameObject owner) { this.owner = owner; }
        public void Add(GameObject child) => child.SetParent(owner);
        public GameObject this[int index] => owner.children[index];
        public int Count => owner.children.Count;
        public IEnumerator<GameObject> GetEnumerator() => owner.children.GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public sealed class ComponentList : IReadOnlyList<Component>
    {
        private readonly GameObject owner;
        public ComponentList(GameObject owner) { this.owner = owner; }
        public void Add(Component c) => owner.AddComponent(c);
        public Component this[int index] => owner.components[index];
        public int Count => owner.components.Count;
        public IEnumerator<Component> GetEnumerator() => owner.components.GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // ---- tree ----

    public void SetParent(GameObject? newParent, bool worldPositionStays = false)
    {
        if (newParent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        // A cycle would make the recursion in Path and activeInHierarchy endless, so every
        // ancestor of the new parent is checked before anything is changed.
        for (var p = newParent; p != null; p = p.parentObj)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under its own child.");
        // Must be read before the links change, since activeInHierarchy depends on parentObj and
        // inWorld.
        bool wasActive = activeInHierarchy;
        if (parentObj != null) parentObj.children.Remove(this);
        else if (inWorld) World.Current.roots.Remove(this);
        parentObj = newParent;
        if (newParent != null)
        {
            // Appended last, so the object draws after its new siblings; SetSiblingIndex can move
            // it afterwards.
            newParent.children.Add(this);
            inWorld = newParent.inWorld;
        }
        else if (inWorld) World.Current.roots.Add(this); // detached in the world: it becomes a root
        transform.MarkDirty();
        World.Current.OnActiveChanged(this, wasActive);
    }

    public int GetSiblingIndex() => parentObj?.children.IndexOf(this) ?? (inWorld ? World.Current.roots.IndexOf(this) : 0);

    public void SetSiblingIndex(int index)
    {
        // Roots are ordered among themselves in the world's list; a detached object has no
        // siblings and is left alone.
        var list = parentObj?.children ?? (inWorld ? World.Current.roots : null);
        if (list == null) return;
        list.Remove(this);
        // The index counts positions after the removal, and the clamp uses the shortened list.
        // With A, B, C, moving A to 1 gives B, A, C; moving it to 9 clamps to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash path of names ("SafeArea/MainContent"); the first segment matches a direct child.</summary>
    public GameObject? Find(string path) => Find(path.AsSpan());

    /// <summary>The descendant at a path of names joined by '/' (empty names are skipped: an empty path is this object).</summary>
    public GameObject? Find(ReadOnlySpan<char> rest)
    {
        GameObject? cur = this;
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            if (part.IsEmpty) continue;
            GameObject? next = null;
            // The first live child with the name is taken and never reconsidered: if two siblings
            // are named A and only the second holds B, "A/B" gives null.
            foreach (var c in cur!.children)
                if (!c.destroyed && part.SequenceEqual(c.name)) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search for the first descendant with the name.</summary>
    public GameObject? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            // A child is tested before its own descendants, and its whole subtree before the next
            // sibling. The object the search starts from is not tested.
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string Path => parentObj == null ? name : parentObj.Path + "/" + name;

    public IEnumerable<GameObject> Descendants(bool includeSelf = false)
    {
        if (includeSelf) yield return this;
        // Iterates a snapshot, so the caller may reparent or remove children while enumerating.
        // Destroyed objects are not filtered out.
        foreach (var c in children.ToArray())
            foreach (var d in c.Descendants(true))
                yield return d;
    }

    // ---- active ----

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        bool was = activeInHierarchy;
        activeSelfFlag = value;
        World.Current.OnActiveChanged(this, was);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T c) where T : Component
    {
        if (c is RectTransform) throw new InvalidOperationException("Every object already has a RectTransform.");
        // Attached before World is told, so the component already has its owner and is in the list
        // during that call.
        AttachComponent(c);
        World.Current.OnComponentAdded(this, c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c.owner != null) throw new InvalidOperationException("A component belongs to one object.");
        c.owner = this;
        components.Add(c);
        RectTransform.Invalidate();
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        RectTransform.Invalidate();
    }

    public T? GetComponent<T>() where T : class
    {
        // With several matches the earliest attached wins. The destroyed flag is tested explicitly
        // because a comparison on the generic T is by reference and would not use EngineObject's
        // null rule.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The inWorld test keeps detached trees searchable: they are inactive throughout, and
        // would otherwise always give null.
        if (!includeInactive && !activeInHierarchy && inWorld) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            if (child.destroyed || (!includeInactive && !child.activeSelf)) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the components of a type on this active object and its active descendants to a list (no copies made).</summary>
    internal void CollectComponentsInChildren<T>(List<T> list) where T : class => CollectInChildren(list, false);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Looks at activeSelf only, so inactive ancestors above the starting object do not stop
        // the collection; an inactive object below it cuts off its whole branch.
        if (destroyed || (!includeInactive && !activeSelf)) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, so its own component wins over an ancestor's. Inactive
        // ancestors count too, but a destroyed one compares equal to null and ends the climb.
        for (var p = this; p != null; p = p.parentObj)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<Component> AllComponents => components; // a list, so that walks over it make no garbage
}
