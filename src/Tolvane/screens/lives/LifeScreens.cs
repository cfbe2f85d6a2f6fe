/*
 * Provides the windows through which the player sees and refills lives, with the text and stack
 * helpers they share. LifePanel mirrors the keeper's events and its plus button opens
 * LifeRefillPopup. That popup takes coins or a finished video, and both ways end in Refill, which
 * closes it, adds the lives through LifeController and opens ThanksForLife with the number added.
 * The static Build methods create the windows in code and connect their buttons and fields.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>Small text helpers shared by the reward and result screens.</summary>
internal static class Say
{
    public static string T(string id) => ScreenServices.Hooks.Text(id);
    /// <summary>
    /// Fills the ### mark in a translated text. Formatting is culture-neutral, so numbers look the
    /// same whatever the system language.
    /// </summary>
    public static string F(string id, object value) => T(id).Replace("###", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// A missing object, or one without a text, is passed over, so callers need not check optional
    /// parts of a layout.
    /// </summary>
    public static void Set(GameObject? go, string text) { if (go != null && PopupFrame.TextOf(go) is { } t) t.text = text; }
    public static StackManager Stack => StackManager.Instance;
    /// <summary>Takes this very window off the stack and destroys it, wherever it is on the stack.</summary>
    public static void Remove(GameObject window)
    {
        // A window that is dead or no longer on the stack is left alone, so a second call does
        // nothing and sends no second status update.
        if (!EngineObject.IsAlive(window) || !Stack.GameWindowStack.Remove(window)) return;
        Stack.InvokeScreenStatusUpdate(false, window.name);
        EngineObject.Destroy(window);
        // The window has left the stack by now, so the top is the window that takes over, and its
        // input is switched on again.
        if (Stack.PeekScreen() is { } top && top.GetComponent<GraphicRaycaster>() is { } r) r.enabled = true;
    }
    public static void NoVideo() => Stack.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    public static void Offline() => Stack.SpawnUIScreen("ConnectionLostPopup", false, true);
    public static void VideoLocation(string location) => ScreenServices.Hooks.Analytics?.Invoke("watchvideo_other_location", new[] { "location", location });
}

/// <summary>The lives badge: the count, the refill countdown (or "full") and an add button.</summary>
public sealed class LifePanel : MonoBehaviour
{
    public GameObject? txtLives, txtRefillTime, addBtn;
    /// <summary>
    /// The fullness from the latest count event, kept so that the add button does nothing while no
    /// life is missing.
    /// </summary>
    private bool full;

    protected override void OnEnable()
    {
        LifeController.OnLifeTimerUpdateEvent += OnTimer;
        LifeController.OnLifeCountUpdatedEvent += OnCount;
        LocaleManager.OnLocaleChangedEvent += OnLocale;
        // Asks the keeper to announce its count at once. This must follow the subscriptions above,
        // or the badge would miss the answer and stay blank until the next change.
        LifeController.instance?.UpdateLivesData();
        Invoke(nameof(Refresh), 0.1f);
    }

    protected override void OnDisable()
    {
        // The events are static and would hold on to a closed badge and keep calling it.
        LifeController.OnLifeTimerUpdateEvent -= OnTimer;
        LifeController.OnLifeCountUpdatedEvent -= OnCount;
        LocaleManager.OnLocaleChangedEvent -= OnLocale;
    }

    private void OnLocale(Locale _) => Refresh();

    private void Refresh()
    {
        var lc = LifeController.instance;
        // Writes nothing but the full text. While lives are missing, the label changes with the
        // next countdown tick, which already uses the current language.
        if (lc != null && lc.livesCount >= lc.maxLivesCount) Say.Set(txtRefillTime, Say.T("txt_full"));
    }

    private void OnTimer(string time) => Say.Set(txtRefillTime, Say.F("txt_lifein", time));

    private void OnCount(int count, bool isFull)
    {
        full = isFull;
        Say.Set(txtLives, count.ToString());
        if (isFull)
        {
            Say.Set(txtRefillTime, Say.T("txt_full"));
            addBtn?.SetActive(false);
        }
        else addBtn?.SetActive(!InsideRefillPopup);
    }

    /// <summary>
    /// Looks up through the parents for the refill popup by name, so the badge inside that popup
    /// does not offer to open it again. It is checked at each count change because Build returns
    /// the badge before it has a parent.
    /// </summary>
    private bool InsideRefillPopup
    {
        get
        {
            for (var p = gameObject.parent; p != null; p = p.parent)
                if (p.name == "LifeRefillPopup") return true;
            return false;
        }
    }

    public void OnLifeButtonClick()
    {
        if (!InputController.canInput || full) return;
        // Input stays off for longer than the 0.2 seconds before the popup opens, so a quick
        // second tap cannot open two.
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        Invoke(nameof(OnLifeButton), 0.2f);
    }

    private void OnLifeButton() => Say.Stack.SpawnUIScreen("LifeRefillPopup", false, true);

    /// <summary>A badge: a heart with the count, the countdown beside it and a plus button.</summary>
    public static GameObject Build(string name, Vector2 anchor, Vector2 position)
    {
        var badge = Panel(name, Paper, anchor, new Vector2(300, 72), position, 36);
        var panel = badge.AddComponent<LifePanel>();
        var heart = new GameObject("heart") { Components = { new Image(Coral) { shape = Engine.Rendering.ShapeKind.Circle } } };
        heart.transform.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(38, 0));
        var count = Label("txtLives", null, "5", 30, Color.white, bold: true);
        heart.Children.Add(count);
        badge.Children.Add(heart);
        var time = Label("txtRefillTime", null, "", 24, Ink, anchor: new Vector2(0.5f, 0.5f), box: new Vector2(150, 50), position: new Vector2(10, 0));
        badge.Children.Add(time);
        var add = RoundButton("addBtn", "add", Sage, new Vector2(1, 0.5f), 54, panel.OnLifeButtonClick, new Vector2(-34, 0));
        // Hidden until a count event reports missing lives, so the plus does not appear beside a
        // full badge.
        add.SetActive(false);
        badge.Children.Add(add);
        panel.txtLives = count;
        panel.txtRefillTime = time;
        panel.addBtn = add;
        return badge;
    }
}

/// <summary>"LifeRefillPopup": refills lives for coins or a video; closes itself once the lives are full.</summary>
public sealed class LifeRefillPopup : MonoBehaviour
{
    public GameObject? EnergyRefillcoinText, EnergyTitleText, YouHaveText, NoEnergyobj, YouHave, vediobutton, Coinbutton;
    public int coinValue = 250;
    public int energy_refill_Video_Value = 1;
    /// <summary>
    /// videoAsked marks a video requested by this popup and is cleared on failure, so the player
    /// can ask again. videoDone stays set after the first completion, which limits one popup to one
    /// video refill.
    /// </summary>
    private bool videoAsked, videoDone;

    private static LifeController? Keeper => LifeController.instance;

    protected override void OnEnable()
    {
        LifeController.OnLifeCountUpdatedEvent += OnCount;
        ScreenServices.Ads.OnAdVideoCompleted += OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += OnVideoFailed;
        coinValue = ResultServices.Config.energy_refill_coin;
        // Without a keeper the lives count as 0 and the popup shows its out-of-lives text.
        int lives = Keeper?.livesCount ?? 0;
        if (lives > 0)
        {
            Say.Set(YouHaveText, Say.F("txtyouHave", lives));
            Say.Set(EnergyTitleText, Say.T("txtneedenergy"));
            YouHave?.SetActive(true);
            NoEnergyobj?.SetActive(false);
        }
        else
        {
            Say.Set(EnergyTitleText, Say.T("txt_outenergy"));
            NoEnergyobj?.SetActive(true);
            YouHave?.SetActive(false);
        }
        Say.Set(EnergyRefillcoinText, coinValue.ToString());
    }

    protected override void OnDisable()
    {
        LifeController.OnLifeCountUpdatedEvent -= OnCount;
        ScreenServices.Ads.OnAdVideoCompleted -= OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed -= OnVideoFailed;
    }

    private void OnCount(int count, bool isFull)
    {
        // Closes when the lives fill up by any route, such as the countdown. The stack check
        // leaves the popup open while another window, such as the shop, lies over it.
        if (isFull && Say.Stack.PeekScreen() == gameObject) WindowCloser.Close(gameObject);
    }

    public void OnGetItFreeButtonPressed() => ButtonGuard.Press(this, nameof(OnGetItFreeButton));
    private void OnGetItFreeButton()
    {
        if (!ScreenServices.Profile.isInternetAvailable()) Say.Offline();
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            InputController.Instance.DisableInputForDelay(2f);
            // Set before the ad is shown, so a completion that arrives during the call is still
            // accepted.
            videoAsked = true;
            ScreenServices.Ads.ShowRewardedAd(ResultPlacements.Other);
        }
        else Say.NoVideo();
    }

    private void OnVideoCompleted(int placement)
    {
        // placement 1 also serves the daily challenge: act only on the video asked for here, once
        if (placement != ResultPlacements.Other || !videoAsked || videoDone) return;
        videoDone = true;
        InputController.Instance.DisableInputForDelay(2f);
        // The refill waits half a second, and input is off for 2 seconds so that nothing is
        // pressed in between.
        Invoke(nameof(OnBuyCompleted), 0.5f);
    }

    private void OnVideoFailed(int placement) { if (placement == ResultPlacements.Other) videoAsked = false; }

    /// <summary>
    /// The amount is read from the config when the lives are paid out, not when the video was asked
    /// for.
    /// </summary>
    private void OnBuyCompleted() => Refill(ResultServices.Config.energy_refill_Value);

    public void OnPlayOnButtonPressed() => ButtonGuard.Press(this, nameof(OnPlayOnButton));
    private void OnPlayOnButton()
    {
        // A balance equal to the price is enough. With less, the shop opens over this popup and
        // nothing is charged.
        if (ScreenServices.Profile.GetTotalCoin() < coinValue)
        {
            Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);
            return;
        }
        ScreenServices.Profile.UpdateTotalCoin(-coinValue, CoinType.spentCoins);
        // Asks for 5 lives whatever the count; the keeper caps the result at its maximum.
        Refill(5);
    }

    /// <summary>A further completion for a single-life video; nothing calls it.</summary>
    public void OnVideoAdCompleted() => Refill(energy_refill_Video_Value);

    private void Refill(int lives)
    {
        var keeper = Keeper;
        // Read before the lives are added, because the thanks window needs the earlier count to
        // show how many of them fitted under the maximum.
        int before = keeper?.livesCount ?? 0, max = keeper?.maxLivesCount ?? 5;
        // Closing comes before the lives are added, since adding them raises the count event that
        // OnCount also answers by closing, and the thanks window should open after this one has
        // gone.
        WindowCloser.Close(gameObject);
        keeper?.OnLifeRefilled(lives, false);
        var thanks = Say.Stack.SpawnUIScreen("ThanksForLife", false, true)?.GetComponent<ThanksForLife>();
        if (thanks != null) thanks.LifeRefillValue = LifeRules.Fits(before, lives, max);
    }

    public void OnAddCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnAddCoinButton));
    private void OnAddCoinButton() => Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);

    public void OnCloseButtonPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        // The frame needs its close action before the popup object is returned. The lambda reads
        // self when it is clicked, and by then the line after the call has set it.
        LifeRefillPopup? self = null;
        var (root, p, main) = PopupFrame.Build<LifeRefillPopup>("LifeRefillPopup", new Vector2(560, 620), null, () => self!.OnCloseButtonPressed());
        self = p;
        var title = Label("EnergyTitleText", null, "", 44, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(420, 70), position: new Vector2(0, -60));
        main.Children.Add(title);
        main.Children.Add(LifePanel.Build("LifePanel", new Vector2(0.5f, 1), new Vector2(0, -150)));
        var have = new GameObject("YouHave");
        have.transform.Place(PopupFrame.Centre, new Vector2(480, 70), new Vector2(0, 68));
        var haveText = PopupFrame.Body("YouHaveText", null, "", new Vector2(480, 60), Vector2.Zero);
        have.Children.Add(haveText);
        main.Children.Add(have);
        // Sits on the same spot as YouHave; OnEnable shows one of the two and hides the other.
        var none = PopupFrame.Body("NoEnergyobj", "txt_noLivesDesc", "", new Vector2(480, 80), new Vector2(0, 68));
        main.Children.Add(none);
        var video = Button("vediobutton", "txtGetFree", "", Gold, new Vector2(0.5f, 0), new Vector2(400, 84), p.OnGetItFreeButtonPressed, new Vector2(0, 250), 30, Ink);
        var coins = PopupFrame.PriceButton("Coinbutton", "txt_refillLives", Teal, new Vector2(0.5f, 0), new Vector2(400, 84), p.OnPlayOnButtonPressed, new Vector2(0, 150), "EnergyRefillcoinText");
        // Found by the name given to PriceButton just above, so the two texts must stay equal.
        var price = coins.Find("EnergyRefillcoinText")!;
        main.Children.Add(video);
        main.Children.Add(coins);
        main.Children.Add(PopupFrame.CoinPill(p.OnAddCoinButtonPressed, new Vector2(0.5f, 0), new Vector2(0, 50)));
        p.EnergyTitleText = title;
        p.YouHave = have;
        p.YouHaveText = haveText;
        p.NoEnergyobj = none;
        p.vediobutton = video;
        p.Coinbutton = coins;
        p.EnergyRefillcoinText = price;
        return root;
    }
}

/// <summary>"ThanksForLife": confirms the lives just added.</summary>
public sealed class ThanksForLife : MonoBehaviour
{
    public GameObject? txtCoinValue;
    public string popupOpenSound = "lives_added";
    public int LifeRefillValue;

    protected override void Start()
    {
        ScreenServices.Hooks.PlaySound?.Invoke(popupOpenSound, 0);
        // Refill sets LifeRefillValue after the window has been spawned. The short delay lets that
        // assignment happen before the value is written to the label.
        Invoke(nameof(ShowValue), 0.2f);
    }

    private void ShowValue() => Say.Set(txtCoinValue, " X " + LifeRefillValue);

    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton));
    private void OnOkButton() => Say.Stack.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var (root, p, main) = PopupFrame.Build<ThanksForLife>("ThanksForLife", new Vector2(520, 520), "txt_livesAdded", null);
        var heart = new GameObject("heart") { Components = { new Image(Coral) { shape = Engine.Rendering.ShapeKind.Circle } } };
        heart.transform.Place(PopupFrame.Centre, new Vector2(130, 130), new Vector2(-60, 30));
        heart.Children.Add(GameArt.IconImage("life", Color.white, 0.2f, "glyph"));
        main.Children.Add(heart);
        var value = Label("txtCoinValue", null, "", 52, Ink, bold: true, anchor: PopupFrame.Centre, box: new Vector2(160, 80), position: new Vector2(80, 30));
        main.Children.Add(value);
        main.Children.Add(Button("btnOk", "txt_ok", "", Teal, new Vector2(0.5f, 0), new Vector2(260, 80), p.OnOkButtonPressed, new Vector2(0, 70)));
        p.txtCoinValue = value;
        return root;
    }
}

/// <summary>Placements and ad locations of the result and reward screens.</summary>
public static class ResultPlacements
{
    /// <summary>
    /// Ad events carry just this number, so screens that share it cannot tell their videos apart by
    /// it. Each needs its own flag for a video it asked for, as LifeRefillPopup has.
    /// </summary>
    public const int Other = 1;
    public const int DailyRewardsPopup = 6;
    public const int LevelFailedPopup = 11;
    public const int RescueTimePopup = 16;
    public const int LevelFailLocation = 2;
}
