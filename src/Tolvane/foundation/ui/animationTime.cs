using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Enables the object's animator <see cref="DelayTime"/> seconds after its first frame.</summary>
public sealed class animationTime : MonoBehaviour
{
    public float DelayTime;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(DelayTime);
        var a = GetComponent<Animator>();
        if (a != null) a.enabled = true;
    }
}
