using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// Makes an element follow the customise choice named by <see cref="ThemeChangerName"/>: "Font" (its text takes the
/// chosen font), "Tile" (its image takes the chosen tile, its "Letter" the tile's word colour), "Color" (its text takes
/// the theme's text colour) or a slot number of the theme's skin (see <see cref="ThemeData"/>). Applied when shown and
/// whenever the customise shop announces a change; an empty role is never skinned.
/// </summary>
public sealed class ThemeImagesChanger : MonoBehaviour
{
    public string ThemeChangerName = "";
    public int valueID;

    public ThemeImagesChanger() { }
    public ThemeImagesChanger(string role) => ThemeChangerName = role;

    protected override void OnEnable()
    {
        CustomizeShopPopup.OnThemeChanged += OnThemeChanged;
        CustomizeShopPopup.OnFontChanged += OnFontChanged;
        CustomizeShopPopup.OnTileChanged += OnTileChanged;
        if (!string.IsNullOrEmpty(ThemeChangerName)) SetCustomiseDefaultDataOnLaunch();
    }

    protected override void OnDisable()
    {
        CustomizeShopPopup.OnThemeChanged -= OnThemeChanged;
        CustomizeShopPopup.OnFontChanged -= OnFontChanged;
        CustomizeShopPopup.OnTileChanged -= OnTileChanged;
    }

    public void SetCustomiseDefaultDataOnLaunch() => Apply();

    /// <summary>A new theme also brings a tile and a font: every role is applied again.</summary>
    public void OnThemeChanged() => Apply();

    public void OnFontChanged()
    {
        if (ThemeChangerName == "Font") Apply();
    }

    public void OnTileChanged()
    {
        if (ThemeChangerName == "Tile") Apply();
    }

    private void Apply()
    {
        if (string.IsNullOrEmpty(ThemeChangerName) || !EngineObject.IsAlive(gameObject) || !UserProfile.HasInstance) return;
        switch (ThemeChangerName)
        {
            case "Font":
                if (GetComponent<Text>() is { } text && CustomiseSelection.Font?.fontFile is { } font) text.font = font;
                break;
            case "Tile":
                var tile = CustomiseSelection.Tile;
                if (tile == null) break;
                if (GetComponent<Image>() is { } image) image.sprite = tile.TileImage;
                // letters on the board are coloured by the game screen itself
                if (gameObject.Find("Letter")?.GetComponent<Text>() is { } letter && gameObject.parent is { } p && p.parent?.name != "MiddleBoard")
                    letter.color = tile.wordColor;
                break;
            case "Color":
                if (GetComponent<Text>() is { } t && UserProfile.Instance.customiseThemeData is { } skin) t.color = skin.ThemeImageData.TextColor;
                break;
            default:
                if (int.TryParse(ThemeChangerName, NumberStyles.Integer, CultureInfo.InvariantCulture, out valueID)) ApplySlot();
                break;
        }
    }

    private void ApplySlot()
    {
        var profile = UserProfile.Instance;
        var themes = profile.customiseData.ThemeDataList;
        int p = CustomiseSelection.Selected(CustomiseKind.Theme);
        if (p < 0) return;
        var theme = themes[p];
        if (Gameplay.Instance?.LoadLevelNo is { } levelNo) levelNo.color = theme.titleColor;
        var skin = profile.customiseThemeData?.ThemeImageData;
        if (skin == null || skin.Id != theme.Id || skin.ThemeTitle != theme.themeTitle) return;
        if (GetComponent<Image>() is not { } image) return;
        if (valueID < 0 || valueID >= skin.ThemeItemSprite.Count)
        {
            Log.Warn($"Customise : {gameObject.name} asks for slot {valueID}, which the skin of theme {theme.Id} lacks; left as it is");
            return;
        }
        if (skin.ThemeItemSprite[valueID] is { } sprite)
        {
            image.sprite = sprite;
            // an earlier theme's empty slot may have turned the image off: a sprite shows again
            image.enabled = true;
        }
        else image.enabled = false;
        if (gameObject.name == "MiddleBoard" && GetComponent<LayoutGroup>() is { } grid)
            grid.padding = grid.padding with { top = BoardTopPadding(p) };
    }

    /// <summary>The board's top padding under the theme at list position <paramref name="position"/>.</summary>
    public static int BoardTopPadding(int position) => position switch { 2 => 0, 3 => -2, _ => 4 };
}
