using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>A letter-box look of the customise catalogue: the box sprite and the colour of letters on it.</summary>
public sealed class TileDetails : ICustomiseItem
{
    public int Id { get; set; }
    public Sprite? TileImage { get; set; }
    public ProductType productType { get; set; }
    public int Coins { get; set; }
    public Color wordColor { get; set; } = Color.black;
}
