using Tolvane.Engine.UI;

namespace Tolvane.Shop;

/// <summary>A tile's cell: the box sprite with a sample letter in the tile's word colour.</summary>
public sealed class S_TileItem : CustomiseCell
{
    public Image tileImage = null!;
    public Text wordText = null!;
    public override CustomiseKind Kind => CustomiseKind.Tile;
    public TileDetails? data => Item as TileDetails;

    protected override void ShowPicture(ICustomiseItem item)
    {
        var t = (TileDetails)item;
        tileImage.sprite = t.TileImage;
        wordText.color = t.wordColor;
    }
}
