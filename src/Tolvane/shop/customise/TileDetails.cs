using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>A letter-box look of the customise catalogue: the box sprite and the colour of letters on it.</summary>
public sealed class TileDetails : ICustomiseItem
{
    public int Id { get; set; }
    /// <summary>The letter box: read from Resources when shown (by <see cref="TileImagePath"/>), so the catalogue keeps no picture alive.</summary>
    public Sprite? TileImage { get => tileImage ?? ((TileImagePath.Length > 0) ? Tolvane.Engine.Resources.LoadSprite(TileImagePath) : null); set => tileImage = value; }
    private Sprite? tileImage;
    /// <summary>Resources path of the picture (empty: none, or one set directly).</summary>
    public string TileImagePath { get; set; } = "";
    public ProductType productType { get; set; }
    public int Coins { get; set; }
    public Color wordColor { get; set; } = Color.black;
}
