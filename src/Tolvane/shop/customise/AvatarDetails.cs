using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>An avatar of the customise catalogue; avatar 0 stands for the player's own picture.</summary>
public sealed class AvatarDetails : ICustomiseItem
{
    public int Id { get; set; }
    /// <summary>The avatar: read from Resources when shown (by <see cref="AvatarImagePath"/>), so the catalogue keeps no picture alive.</summary>
    public Sprite? AvatarImage { get => avatarImage ?? ((AvatarImagePath.Length > 0) ? Tolvane.Engine.Resources.LoadSprite(AvatarImagePath) : null); set => avatarImage = value; }
    private Sprite? avatarImage;
    /// <summary>Resources path of the picture (empty: none, or one set directly).</summary>
    public string AvatarImagePath { get; set; } = "";
    public ProductType productType { get; set; }
    public int Coins { get; set; }
}
