/*
 * Holds the look of a title's play button and its place on banner pictures of three shapes. It is
 * plain data with starting values; Alignment picks the placement that goes with a banner's shape.
 * The placements are separate objects, so changing one shape leaves the others as they are.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Screens;

/// <summary>Where the play button sits on a banner picture of one shape: two alignments and the margin from the anchored edges.</summary>
public abstract class BannerButtonAlignment
{
    public MyVerticalAlignment verticalAlignment = MyVerticalAlignment.BOTTOM;
    public MyHorizontalAlignment horizontalAlignment = MyHorizontalAlignment.CENTER;
    public Vector2 position;
}

/// <summary>
/// The three types add nothing to the base, so each starts at bottom centre with a zero margin.
/// </summary>
public sealed class SquareBannerButtonAlignment : BannerButtonAlignment { }
public sealed class VerticalBannerButtonAlignment : BannerButtonAlignment { }
public sealed class HorizontalBannerButtonAlignment : BannerButtonAlignment { }

/// <summary>The look and place of a title's play button.</summary>
public sealed class BannerAdButtonDetails
{
    public Sprite? spriteImages;
    public Font? fontType;
    public int fontSize = 24;
    public Color fontColor = Color.white;
    public bool HasStrock;
    public Color strockColor = Color.black;
    public Vector2 strockSize = new(1, -1);
    public bool HasShadow;
    public Color shadowColor = new(0, 0, 0, 0.5f);
    public Vector2 shadowSize = new(1, -1);
    public SquareBannerButtonAlignment squareBannerButtonAlignment = new();
    public VerticalBannerButtonAlignment verticalBannerButtonAlignment = new();
    public HorizontalBannerButtonAlignment horizontalBannerButtonAlignment = new();

    /// <summary>
    /// Shapes other than square and vertical fall to the horizontal placement. The result is the
    /// stored object itself, so a change to it changes these details.
    /// </summary>
    public BannerButtonAlignment Alignment(BannerAdType shape) => shape switch
    {
        BannerAdType.SquareBanner => squareBannerButtonAlignment,
        BannerAdType.VerticalBanner => verticalBannerButtonAlignment,
        _ => horizontalBannerButtonAlignment,
    };
}
