using System.Numerics;
using Tolvane.Engine;
using Tolvane.Platform.Ads;

namespace Tolvane.Ads;

/// <summary>
/// Keeps a bottom-anchored element clear of the bottom strip: at <see cref="BaseY"/> with nothing there, raised by the
/// strip's height while the banner or the house-ad strip shows.
/// </summary>
public sealed class AboveBanner : MonoBehaviour
{
    public float BaseY;

    public AboveBanner() { }
    public AboveBanner(float baseY) => BaseY = baseY;

    public static bool StripShowing =>
        AdOverlay.Find() is { BannerShowing: true }
        || (BannerAdListener.Instance is { HouseAds: { } strip } && EngineObject.IsAlive(strip) && strip.activeInHierarchy);

    protected override void LateUpdate()
    {
        float y = BaseY + (StripShowing ? AdOverlay.BannerHeight : 0);
        var t = transform;
        if (t.anchoredPosition.Y != y) t.anchoredPosition = new Vector2(t.anchoredPosition.X, y);
    }
}
