using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>A theme of the customise catalogue: its preview, title, colours and the tile and fonts it brings.</summary>
public sealed class ThemeDetails : ICustomiseItem
{
    public int Id { get; set; }
    public ProductType productType { get; set; }
    public int Coins { get; set; }
    /// <summary>The preview: read from Resources when shown (by <see cref="ThemeImagePath"/>), so the catalogue keeps no picture alive.</summary>
    public Sprite? ThemeImage { get => themeImage ?? ((ThemeImagePath.Length > 0) ? Tolvane.Engine.Resources.LoadSprite(ThemeImagePath) : null); set => themeImage = value; }
    private Sprite? themeImage;
    /// <summary>Resources path of the picture (empty: none, or one set directly).</summary>
    public string ThemeImagePath { get; set; } = "";
    /// <summary>Text id of the theme's name.</summary>
    public string themeTitle { get; set; } = "";
    /// <summary>The name's colour in the shop; also the game screen's level-number colour while the theme is on.</summary>
    public Color titleColor { get; set; } = Color.white;
    public Color themeColor { get; set; } = Color.white;
    public int tileId { get; set; }
    public int fontId { get; set; }
    public int russiaFontId { get; set; }
}
