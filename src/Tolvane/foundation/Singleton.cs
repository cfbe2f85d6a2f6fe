using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// Base of the scene managers: <see cref="Instance"/> returns the registered manager, else the first active one
/// in the loaded objects, else a new one on a hidden object. A second copy destroys its own object when created.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (EngineObject.IsAlive(instance)) return instance!;
            instance = EngineObject.FindObjectOfType<T>();
            if (EngineObject.IsAlive(instance)) return instance!;
            var go = new GameObject("[" + typeof(T).Name + "]");
            World.Current.Add(go);
            instance = go.AddComponent<T>();
            return instance;
        }
    }

    /// <summary>True when a live manager is registered (without finding or creating one).</summary>
    public static bool HasInstance => EngineObject.IsAlive(instance);

    /// <summary>Managers with their own creation step override this and skip the base's.</summary>
    protected virtual bool UsesBaseCreationStep => true;

    protected override void Awake()
    {
        if (!UsesBaseCreationStep) return;
        if (!EngineObject.IsAlive(instance)) instance = (T)this;
        else if (!ReferenceEquals(instance, this)) EngineObject.Destroy(gameObject);
    }

    /// <summary>Registers this copy (for managers with their own creation step).</summary>
    protected void Register() => instance = (T)this;

    /// <summary>Forgets the registered manager (a new world in tests).</summary>
    internal static void ResetForTests() => instance = null;
}
