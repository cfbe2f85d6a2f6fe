using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>
/// A theme's skin: its replacement sprite per numbered slot (an empty slot shows no image), the colour of
/// theme-coloured texts and the palette the game's colours take while the theme is on.
/// Slots: 0 the screen backdrop (menu, game screen), 1 the board plate behind the answer row, 2 the top-bar strip,
/// 3 the panel of the main popups.
/// </summary>
public sealed class ThemeData
{
    public const int Backdrop = 0, Board = 1, TopBar = 2, PopupPanel = 3;
    public int Id;
    public string ThemeTitle = "";
    public Color TextColor = Color.black;
    public List<Sprite?> ThemeItemSprite = new();
    /// <summary>Palette colours by name ("Background", "Primary", ...); the built-in value where a name is missing.</summary>
    public Dictionary<string, Color> Colors = new();
}
