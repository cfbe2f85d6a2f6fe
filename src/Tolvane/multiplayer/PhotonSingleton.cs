using Tolvane.Engine;

namespace Tolvane.Multiplayer;

/// <summary>
/// Persistent singleton base of the match components: survives scene changes and names its object after the
/// component type; a second copy destroys its own object.
/// </summary>
public abstract class PhotonSingleton<T> : MonoBehaviour where T : PhotonSingleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (EngineObject.IsAlive(instance)) return instance!;
            instance = EngineObject.FindObjectOfType<T>();
            if (EngineObject.IsAlive(instance)) return instance!;
            var go = new GameObject(typeof(T).Name);
            World.Current.Add(go);
            instance = go.AddComponent<T>();
            return instance;
        }
    }

    public static bool HasInstance => EngineObject.IsAlive(instance);

    protected override void Awake()
    {
        EngineObject.DontDestroyOnLoad(gameObject);
        gameObject.name = typeof(T).Name;
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this)) { EngineObject.Destroy(gameObject); return; }
        instance = (T)this;
    }

    internal static void ResetForTests() => instance = null;
}
