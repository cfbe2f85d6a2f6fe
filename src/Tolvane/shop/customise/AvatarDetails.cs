using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>An avatar of the customise catalogue; avatar 0 stands for the player's own picture.</summary>
public sealed class AvatarDetails : ICustomiseItem
{
    public int Id { get; set; }
    public Sprite? AvatarImage { get; set; }
    public ProductType productType { get; set; }
    public int Coins { get; set; }
}
