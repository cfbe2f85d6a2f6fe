using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Grows a popup body in when its window opens and shrinks it out (then removes the window) when it closes.</summary>
public sealed class ScaleGameObjectAnim : MonoBehaviour
{
    public RectTransform? currentTransform;

    protected override void Awake()
    {
        currentTransform = transform;
        transform.localScale = Vector3.Zero;
    }

    public void DoScaleUpAnim(float delay)
    {
        Tween.Kill(gameObject);
        Tween.Scale(gameObject, Vector3.One, 0.3f).SetDelay(delay).SetEase(Ease.OutBack);
        FindBackdrop()?.DoFadeInAnim();
    }

    public void DoScaleDownAnim(GameObject? objToDestroy, float delay)
    {
        Tween.Kill(gameObject);
        Tween.Scale(gameObject, new Vector3(0.3f, 0.3f, 0.3f), 0.1f).SetDelay(delay).SetEase(Ease.InSine)
            .OnComplete(() => { if (objToDestroy != null) EngineObject.Destroy(objToDestroy); });
        FindBackdrop()?.DoFadeOutAnim(0.2f);
    }

    /// <summary>The "BlackBg" beside this body: a child of its parent, else of its grandparent.</summary>
    private FadeGameObjectAnim? FindBackdrop()
    {
        var p = gameObject.parent;
        var bg = p?.Find("BlackBg") ?? p?.parent?.Find("BlackBg");
        return bg?.GetComponent<FadeGameObjectAnim>();
    }
}
