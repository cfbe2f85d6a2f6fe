using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Each time shown: hides its object after <see cref="delayForDisable"/> seconds.</summary>
public sealed class DisableObject : MonoBehaviour
{
    public float delayForDisable;

    protected override void OnEnable() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(delayForDisable);
        gameObject.SetActive(false);
    }
}
