/*
 * Holds two popups, each with a component for its behaviour and a static Build for its objects.
 * ChestBoxInfo reads the three gift lists from the configuration and the stored bar value each
 * time it is enabled, fills the chest panels and decides whether the claim button works. A claim
 * closes it, opens the gift reward popup and reports the chest colour the bar has reached.
 * AlreadyClaimedReward shows a fixed message and runs a static callback when it is disabled. In
 * both, the close handler goes through a local variable that is set once the frame has been built.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>"ChestBoxInfoPopup": what the three chests hold, how full the gift bar is, and a claim from the first chest on.</summary>
public sealed class ChestBoxInfo : MonoBehaviour
{
    public GameObject? claim_btn;
    public Image? barImage;
    /// <summary>
    /// The order matters: RewardGift picks from this list by position, with 0 for coins, 1 for
    /// hints and 2 for swaps.
    /// </summary>
    public string[] gift_sprites = { "coin", "hint", "swap" };
    /// <summary>
    /// The panels in the order of the three gift lists. OnEnable pairs them by index, and an empty
    /// array just leaves the panels out.
    /// </summary>
    public GameObject[] gift_reward_bg = Array.Empty<GameObject>();
    /// <summary>
    /// The bar value as read in OnEnable. The claim check and the reported colour use this copy,
    /// not the stored value at the time of the press.
    /// </summary>
    public float PreBarFillValue;
    public string[] coinValueGift1 = Array.Empty<string>(), coinValueGift2 = Array.Empty<string>(), coinValueGift3 = Array.Empty<string>();
    public int coinAmount, swappowercount, hintpowercount;

    /// <summary>The most item rows a chest panel holds.</summary>
    public const int MaxRows = 4;

    protected override void OnEnable()
    {
        var c = ResultServices.Config;
        // One item per comma, each a kind and an amount joined by an underscore, such as
        // "Coin_50,HintPower_2" for two rows.
        coinValueGift1 = c.GiftReward_Gift1.Split(',');
        coinValueGift2 = c.GiftReward_Gift2.Split(',');
        coinValueGift3 = c.GiftReward_Gift3.Split(',');
        var lists = new[] { coinValueGift1, coinValueGift2, coinValueGift3 };
        for (int i = 0; i < gift_reward_bg.Length && i < 3; i++) RewardGift(gift_reward_bg[i], lists[i]);
        // The value is stored as text, and a missing entry counts as an empty bar.
        PreBarFillValue = Constants.FloatParseHandle(PlayerPrefs.GetString("BarFillNew", "0.0"));
        if (barImage != null) barImage.fillAmount = ChestRules.Shown(PreBarFillValue);
        // The button and its caption follow the same result, so a claim that is not possible yet
        // is both disabled and half transparent.
        bool claim = ChestRules.CanClaim(PreBarFillValue);
        if (claim_btn?.GetComponent<Engine.UI.Button>() is { } b) b.interactable = claim;
        if (claim_btn?.Find("Text")?.GetComponent<Text>() is { } caption)
            caption.color = new Color(caption.color.r, caption.color.g, caption.color.b, claim ? 1f : 0.5f);
    }

    private void RewardGift(GameObject panel, string[] items)
    {
        // Panel and container heights come from the number of items through ChestRules; their
        // widths are kept.
        panel.transform.sizeDelta = new Vector2(panel.transform.sizeDelta.X, ChestRules.BgValue(items.Length));
        var container = panel.Find("Vertical_container");
        if (container == null) return;
        container.transform.sizeDelta = new Vector2(container.transform.sizeDelta.X, ChestRules.ContainerValue(items.Length));
        // Rows are made once in Build and reused. With 2 items rows 0 and 1 are shown and the
        // others hidden, and items beyond the existing rows are not displayed.
        for (int i = 0; i < container.childCount; i++) container.GetChild(i).SetActive(i < items.Length);
        for (int i = 0; i < items.Length && i < container.childCount; i++)
        {
            var row = container.GetChild(i);
            // Splits at the first underscore only: "HintPower_2" gives the kind "HintPower" and
            // the amount "2", and further underscores would stay in the amount.
            var parts = items[i].Trim().Split('_', 2);
            // An unknown kind gives -1, which leaves the row's icon and amount as they were. The
            // row itself stays visible.
            int sprite = parts[0] switch { "Coin" => 0, "HintPower" => 1, "SwapPower" => 2, _ => -1 };
            if (sprite >= 0)
            {
                ShowIcon(row.Find("icon"), gift_sprites[sprite]);
                if (parts.Length > 1) Say.Set(row.Find("reward-value-bg/Text"), parts[1]);
            }
            // The plus sign joins an item to the one below it, so the last item has none: with 3
            // items, rows 0 and 1 show it.
            row.Find("plus-text")?.SetActive(i < items.Length - 1);
        }
    }

    public void OnCloseButtonPressed() => ButtonGuard.Close(this);

    public void OnClaimButtonPressed()
    {
        // Tested here as well as on the button's interactable flag, so a call from elsewhere
        // cannot claim below the first chest.
        if (!ChestRules.CanClaim(PreBarFillValue)) return;
        ButtonGuard.Press(this, nameof(OnClaimButton), closeSound: true);
    }

    private void OnClaimButton()
    {
        // This popup is closed before the reward popup is opened. In the other order the back call
        // would meet the new popup on top of the stack.
        Say.Stack.OnBackButtonPressed(true);
        Say.Stack.SpawnUIScreen("GiftBarRewardPopup", false, true);
        // No colour means no report; the popup has been opened either way.
        if (ChestRules.Colour(PreBarFillValue) is { } colour)
            ScreenServices.Hooks.Analytics?.Invoke("gift_claim", new[] { "rewardpopup", colour });
    }

    public static GameObject Build()
    {
        // PopupFrame.Build needs the close handler before it returns the component, so the handler
        // reads this variable at the time of the press. It has to be assigned before a press can
        // come.
        ChestBoxInfo? self = null;
        var (root, p, main) = PopupFrame.Build<ChestBoxInfo>("ChestBoxInfoPopup", new Vector2(600, 940), "txt_chestInfoTitle", () => self!.OnCloseButtonPressed());
        self = p;
        var colours = new[] { Sage, Teal, Coral };
        var names = new[] { "txt_chestGreen", "txt_chestBlue", "txt_chestRed" };
        var panels = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The columns stand at x -185, 0 and 185; at 170 wide this leaves 15 between them.
            var column = Panel("chest" + i, Paper, new Vector2(0.5f, 1), new Vector2(170, 314), new Vector2((i - 1) * 185, -190), 24);
            column.transform.pivot = new Vector2(0.5f, 1);
            column.Children.Add(Label("name", names[i], "", 24, colours[i], bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(160, 40), position: new Vector2(0, 25)));
            var container = new GameObject("Vertical_container");
            container.transform.Place(new Vector2(0.5f, 1), new Vector2(160, 300), new Vector2(0, -7));
            container.transform.pivot = new Vector2(0.5f, 1);
            // All rows are made up front, 100 apart at y 0, -100, -200 and -300, each with the
            // coin icon until RewardGift sets it. RewardGift finds the parts by the names "icon",
            // "reward-value-bg/Text" and "plus-text".
            for (int r = 0; r < MaxRows; r++)
            {
                var row = new GameObject("row" + r);
                row.transform.Place(new Vector2(0.5f, 1), new Vector2(150, 100), new Vector2(0, -r * 100));
                row.Children.Add(Icon("icon", "coin", PopupFrame.Centre, 44, new Vector2(0, 20)));
                var value = Panel("reward-value-bg", Sand, PopupFrame.Centre, new Vector2(110, 40), new Vector2(0, -20), 20);
                value.Children.Add(Label("Text", null, "", 26, Ink, bold: true));
                row.Children.Add(value);
                row.Children.Add(Label("plus-text", null, "+", 26, Ink, bold: true, anchor: new Vector2(0.5f, 0), box: new Vector2(40, 30), position: new Vector2(0, -14)));
                container.Children.Add(row);
            }
            column.Children.Add(container);
            main.Children.Add(column);
            panels[i] = column;
        }
        var bar = Panel("barBg", Paper, new Vector2(0.5f, 0), new Vector2(480, 44), new Vector2(0, 260), 22);
        var fill = new GameObject("barImage") { Components = { new Image(Gold) { type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0 } } };
        fill.transform.Stretch(4, 4, 4, 4);
        bar.Children.Add(fill);
        // Each mark is anchored at its threshold as a fraction of the bar's width: 0.5 would stand
        // at 240 of 480, moved 2.5 to the left. The shift grows with the threshold, up to 5 at the
        // right end.
        foreach (var (at, colour) in new[] { (ChestRules.Green, Sage), (ChestRules.Blue, Teal), (ChestRules.Red, Coral) })
            bar.Children.Add(Panel("mark", colour, new Vector2(at, 0.5f), new Vector2(10, 56), new Vector2(-5 * at, 0), 5));
        main.Children.Add(bar);
        var claim = Button("claim_btn", "txt_claim", "", Gold, new Vector2(0.5f, 0), new Vector2(320, 84), p.OnClaimButtonPressed, new Vector2(0, 80), 32, Ink);
        main.Children.Add(claim);
        // OnEnable reaches the button, the bar and the panels only through these fields and passes
        // over those that are not set.
        p.claim_btn = claim;
        p.barImage = fill.GetComponent<Image>();
        p.gift_reward_bg = panels;
        return root;
    }
}

/// <summary>"AlreadyClaimedRewardPopup": the login reward was already given to this account.</summary>
public sealed class AlreadyClaimedReward : MonoBehaviour
{
    /// <summary>Reopens the cloud layer's sync overlay while its sync still runs.</summary>
    public static Action? CallingFacebookCoinCollectPopup { get; set; }

    /// <summary>
    /// Runs whenever the popup is disabled, however it was closed; without a registered callback
    /// nothing happens.
    /// </summary>
    protected override void OnDisable() => CallingFacebookCoinCollectPopup?.Invoke();

    public void onCloseButtonClick() => ButtonGuard.Press(this, nameof(CloseButton), closeSound: true);
    private void CloseButton() => Say.Stack.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        // Filled in after the frame is built, because the close handler is passed in before the
        // component exists.
        AlreadyClaimedReward? self = null;
        var (root, p, main) = PopupFrame.Build<AlreadyClaimedReward>("AlreadyClaimedRewardPopup", new Vector2(540, 480), "txt_alreadyClaimedTitle", () => self!.onCloseButtonClick());
        self = p;
        main.Children.Add(PopupFrame.Body("Description", "txt_alreadyClaimedDesc", "", new Vector2(460, 160), new Vector2(0, 20), 30));
        main.Children.Add(Button("btnOk", "txt_ok", "", Teal, new Vector2(0.5f, 0), new Vector2(260, 80), p.onCloseButtonClick, new Vector2(0, 60)));
        return root;
    }
}
