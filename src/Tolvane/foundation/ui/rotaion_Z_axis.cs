using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Foundation;

/// <summary>Spins its object by <see cref="inRotate"/> degrees a frame; optionally grows in after 1 s.</summary>
public sealed class rotaion_Z_axis : MonoBehaviour
{
    public float inRotate;
    public bool doScale;

    protected override void Start() => StartCoroutine(GrowIn());

    private IEnumerator GrowIn()
    {
        yield return new WaitForSeconds(1f);
        if (doScale) Tween.Scale(gameObject, Vector3.One, 0.5f).SetEase(Ease.InBack);
    }

    protected override void Update() => transform.localEulerZ += inRotate;
}
