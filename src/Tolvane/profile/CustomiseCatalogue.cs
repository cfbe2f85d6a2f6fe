namespace Tolvane.Profile;

/// <summary>The customise catalogue's four lists, in catalogue order (filled by the shop).</summary>
public sealed class CustomiseCatalogue
{
    public List<CustomiseCatalogueItem> ThemeDataList = new();
    public List<CustomiseCatalogueItem> FontDataList = new();
    public List<CustomiseCatalogueItem> AvatarDataList = new();
    public List<CustomiseCatalogueItem> TileDataList = new();

    /// <summary>The catalogue this build ships.</summary>
    public static CustomiseCatalogue BuiltIn { get; } = new();
}
