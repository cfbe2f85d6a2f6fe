/*
 * Pays the gift that precedes a store review and plays its reveal. Build makes the object tree and
 * wires the fields and buttons; OnEnable then shows the closed box and calls Grant, which parses
 * the configured text, credits the profile and fills the labels. The claim button pays nothing: it
 * starts the coroutine that swaps the box for the reward view. The great button leaves through the
 * screen stack. The wired fields must be set before OnEnable runs, because it uses them at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// The gift before a review ("ReviewRewardPopup"): granted when shown (once per gift, with its id in the same
/// write), revealed by the claim button.
/// </summary>
public sealed class ReviewRewardPopup : MonoBehaviour
{
    public GameObject claimButtonObj = null!, greatButtonObj = null!, enjoyRewardObj = null!, freeRewardObj = null!, rewardObj = null!, giftObj = null!, animationObj = null!;
    public Text hintValueText = null!, coinValueText = null!;
    public Image PowerOrignal = null!;
    public GameObject TotalCoin = null!;
    public string giftSoundClip = "gift_open", Claim = "reward";
    /// <summary>
    /// Indexed by the picture number from ParseReward (0 hint, 1 delete, 2 swap), so the order here
    /// and the cases there must change together.
    /// </summary>
    public static readonly string[] PowerArray = { "hint", "delete", "swap" };
    /// <summary>
    /// The parsed amounts, filled even when Granted is false, so they tell what the gift is and not
    /// what this showing paid.
    /// </summary>
    public int Coins, Hints, Deletes, Swaps;
    /// <summary>The gift was granted by this showing (false when it was granted before).</summary>
    public bool Granted { get; private set; }

    private static IMenuProfile Profile => ScreenServices.Profile;

    protected override void OnEnable()
    {
        // Puts the popup back to its unopened look, so a showing after an earlier claim does not
        // start with the rewards already visible.
        giftObj.SetActive(true);
        claimButtonObj.SetActive(true);
        freeRewardObj.SetActive(true);
        greatButtonObj.SetActive(false);
        enjoyRewardObj.SetActive(false);
        rewardObj.SetActive(false);
        animationObj.SetActive(false);
        TotalCoin.SetActive(false);
        // Paying here, and not on the claim tap, means a player who leaves without claiming still
        // has the gift.
        Grant();
    }

    /// <summary>
    /// ReviewRewardFlow.Run yields for as long as this flag is true, so it has to be cleared
    /// however the popup goes away, not just on the great button.
    /// </summary>
    protected override void OnDisable() => Profile.IsReviewRewardAvailable = false;

    /// <summary>Reads the whole reward text first: one bad count grants nothing.</summary>
    public static (int coins, int hints, int deletes, int swaps, int picture)? ParseReward(string text)
    {
        // A picture of -1 means no power was named, as in "coin_50", which gives (50, 0, 0, 0,
        // -1).
        int coins = 0, hints = 0, deletes = 0, swaps = 0, picture = -1;
        // Empty entries are dropped, so a trailing comma is harmless and an empty text gives zero
        // counts, not null.
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split('_');
            // The count is checked before the name, so even an entry with an unknown name must
            // carry a valid number. "coin_50,hint_x" returns null and the 50 coins are not paid
            // either.
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return null;
            switch (parts[0].Trim())
            {
                // Counts are assigned, not added: "coin_50,coin_20" gives 20. The last power named
                // also decides the picture, and unknown names are passed over.
                case "coin": coins = n; break;
                case "hint": hints = n; picture = 0; break;
                case "delete": deletes = n; picture = 1; break;
                case "swap": swaps = n; picture = 2; break;
            }
        }
        return (coins, hints, deletes, swaps, picture);
    }

    private void Grant()
    {
        int level = Profile.DisplayLastUnlockLevel;
        // The first review is due only while its flag is 0 and the level equals the configured
        // one; every other case is treated as the second gift. The answer picks both the reward
        // text and the payment id, so it is read once.
        bool first = ScreenServices.Review.IsFirstReviewAvailable(level);
        var text = first ? RemoteConfig.instance.first_review_reward : RemoteConfig.instance.second_review_reward;
        if (ParseReward(text) is not { } r)
        {
            // Returning here leaves the payment id unused and the collected key unwritten, so the
            // gift is not marked as given.
            Log.Warn("ReviewRewardPopup : the review reward text is not valid; nothing granted");
            return;
        }
        (Coins, Hints, Deletes, Swaps) = (r.coins, r.hints, r.deletes, r.swaps);
        if (r.picture >= 0) ShowIcon(PowerOrignal.gameObject, PowerArray[r.picture]);
        // A null payment means this gift is not to be paid now; using accepts null, so the block
        // still runs and fills the labels. Credits belong inside the block, before the payment is
        // disposed.
        using (var payment = Profile.BeginPayment(NativeReview_Manager.GiftId(first)))
        {
            Granted = payment != null;
            // Zero and negative counts are skipped here and below, with neither a credit nor a
            // label.
            if (Coins > 0)
            {
                if (Granted) Profile.UpdateTotalCoin(Coins, Seams.CoinType.freeCoins);
                coinValueText.text = ScreenServices.Hooks.Text("txt_coinCount").Replace("###", Coins.ToString(CultureInfo.InvariantCulture));
            }
            if (Hints > 0)
            {
                if (Granted) Profile.SetTotalHint(Hints);
                hintValueText.text = ScreenServices.Hooks.Text("txtHintPowerCount").Replace("###", Hints.ToString(CultureInfo.InvariantCulture));
            }
            if (Deletes > 0)
            {
                if (Granted) Profile.SetTotalDeletePowerCount(Deletes);
                hintValueText.text = ScreenServices.Hooks.Text("txtDeletePowerCount").Replace("###", Deletes.ToString(CultureInfo.InvariantCulture));
            }
            if (Swaps > 0)
            {
                if (Granted) Profile.SetTotalSwapPowerCount(Swaps);
                hintValueText.text = ScreenServices.Hooks.Text("txtSwapPowerCount").Replace("###", Swaps.ToString(CultureInfo.InvariantCulture));
            }
        }
        // Replaces the earlier value with this level alone, for example "7,". GiftCollectedFor
        // compares whole entries, so 7 does not match 17. It is written even when Granted is
        // false, which keeps the flow from offering the popup again at this level.
        PlayerPrefs.SetString(NativeReview_Manager.CollectedGiftKey, level.ToString(CultureInfo.InvariantCulture) + ",");
        PlayerPrefs.Save();
    }

    public void OnClaimButtonPressed()
    {
        if (!InputController.canInput) return;
        // The 2 second block outlasts the 0.5 seconds before the coroutine hides the claim button,
        // so a second tap cannot start the reveal twice.
        InputController.Instance.DisableInputForDelay(2f);
        ButtonGuard.TapSound?.Invoke();
        StartCoroutine(OnClaimButton(), "OnClaimButton");
    }

    private IEnumerator OnClaimButton()
    {
        ScreenServices.Hooks.PlaySound?.Invoke(Claim, 0);
        yield return new WaitForSeconds(0.5f);
        giftObj.SetActive(false);
        claimButtonObj.SetActive(false);
        freeRewardObj.SetActive(false);
        enjoyRewardObj.SetActive(true);
        greatButtonObj.SetActive(true);
        animationObj.SetActive(true);
        ScreenServices.Hooks.PlaySound?.Invoke(giftSoundClip, 0);
        yield return new WaitForSeconds(2.7f);
        // The total is read after Grant has run, so it already includes the coins. If the child is
        // missing, the panel appears with its text unchanged.
        if (TotalCoin.Find("Text")?.GetComponent<Text>() is { } total) total.text = Profile.GetTotalCoin().ToString(CultureInfo.InvariantCulture);
        TotalCoin.SetActive(true);
        animationObj.SetActive(false);
        rewardObj.SetActive(true);
    }

    public void OnGreatButtonPressed() => ButtonGuard.Press(this, nameof(OnGreatButton));
    private void OnGreatButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var centre = new Vector2(0.5f, 0.5f);
        var root = new GameObject("ReviewRewardPopup");
        // Added before the children exist because the buttons below take this instance's methods
        // as their handlers.
        var p = root.AddComponent<ReviewRewardPopup>();
        var bg = new GameObject("BlackBg") { Components = { new Image(Shade), new FadeGameObjectAnim() } };
        bg.transform.Stretch();
        root.Children.Add(bg);
        var main = Panel("MainContent", Card, centre, new Vector2(560, 640), Vector2.Zero, 40);
        main.AddComponent<ScaleGameObjectAnim>();
        root.Children.Add(main);

        var free = Label("freeRewardObj", "txt_review_gift_title", "", 40, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(500, 110), position: new Vector2(0, -40));
        // Shares its place with freeRewardObj, as the two buttons share theirs; OnEnable and
        // OnClaimButton keep just one of each pair active.
        var enjoy = Label("enjoyRewardObj", "txt_review_gift_enjoy", "", 40, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(500, 110), position: new Vector2(0, -40));
        main.Children.Add(free);
        main.Children.Add(enjoy);

        var gift = new GameObject("giftObj");
        gift.transform.Place(centre, new Vector2(240, 220), new Vector2(0, 30));
        gift.Children.Add(Panel("box-bottom", Coral, centre, new Vector2(190, 140), new Vector2(0, -40), 22));
        gift.Children.Add(Panel("box-cap", Sage, centre, new Vector2(220, 56), new Vector2(0, 50), 22));
        gift.Children.Add(Panel("ribbon", Gold, centre, new Vector2(34, 196), new Vector2(0, -10), 8));
        main.Children.Add(gift);

        var anim = new GameObject("animationObj") { Components = { new Image(new Color(0.95f, 0.7f, 0.2f, 0.25f)) { shape = ShapeKind.Circle } } };
        anim.transform.Place(centre, new Vector2(320, 320), new Vector2(0, 30));
        main.Children.Add(anim);

        var reward = new GameObject("rewardObj");
        reward.transform.Place(centre, new Vector2(500, 240), new Vector2(0, 30));
        var coinSlot = Panel("coin", Paper, centre, new Vector2(200, 200), new Vector2(-110, 0), 30);
        coinSlot.Children.Add(Coin("icon", 80, centre, new Vector2(0, 30)));
        var coinText = Label("coinValueText", null, "", 28, Ink, bold: true, anchor: new Vector2(0.5f, 0), box: new Vector2(190, 50), position: new Vector2(0, 20));
        coinSlot.Children.Add(coinText);
        var powerSlot = Panel("powerPanelTrans", Paper, centre, new Vector2(200, 200), new Vector2(110, 0), 30);
        var power = Icon("PowerOrignal", "hint", centre, 80, new Vector2(0, 30));
        powerSlot.Children.Add(power);
        var hintText = Label("hintValueText", null, "", 28, Ink, bold: true, anchor: new Vector2(0.5f, 0), box: new Vector2(190, 50), position: new Vector2(0, 20));
        powerSlot.Children.Add(hintText);
        reward.Children.Add(coinSlot);
        reward.Children.Add(powerSlot);
        main.Children.Add(reward);

        var total = Panel("TotalCoin", Paper, new Vector2(1, 1), new Vector2(190, 64), new Vector2(-110, 44), 32);
        total.Children.Add(Coin("coin", 46, new Vector2(0, 0.5f), new Vector2(36, 0)));
        // The name "Text" is what OnClaimButton looks up, so renaming it would stop the total from
        // being updated.
        total.Children.Add(Label("Text", null, "0", 30, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(94, 50), position: new Vector2(88, 0)));
        main.Children.Add(total);

        var claim = Button("claimButtonObj", "txt_review_gift_claim", "", Gold, new Vector2(0.5f, 0), new Vector2(320, 84), p.OnClaimButtonPressed, new Vector2(0, 60), 32, Ink);
        var great = Button("greatButtonObj", "txt_ach_great", "", Teal, new Vector2(0.5f, 0), new Vector2(320, 84), p.OnGreatButtonPressed, new Vector2(0, 60), 32);
        main.Children.Add(claim);
        main.Children.Add(great);

        p.claimButtonObj = claim;
        p.greatButtonObj = great;
        p.enjoyRewardObj = enjoy;
        p.freeRewardObj = free;
        p.rewardObj = reward;
        p.giftObj = gift;
        p.animationObj = anim;
        p.coinValueText = coinText.GetComponent<Text>()!;
        p.hintValueText = hintText.GetComponent<Text>()!;
        p.PowerOrignal = power.GetComponent<Image>()!;
        p.TotalCoin = total;
        return root;
    }
}
