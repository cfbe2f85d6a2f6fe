/*
 * Slides a banner panel into view when StaticBannerAdsController raises its position event, which
 * is heard only while the component is enabled. The handler anchors the panel by its alignments,
 * asks Path for a start outside the edge and an end at the margin, and tweens between them. Anchor
 * and Path depend only on their arguments, so placements can be worked out without a panel.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Screens;

/// <summary>Moves the built-in banner's panel in from outside its edge, by the shape and the alignments it is shown with.</summary>
public sealed class BannerAdsPosition : MonoBehaviour
{
    public const float MoveTime = 0.6f;

    protected override void OnEnable() => StaticBannerAdsController.OnBannerPositionChange += OnBannerPositionChange;
    protected override void OnDisable() => StaticBannerAdsController.OnBannerPositionChange -= OnBannerPositionChange;

    /// <summary>The anchor and pivot point of an alignment pair.</summary>
    public static Vector2 Anchor(MyVerticalAlignment v, MyHorizontalAlignment h) => new(
        h switch { MyHorizontalAlignment.LEFT => 0, MyHorizontalAlignment.CENTER => 0.5f, _ => 1 },
        v switch { MyVerticalAlignment.TOP => 1, MyVerticalAlignment.CENTER => 0.5f, _ => 0 });

    /// <summary>Where the panel starts and where it ends (null when it is not moved).</summary>
    public static (Vector2 start, Vector2 end)? Path(MyVerticalAlignment v, MyHorizontalAlignment h, BannerAdType shape, Vector2 position)
    {
        float px = position.X, py = position.Y;
        // Margins point inward: 10 from the right edge becomes x -10, while a bottom margin keeps
        // its sign because y grows upwards.
        float x0 = h == MyHorizontalAlignment.RIGHT ? -px : px;
        float y0 = v == MyVerticalAlignment.BOTTOM ? py : -py;
        switch (shape)
        {
            case BannerAdType.SquareBanner:
                // With py 20, the top case runs from 270 to -20 and the bottom case from -270 to
                // 20.
                return v switch
                {
                    MyVerticalAlignment.TOP => (new(x0, 270), new(x0, 270 - 270 - py)),
                    MyVerticalAlignment.CENTER => (new(x0, 525), new(x0, py)),
                    _ => (new(x0, -270), new(x0, -270 + 270 + py)),
                };
            case BannerAdType.VerticalBanner:
                return h switch
                {
                    MyHorizontalAlignment.LEFT => (new(-180, y0), new(-180 + px + 180, y0)),
                    MyHorizontalAlignment.CENTER => (new(-785, y0), new(px, y0)),
                    _ => (new(180, y0), new(180 - 180 - px, y0)),
                };
            default:
                // Of the horizontal banners only top left slides in; the others give null and keep
                // their position.
                if (v == MyVerticalAlignment.TOP && h == MyHorizontalAlignment.LEFT) return (new(-180, -py), new(-180 + px + 180, -py));
                return null;
        }
    }

    public void OnBannerPositionChange(MyVerticalAlignment v, MyHorizontalAlignment h, BannerAdType shape, Vector2 position, Vector3 scale)
    {
        var t = transform;
        var anchor = Anchor(v, h);
        // Pivot and anchor are the same point, so the margin is measured to the panel's own
        // matching edge.
        t.anchorMin = t.anchorMax = t.pivot = anchor;
        if (Path(v, h, shape, position) is var (start, end))
        {
            // Stops a slide still running, which would otherwise pull the panel away from the new
            // start.
            Tween.Kill(gameObject);
            t.anchoredPosition = start;
            // square banners come in vertically, the others sideways
            if (shape == BannerAdType.SquareBanner) Tween.MoveY(gameObject, end.Y, MoveTime).SetEase(Ease.OutBack);
            else Tween.MoveX(gameObject, end.X, MoveTime).SetEase(Ease.OutBack);
        }
        t.localScale = scale;
    }
}
