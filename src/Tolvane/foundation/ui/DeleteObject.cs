using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Destroys its object <see cref="Delay"/> seconds after its first frame.</summary>
public sealed class DeleteObject : MonoBehaviour
{
    public float Delay;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(Delay);
        EngineObject.Destroy(gameObject);
    }
}
