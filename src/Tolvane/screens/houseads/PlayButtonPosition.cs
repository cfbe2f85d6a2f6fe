/*
 * Restyles and places the play button it sits on each time StaticBannerAdsController raises its
 * static OnButtonPositionChange event. It listens only while enabled, so an event raised while it
 * is disabled passes it by. The handler works in a fixed order: sprite and size first, then
 * anchors and centre, which need that size, then the font and effects of the child named "Text".
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Screens;

/// <summary>Gives the built-in banner's play button a title's picture, text style and place on a banner of one shape.</summary>
public sealed class PlayButtonPosition : MonoBehaviour
{
    protected override void OnEnable() => StaticBannerAdsController.OnButtonPositionChange += OnButtonPositionChange;
    protected override void OnDisable() => StaticBannerAdsController.OnButtonPositionChange -= OnButtonPositionChange;

    /// <summary>The button's centre for its size and an alignment with its margin.</summary>
    public static Vector2 Position(Vector2 size, MyVerticalAlignment v, MyHorizontalAlignment h, Vector2 margin) => new(
        h switch { MyHorizontalAlignment.LEFT => size.X / 2 + margin.X, MyHorizontalAlignment.CENTER => margin.X, _ => -(size.X / 2 + margin.X) },
        v switch { MyVerticalAlignment.TOP => -(size.Y / 2 + margin.Y), MyVerticalAlignment.CENTER => margin.Y, _ => size.Y / 2 + margin.Y });

    public void OnButtonPositionChange(BannerAdDetails title, BannerAdType shape)
    {
        var style = title.buttonProperties;
        if (GetComponent<Image>() is { } image)
        {
            image.sprite = style.spriteImages;
            image.SetNativeSize();
        }
        var align = style.Alignment(shape);
        var t = transform;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.anchorMin = t.anchorMax = BannerAdsPosition.Anchor(align.verticalAlignment, align.horizontalAlignment);
        // Reads the size set by SetNativeSize above. For a 150 x 46 button, CENTER/RIGHT with
        // margin (12, 0) gives (-87, 0): half the width plus the margin, inwards from the right
        // edge.
        t.anchoredPosition = Position(t.sizeDelta, align.verticalAlignment, align.horizontalAlignment, align.position);

        var label = gameObject.Find("Text");
        if (label == null) return;
        if (label.GetComponent<Text>() is { } text)
        {
            text.font = style.fontType;
            text.fontSize = style.fontSize;
            text.color = style.fontColor;
            // Best-fit text may grow up to this limit, so it has to follow the title's font size.
            text.resizeTextMaxSize = style.fontSize;
        }
        // the outline is a shadow too: switch both off by type before switching on the ones asked for
        var outline = label.GetComponent<TextOutline>();
        // TextOutline derives from TextShadow, so without the filter the outline could be taken
        // for the plain shadow.
        var shadow = label.GetComponents<TextShadow>().FirstOrDefault(s => s is not TextOutline);
        if (outline != null) outline.enabled = false;
        if (shadow != null) shadow.enabled = false;
        if (style.HasStrock && outline != null)
        {
            outline.enabled = true;
            outline.effectColor = style.strockColor;
            outline.effectDistance = style.strockSize;
        }
        if (style.HasShadow && shadow != null)
        {
            shadow.enabled = true;
            shadow.effectColor = style.shadowColor;
            shadow.effectDistance = style.shadowSize;
        }
    }
}
