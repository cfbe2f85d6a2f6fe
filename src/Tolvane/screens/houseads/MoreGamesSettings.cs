/*
 * Shows a centred row of icons for up to five built-in titles and remembers which one was tapped.
 * Build assembles the objects and hands the component its title, underline and icon container,
 * which OnEnable and Fill rely on. Enabling picks the heading colours and, while the list is
 * empty, fills it from SpotAdController. A tap stores the selection first and then spawns a popup
 * chosen by whether there is a connection. The static Instance lets other code reach that
 * selection.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Screens;

/// <summary>One title of the our-games panel.</summary>
public sealed class MoreAppsDetails
{
    public string appName = "", googleUrl = "";
    public Texture2D? Banner;
}

/// <summary>
/// The our-games panel of the settings popup: the built-in titles' icons; a tap asks in "RedirectHouseAdPopup"
/// before the title's store page opens with this game's code.
/// </summary>
public sealed class MoreGamesSettings : MonoBehaviour
{
    public const string OwnCode = "TOLVANE";
    public static MoreGamesSettings? Instance { get; private set; }
    public List<MoreAppsDetails> lst_MoreappsData = new();
    public MoreAppsDetails? currentSelectedData;
    public GameObject Content = null!;
    public Text Title = null!;
    public Image Underline = null!;
    public Color blue = Palette.Primary;
    /// <summary>The underline's two looks: beside a blue title, and under a white one.</summary>
    public Color blue_line = Palette.Secondary, white_line = Palette.TextLight;

    protected override void Awake()
    {
        // A live earlier panel keeps the slot and the newcomer destroys itself; a dead one left in
        // Instance does not block the newcomer.
        if (EngineObject.IsAlive(Instance) && Instance != this) { Destroy(this); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only for its owner, so destroying a duplicate leaves the surviving panel
        // reachable.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        // The top screen is read at each enable, so the heading colours follow whichever screen is
        // on top at that moment, not when the panel was built.
        var top = StackManager.Instance.PeekScreenName();
        bool white = top is "LevelFailedPopup" or "RescueTimePopup";
        Title.color = white ? Palette.TextLight : blue;
        Underline.color = white ? white_line : blue_line;
        if (lst_MoreappsData.Count == 0) Fill();
    }

    private void Fill()
    {
        // Without a controller the list stays empty, so the next enable tries again.
        if (SpotAdController.instance is not { } spot) return;
        var rows = spot.SpotAdDataList_Local.Take(5).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var icon = spot.LoadSpotAdIcon_Resource(row.IconName);
            lst_MoreappsData.Add(new MoreAppsDetails { appName = row.GameName ?? "", googleUrl = row.PackageName ?? "", Banner = icon });
            var name = row.GameName ?? "";
            var go = new GameObject(row.GameId ?? "") { Components = { new RawImage { texture = icon }, new Button { Pressed = () => OnGameIconClick(name) } } };
            // Icons are spread evenly around the middle, 96 apart: five titles give x = -192, -96,
            // 0, 96, 192, and two give -48, 48.
            go.transform.Place(new Vector2(0.5f, 0), new Vector2(84, 84), new Vector2((i - (rows.Count - 1) / 2f) * 96, 8), new Vector2(0.5f, 0));
            Content.Children.Add(go);
        }
    }

    public void OnGameIconClick(string AppName)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        // Titles are matched by name, so the first of two equal names wins, and an unknown name
        // keeps the earlier selection.
        currentSelectedData = lst_MoreappsData.FirstOrDefault(d => d.appName == AppName) ?? currentSelectedData;
        StackManager.Instance.SpawnUIScreen(UserProfile.Instance.isInternetAvailable() ? "RedirectHouseAdPopup" : "ConnectionLostPopup", false, true);
    }

    /// <summary>The selection's store page with this game's code, without asking (no screen uses it).</summary>
    public void OpenClickedBannerURL()
    {
        if (currentSelectedData != null) Platform.StoreLinks.Open(Platform.StoreLinks.MarketLink(currentSelectedData.googleUrl, OwnCode));
    }

    /// <summary>A settings row: the "Our games" title over a row of icons.</summary>
    public static GameObject Build()
    {
        var row = UIFactory.Panel("MoreGamesSettings", Palette.Background, 22);
        var m = row.AddComponent<MoreGamesSettings>();
        var title = UIFactory.Label("txt_ourgames", "txt_ourgames", 28, Palette.Primary, bold: true);
        title.transform.Place(new Vector2(0.5f, 1), new Vector2(400, 40), new Vector2(0, -4), new Vector2(0.5f, 1));
        var line = new GameObject("img_name_underline") { Components = { new Image(Palette.Secondary) } };
        line.transform.Place(new Vector2(0.5f, 0), new Vector2(120, 3), new Vector2(0, -2), new Vector2(0.5f, 0));
        title.Children.Add(line);
        row.Children.Add(title);
        var content = new GameObject("Content");
        row.Children.Add(content);
        content.transform.Stretch();
        // These three references start as null and must be set before OnEnable runs, which uses
        // them unchecked.
        m.Content = content;
        m.Title = title.GetComponent<Text>()!;
        m.Underline = line.GetComponent<Image>()!;
        return row;
    }
}
