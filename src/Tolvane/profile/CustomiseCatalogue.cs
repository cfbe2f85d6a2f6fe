namespace Tolvane.Profile;

/// <summary>The customise catalogue's four lists, in catalogue order; each item's id is its position in its list.</summary>
public sealed class CustomiseCatalogue
{
    public List<CustomiseCatalogueItem> ThemeDataList = new();
    public List<CustomiseCatalogueItem> FontDataList = new();
    public List<CustomiseCatalogueItem> AvatarDataList = new();
    public List<CustomiseCatalogueItem> TileDataList = new();

    /// <summary>
    /// The catalogue this build ships: per kind one item owned and chosen from the start, then items owned but not
    /// chosen, then items sold for coins or a video. Position 0 is each kind's fallback.
    /// </summary>
    public static CustomiseCatalogue BuiltIn { get; } = new()
    {
        ThemeDataList = Items(On, Off, Coin, Coin, Video),
        FontDataList = Items(On, Off, Coin, Video),
        AvatarDataList = Items(On, Off, Off, Off, Coin, Coin, Video),
        TileDataList = Items(On, Off, Coin, Video),
    };

    /// <summary>True when the catalogue holds no item at all.</summary>
    public bool IsEmpty => ThemeDataList.Count + FontDataList.Count + AvatarDataList.Count + TileDataList.Count == 0;

    private const int On = CustomiseCatalogueItem.DefaultOn, Off = CustomiseCatalogueItem.DefaultOff,
        Coin = CustomiseCatalogueItem.Coin, Video = CustomiseCatalogueItem.Video;

    private static List<CustomiseCatalogueItem> Items(params int[] types) =>
        types.Select((type, id) => new CustomiseCatalogueItem(id, type)).ToList();
}
