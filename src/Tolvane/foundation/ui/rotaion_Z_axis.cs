using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Foundation;

/// <summary>Spins its object by <see cref="inRotate"/> degrees per frame of a 60 fps display (the same speed at any frame rate); optionally grows in after 1 s.</summary>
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

    /// <summary>The frame rate <see cref="inRotate"/> is given for.</summary>
    public const float ReferenceFrameRate = 60f;

    protected override void Update() => transform.localEulerZ += inRotate * Time.deltaTime * ReferenceFrameRate;
}
