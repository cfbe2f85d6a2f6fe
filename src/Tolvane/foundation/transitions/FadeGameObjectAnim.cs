using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Fades a window's dimming backdrop ("BlackBg") in when it opens and hides it when it closes.</summary>
public sealed class FadeGameObjectAnim : MonoBehaviour
{
    /// <summary>The drawn opacity of the backdrop, kept apart from its colour.</summary>
    private CanvasGroup Fader => gameObject.GetOrAddComponent<CanvasGroup>();

    public void DoFadeInAnim()
    {
        var g = Fader;
        Tween.Kill(g);
        g.alpha = 0;
        Tween.Alpha(g, 1, 0.3f).SetEase(Ease.Linear);
    }

    /// <summary>Hides the backdrop at once; the delay is not used.</summary>
    public void DoFadeOutAnim(float delay)
    {
        var g = Fader;
        Tween.Kill(g);
        g.alpha = 0;
    }
}
