using System.Numerics;
using Tolvane.Engine;
using Tolvane.Platform.Ads;

namespace Tolvane.Ads;

/// <summary>
/// Shrinks a full-window layer about its top edge into the room above the bottom strip while the banner or the
/// house-ad strip shows, so the controls laid out along the window's bottom stay above it; full size otherwise.
/// </summary>
public sealed class FitAboveBanner : MonoBehaviour
{
    protected override void LateUpdate()
    {
        var t = transform;
        float h = t.rect.height;
        float s = AboveBanner.StripShowing && h > AdOverlay.BannerHeight * 2 ? (h - AdOverlay.BannerHeight) / h : 1f;
        if (t.pivot != new Vector2(0.5f, 1)) t.pivot = new Vector2(0.5f, 1);
        if (t.localScale.X != s) t.localScale = new Vector3(s, s, 1);
    }
}
