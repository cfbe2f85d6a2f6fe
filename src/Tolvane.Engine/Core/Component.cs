/*
 * Gives every component a link to its GameObject and forwards lookups to it, so code in a
 * component can search from its own object. The link is null until the component is attached, and
 * until then gameObject and the members built on it throw.
 */
namespace Tolvane.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public UI.RectTransform transform => gameObject.transform;
    public UI.RectTransform rectTransform => gameObject.transform;
    /// <summary>
    /// Falls back to the type name instead of throwing, so log messages work without an owner.
    /// </summary>
    public override string name { get => owner?.name ?? GetType().Name; set { if (owner != null) owner.name = value; } }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
}
