using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Each time shown: after twice <see cref="Delay"/>, hands its object back to the effect pool (or destroys it).</summary>
public sealed class DestroyObject : MonoBehaviour
{
    public float Delay;
    public bool despawn = true;

    protected override void OnEnable()
    {
        StopCoroutine("DespawnObject");
        StartCoroutine(DespawnObject(), "DespawnObject");
    }

    private IEnumerator DespawnObject()
    {
        if (!EngineObject.IsAlive(gameObject)) yield break;
        yield return new WaitForSeconds(Delay);
        if (despawn)
        {
            var root = ParticleSpawner.PartiplePoolRoot;
            if (root != null) gameObject.SetParent(root.gameObject);
            var pool = ParticleSpawner.ParticlePool;
            var me = gameObject;
            // the pool's own delayed return
            if (pool != null) Engine.Tweening.Tween.DelayedCall(Delay, () => pool.Despawn(me), me);
            else EngineObject.Destroy(me, Delay);
        }
        else
        {
            yield return new WaitForSeconds(Delay);
            EngineObject.Destroy(gameObject);
        }
    }
}
