using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Enables the object's animator <see cref="delayTimer"/> seconds after its first frame.</summary>
public sealed class AnimationTimer : MonoBehaviour
{
    public float delayTimer;
    public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(delayTimer);
        if (anim != null) anim.enabled = true;
    }
}
