using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>A letter font of the customise catalogue.</summary>
public sealed class FontDetails : ICustomiseItem
{
    public int Id { get; set; }
    public Font? fontFile { get; set; }
    public ProductType productType { get; set; }
    public int Coins { get; set; }
    /// <summary>The font has Cyrillic letters: the only kind listed while the game is in Russian.</summary>
    public bool IsRussiaFont { get; set; }
}
