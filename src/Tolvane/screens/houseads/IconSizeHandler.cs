using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Screens;

/// <summary>
/// Shrinks a more-games icon on screens narrower than 1.4 : 1 (portrait and near-square ones), 0.2 s after the icon
/// is shown; when its size changes the more-games screens re-page their landscape strips first.
/// </summary>
public sealed class IconSizeHandler : MonoBehaviour
{
    public const float NarrowRatio = 1.4f, NarrowScale = 0.85f;

    protected override void OnEnable() => Invoke(nameof(OnScreenSizeChangedOtherPlategorm), 0.2f);

    protected override void OnDisable() => CancelInvoke(nameof(OnScreenSizeChangedOtherPlategorm));

    private void OnScreenSizeChangedOtherPlategorm()
    {
        if (Screen.width / (float)Screen.height >= NarrowRatio) return;
        const float s = NarrowScale;
        if (transform.localScale.X != s)
        {
            if (EngineObject.IsAlive(MoreGamesMainMenu.instance)) MoreGamesMainMenu.instance!.AdjestPaggingLandScapeOriChg();
            if (EngineObject.IsAlive(MoreGamesMainMenu1.instance)) MoreGamesMainMenu1.instance!.AdjestPaggingLandScapeOriChg();
        }
        transform.localScale = new Vector3(s, s, 1);
    }
}
