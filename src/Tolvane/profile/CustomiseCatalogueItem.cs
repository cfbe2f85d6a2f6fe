using Tolvane.Engine.Rendering;

namespace Tolvane.Profile;

/// <summary>One item of the customise catalogue as the profile reads it: id, product type (0 DefaultOn, 1 DefaultOff, 2 Video, 3 Coin) and, for avatars, the picture.</summary>
public sealed class CustomiseCatalogueItem
{
    public const int DefaultOn = 0, DefaultOff = 1, Video = 2, Coin = 3;
    public int Id;
    public int productType;
    public Sprite? AvatarImage;

    public CustomiseCatalogueItem() { }
    public CustomiseCatalogueItem(int id, int productType) { Id = id; this.productType = productType; }
    public bool IsDefault => productType is DefaultOn or DefaultOff;
}
