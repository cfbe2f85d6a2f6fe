using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Holds the shared effect pool ("ParticleSpawn") and its root; the game screen spawns its effects from it by name.</summary>
public sealed class ParticleSpawner : MonoBehaviour
{
    public static ObjectPool? ParticlePool;
    public static RectTransform? PartiplePoolRoot;
    /// <summary>The pool named "ParticleSpawn", shared by the whole game.</summary>
    public static readonly ObjectPool SharedPool = new();

    protected override void Awake() => PartiplePoolRoot = transform;

    protected override void Start()
    {
        SharedPool.Root = gameObject;
        ParticlePool = SharedPool;
    }
}
