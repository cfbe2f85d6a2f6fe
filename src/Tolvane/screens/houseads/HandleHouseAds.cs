using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

/// <summary>
/// The fixed rotating house banner: eight of the maker's titles, the next one each time the banner is shown; a tap
/// opens the title's store page with this game's code from the campaign-code table. Needs no catalogue.
/// </summary>
public sealed class HandleHouseAds : MonoBehaviour
{
    public const string ResourceName = "HandleHouseAds";
    private const string ArtFolder = "HouseAds/StaticBanner/sbh_";

    /// <summary>Slots 1 to 8: the title's store id and its picture.</summary>
    public static readonly (string storeId, string sprite)[] Rotation =
    {
        ("com.brambleworks.pebbledrift", "pebbledrift"),
        ("com.brambleworks.lanternhop", "lanternhop"),
        ("com.brambleworks.mossgarden", "mossgarden"),
        ("com.brambleworks.harbourlights", "harbourlights"),
        ("com.brambleworks.tiletide", "tiletide"),
        ("com.brambleworks.cometcount", "cometcount"),
        ("com.brambleworks.bubblebakery", "bubblebakery"),
        ("com.brambleworks.sproutpals", "sproutpals"),
    };

    /// <summary>The titles' names, slot by slot, written over their pictures (which carry no words).</summary>
    public static readonly string[] Names =
        { "Pebble Drift", "Lantern Hop", "Moss Garden", "Harbour Lights", "Tile Tide", "Comet Count", "Bubble Bakery", "Sprout Pals" };

    /// <summary>The code of the further title, for an app missing from the table.</summary>
    public const string DefaultCode = "QUILLQUEST";

    /// <summary>Store id of the promoting app to its campaign code: the eight titles, one further title and this game.</summary>
    public static readonly IReadOnlyDictionary<string, string> CampaignCodes = new Dictionary<string, string>
    {
        ["com.brambleworks.pebbledrift"] = "PEBBLEDRIFT",
        ["com.brambleworks.lanternhop"] = "LANTERNHOP",
        ["com.brambleworks.mossgarden"] = "MOSSGARDEN",
        ["com.brambleworks.harbourlights"] = "HARBOURLIGHTS",
        ["com.brambleworks.tiletide"] = "TILETIDE",
        ["com.brambleworks.cometcount"] = "COMETCOUNT",
        ["com.brambleworks.bubblebakery"] = "BUBBLEBAKERY",
        ["com.brambleworks.sproutpals"] = "SPROUTPALS",
        ["com.brambleworks.quillquest"] = DefaultCode,
        ["com.brambleworks.tolvane"] = "TOLVANE",
    };

    /// <summary>
    /// The slot shown next. Kept for the run rather than by one banner object: the popup that holds the banner is
    /// built anew each time it opens, and each showing must present the next title.
    /// </summary>
    public static int selectedAd = 1;
    /// <summary>Store id of the slot on show; none until the banner was first shown.</summary>
    public string? url;
    public RawImage bannerImage = null!;
    public Text? bannerTitle;
    private readonly Texture2D?[] sprites = new Texture2D?[8];

    public static void ResetForTests() => selectedAd = 1;

    protected override void OnEnable() => ShowNextAd();

    /// <summary>Shows the slot of <see cref="selectedAd"/> and moves it on, from 8 back to 1.</summary>
    public void ShowNextAd()
    {
        if (selectedAd is >= 1 and <= 8)
        {
            var slot = Rotation[selectedAd - 1];
            url = slot.storeId;
            bannerImage.texture = sprites[selectedAd - 1] ??= Resources.LoadTexture(ArtFolder + slot.sprite);
            if (bannerTitle != null) bannerTitle.text = Names[selectedAd - 1];
        }
        selectedAd = selectedAd + 1 > 8 ? 1 : selectedAd + 1;
    }

    public void HouseAdClicked() => ButtonGuard.Press(this, nameof(OnHouseAdsClicked));

    public void OnHouseAdsClicked() => OpenClickedBannerURL(url);

    /// <summary>The title's store page with the promoting app's code; nothing without a store id.</summary>
    public static void OpenClickedBannerURL(string? storeId)
    {
        if (string.IsNullOrEmpty(storeId)) return;
        Platform.StoreLinks.Open(Platform.StoreLinks.MarketLink(storeId, CodeFor(Application.identifier)));
    }

    public static string CodeFor(string? appId) => appId != null && CampaignCodes.TryGetValue(appId, out var code) ? code : DefaultCode;

    /// <summary>A settings row: the banner picture (3 : 1) as one button.</summary>
    public static GameObject Build(float width = 500)
    {
        var row = new GameObject(ResourceName);
        var banner = row.AddComponent<HandleHouseAds>();
        var picture = new GameObject("BannerImage") { Components = { new RawImage { raycastTarget = true }, new Button { Pressed = banner.HouseAdClicked } } };
        row.Children.Add(picture);
        picture.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, width / 3), Vector2.Zero, new Vector2(0.5f, 0.5f));
        banner.bannerImage = picture.GetComponent<RawImage>()!;
        var title = new GameObject("Title") { Components = { new Text("", 40) { color = Color.white, bold = true, resizeTextForBestFit = true, resizeTextMinSize = 18, resizeTextMaxSize = 40, raycastTarget = false } } };
        title.transform.Stretch(24, 12, 24, 12);
        picture.Children.Add(title);
        banner.bannerTitle = title.GetComponent<Text>();
        return row;
    }
}
