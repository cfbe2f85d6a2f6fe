/*
 * Shows simulated adverts over the game's windows and tells the caller through callbacks when one
 * is tapped, earned or closed. Get finds or builds a single overlay under the window canvas, with
 * all its panels made once and hidden; the Show methods store the callbacks, fill in the next
 * title and switch a panel on. Update then runs the countdowns and the back key, and the button
 * handlers switch the panel off and call back. While a full-window advert is up, the input flag
 * shared with the window stack stays set, so every way of closing has to go through
 * OnFullScreen(false).
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Platform.Ads;

/// <summary>
/// Draws the stand-in network's adverts above the window stack: a banner strip at the bottom, a full-window
/// interstitial that can be closed when its countdown ends, and a rewarded video that pays when its countdown ends
/// and asks before it is closed early. Game sound is off while a full-window advert shows.
/// </summary>
public sealed class AdOverlay : MonoBehaviour
{
    /// <summary>
    /// Also the name by which Find looks the overlay up under the canvas.
    /// </summary>
    public const string ObjectName = "AdOverlay";
    public const float BannerHeight = 100f;

    /// <summary>Adverts of our own: made-up titles, each with a colour and its built-in icon ("Icons/").</summary>
    internal static readonly (string title, string icon, Color colour)[] Adverts =
    {
        ("Pebble Drift", "ha_pebbledrift", Color.Hex("#3D7EA6")), ("Lantern Hop", "ha_lanternhop", Color.Hex("#C9733A")),
        ("Moss Garden", "ha_mossgarden", Color.Hex("#5E9E6E")), ("Harbour Lights", "ha_harbourlights", Color.Hex("#6C5B9E")),
    };

    /// <summary>
    /// Assigned by Build, after the component has been added to its object; they are null until
    /// then, so get an overlay through Get or Find, not by adding the component directly.
    /// </summary>
    public GameObject Banner = null!, Interstitial = null!, Rewarded = null!, AskPanel = null!, CloseButton = null!, VideoClose = null!;
    public Text InterstitialCountdown = null!, RewardCountdown = null!;
    /// <summary>
    /// The two close callbacks and the reward are dropped once used, while the banner's stays for
    /// repeated taps.
    /// </summary>
    private Action? bannerTap, interstitialClosed, earned, rewardedClosed;
    private float interstitialLeft, rewardLeft;
    /// <summary>
    /// Guards against paying twice and decides whether closing the video asks first.
    /// </summary>
    private bool rewardEarned;
    /// <summary>
    /// Shared by all advert kinds. Full-window adverts step it before showing, so the first one
    /// shows index 1, and after index 3 it returns to 0; the banner shows the current index without
    /// stepping.
    /// </summary>
    private int advert;

    /// <summary>True while an interstitial or a rewarded video covers the window.</summary>
    public bool FullScreenShowing => Interstitial.activeSelf || Rewarded.activeSelf;
    public bool BannerShowing => Banner.activeSelf;

    /// <summary>
    /// Prefers the window stack's own canvas and otherwise searches the world's roots by name; null
    /// when neither exists.
    /// </summary>
    private static GameObject? WindowCanvas()
    {
        var canvas = StackManager.Instance.UICanvas;
        if (EngineObject.IsAlive(canvas)) return canvas;
        return World.Current.Roots.FirstOrDefault(r => r.name == "UICanvas" && EngineObject.IsAlive(r));
    }

    /// <summary>
    /// Never builds anything, so it suits callers that only want to act on an overlay already
    /// there.
    /// </summary>
    public static AdOverlay? Find() => WindowCanvas()?.Find(ObjectName)?.GetComponent<AdOverlay>();

    /// <summary>The overlay of this scene, made on first use as the last child of the window canvas.</summary>
    public static AdOverlay Get()
    {
        if (Find() is { } found)
        {
            // Windows opened since the last use may have been added after the overlay, so it is
            // moved to the end again.
            found.gameObject.SetAsLastSibling();
            return found;
        }
        var go = Build();
        if (WindowCanvas() is { } canvas) go.SetParent(canvas);
        else World.Current.Add(go);
        go.transform.Stretch();
        go.SetAsLastSibling();
        return go.GetComponent<AdOverlay>()!;
    }

    public void ShowBanner(Action onTap)
    {
        bannerTap = onTap;
        // Refilled on each call, so a banner shown again picks up the advert index as it now
        // stands.
        FillAdvert(Banner, advert);
        Banner.SetActive(true);
    }

    public void HideBanner() => Banner.SetActive(false);

    /// <summary>
    /// The seconds must be above zero: Update reveals the close button only on the step that takes
    /// a positive count to zero or below.
    /// </summary>
    public void ShowInterstitial(float seconds, Action onClosed)
    {
        interstitialClosed = onClosed;
        interstitialLeft = seconds;
        advert = (advert + 1) % Adverts.Length;
        FillAdvert(Interstitial, advert);
        CloseButton.SetActive(false);
        InterstitialCountdown.gameObject.SetActive(true);
        Interstitial.SetActive(true);
        OnFullScreen(true);
        // Writes the countdown at once, so the first frame does not show the text left from the
        // previous advert.
        UpdateTexts();
    }

    /// <summary>
    /// onEarned runs when the countdown ends, with the video still on screen; onClosed runs when it
    /// is closed, whether or not the reward was earned.
    /// </summary>
    public void ShowRewarded(float seconds, Action onEarned, Action onClosed)
    {
        earned = onEarned;
        rewardedClosed = onClosed;
        rewardLeft = seconds;
        rewardEarned = false;
        advert = (advert + 1) % Adverts.Length;
        FillAdvert(Rewarded, advert);
        // Update does not count while this panel is active, so it must be off for the countdown to
        // start.
        AskPanel.SetActive(false);
        Rewarded.SetActive(true);
        OnFullScreen(true);
        UpdateTexts();
    }

    private static void OnFullScreen(bool showing)
    {
        // The argument is turned round: false is passed when an advert appears and true when it
        // goes.
        AudioManager.StopSoundWhenPlayVideo(!showing);
        // the window stack below takes no back key and no taps while the advert covers it
        InputController.isLoading = showing;
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown going even if the game is paused by a time scale of
        // zero.
        float dt = Time.unscaledDeltaTime;
        if (Interstitial.activeSelf && interstitialLeft > 0)
        {
            interstitialLeft -= dt;
            if (interstitialLeft <= 0) { CloseButton.SetActive(true); InterstitialCountdown.gameObject.SetActive(false); }
            UpdateTexts();
        }
        // The countdown stands still while the player is being asked about closing, and stops for
        // good once the reward is earned.
        if (Rewarded.activeSelf && !rewardEarned && !AskPanel.activeSelf)
        {
            rewardLeft -= dt;
            if (rewardLeft <= 0)
            {
                // Set before the callback, so that code called from it already sees the reward as
                // earned, and later frames skip this block.
                rewardEarned = true;
                earned?.Invoke();
                earned = null;
            }
            UpdateTexts();
        }
        // The window stack ignores the back key during an advert, so it is handled here. It does
        // nothing on an interstitial whose close button is still hidden, acts as the close button
        // on a video, and returns to the video when the question is open.
        if (Input.backKeyDown)
        {
            if (Interstitial.activeSelf && CloseButton.activeSelf) OnInterstitialClose();
            else if (Rewarded.activeSelf) { if (AskPanel.activeSelf) OnKeepWatching(); else OnVideoClose(); }
        }
    }

    private void UpdateTexts()
    {
        // Rounds up and never goes below 1: 4.2 seconds left shows 5, and 0.3 shows 1. The "###"
        // in the translated text is where the number goes.
        InterstitialCountdown.text = MenuText("txtAdCloseIn").Replace("###", Math.Max(1, (int)Math.Ceiling(interstitialLeft)).ToString());
        RewardCountdown.text = rewardEarned ? MenuText("txtAdRewardEarned")
            : MenuText("txtAdRewardIn").Replace("###", Math.Max(1, (int)Math.Ceiling(rewardLeft)).ToString());
    }

    /// <summary>
    /// Falls back to the id itself when there is no locale manager or the text is missing or empty.
    /// </summary>
    private static string MenuText(string id) => LocaleManager.Instance?.GetTextFromID(id) is { Length: > 0 } t ? t : id;

    public void OnBannerTap() => bannerTap?.Invoke();

    public void OnInterstitialClose()
    {
        // Ignores calls made before the countdown has ended or after the advert has gone.
        if (!Interstitial.activeSelf || !CloseButton.activeSelf) return;
        Interstitial.SetActive(false);
        OnFullScreen(false);
        // The callback is taken out and cleared before it runs, and the panel is already off, so a
        // callback that opens another interstitial does not have its new state wiped.
        var done = interstitialClosed;
        interstitialClosed = null;
        done?.Invoke();
    }

    /// <summary>The video's close button: closes after the reward, else asks first.</summary>
    public void OnVideoClose()
    {
        if (!Rewarded.activeSelf) return;
        if (rewardEarned) FinishVideo();
        else AskPanel.SetActive(true);
    }

    /// <summary>
    /// Hiding the question is enough to resume, as Update counts on from the time that was left.
    /// </summary>
    public void OnKeepWatching() => AskPanel.SetActive(false);

    public void OnCloseAnyway()
    {
        AskPanel.SetActive(false);
        FinishVideo();
    }

    private void FinishVideo()
    {
        Rewarded.SetActive(false);
        OnFullScreen(false);
        // Dropped so that a video closed early cannot pay later; after a full watch it is already
        // null.
        earned = null;
        // Cleared before the call for the same reason as in OnInterstitialClose.
        var done = rewardedClosed;
        rewardedClosed = null;
        done?.Invoke();
    }

    private static void FillAdvert(GameObject root, int index)
    {
        var (title, icon, colour) = Adverts[index % Adverts.Length];
        // Parts are found by their names in the tree, so the names given in Build and FullWindow
        // must match these paths. A part that is not found is skipped without a message.
        if (root.Find("Card")?.GetComponent<Image>() is { } card) card.color = colour;
        if (root.Find("Card/Title")?.GetComponent<Text>() is { } t) t.text = title;
        if (root.Find("Card/IconBack/Icon")?.GetComponent<Image>() is { } i)
        {
            // A missing icon falls back to the built-in "spot" picture.
            i.sprite = Resources.LoadSprite("Icons/" + icon) ?? GameArt.Icon("spot");
            // The placeholder icon is built with a tint; white removes it so the advert's icon
            // keeps its own colours.
            i.color = Color.white;
        }
    }

    private static GameObject Build()
    {
        var go = new GameObject(ObjectName);
        // Added first because the buttons below take its methods as their handlers.
        var overlay = go.AddComponent<AdOverlay>();
        var layer = go.AddComponent<Canvas>();
        layer.overrideSorting = true;
        // Above the windows, yet below the test store's sheet at 500 and the platform notice at
        // 600.
        layer.sortingOrder = 60;

        // banner strip
        var banner = new GameObject("Banner") { Components = { new Image(Palette.PrimaryDark), new Button { Pressed = overlay.OnBannerTap, pressedScale = 1f } } };
        banner.transform.Place(new Vector2(0.5f, 0), new Vector2(640, BannerHeight), Vector2.Zero, new Vector2(0.5f, 0));
        // Replaces the fixed 640 width set by Place: anchors from 0 to 1 stretch the strip over
        // the whole width, and the offsets keep it 100 high at the bottom edge.
        banner.transform.anchorMin = new Vector2(0, 0);
        banner.transform.anchorMax = new Vector2(1, 0);
        banner.transform.offsetMin = Vector2.Zero;
        banner.transform.offsetMax = new Vector2(0, BannerHeight);
        var bannerCard = UIFactory.Panel("Card", Palette.Primary, 0);
        banner.Children.Add(bannerCard);
        bannerCard.transform.Stretch(4, 4, 4, 4);
        var bannerIcon = UIFactory.Panel("IconBack", Palette.Panel, 16);
        bannerIcon.transform.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(52, 0), new Vector2(0.5f, 0.5f));
        bannerIcon.Children.Add(GameArt.IconImage("spot", Palette.Primary, 0.04f));
        bannerCard.Children.Add(bannerIcon);
        var bannerTitle = UIFactory.Label("Title", null, 36, Palette.TextLight, bold: true, align: TextAnchor.MiddleLeft, literal: "");
        bannerTitle.transform.Place(new Vector2(0, 0.5f), new Vector2(360, 60), new Vector2(110, 0), new Vector2(0, 0.5f));
        bannerCard.Children.Add(bannerTitle);
        var bannerMark = UIFactory.Label("AdMark", "txtAdMark", 22, Palette.Soft, bold: true);
        bannerMark.transform.Place(new Vector2(1, 1), new Vector2(110, 30), new Vector2(-8, -4), new Vector2(1, 1));
        bannerCard.Children.Add(bannerMark);
        var bannerPlay = UIFactory.Button("btnPlay", "txtAdPlayNow", overlay.OnBannerTap, Palette.Accent, new Vector2(150, 60), 24, Palette.Text);
        bannerPlay.transform.Place(new Vector2(1, 0.5f), new Vector2(150, 60), new Vector2(-16, -8), new Vector2(1, 0.5f));
        bannerCard.Children.Add(bannerPlay);
        go.Children.Add(banner);
        banner.SetActive(false);
        overlay.Banner = banner;

        // interstitial
        var inter = FullWindow("Interstitial", out var interCard);
        // the countdown and the close button sit in the card's top corner, never over the game's own top bar
        var countdown = UIFactory.Label("Countdown", null, 30, Palette.TextLight, bold: true, align: TextAnchor.MiddleRight, literal: "");
        // Overlaps the place of the close button below, which works because only one of the two is
        // active at a time.
        countdown.transform.Place(new Vector2(1, 1), new Vector2(300, 50), new Vector2(-24, -12), new Vector2(1, 1));
        interCard.Children.Add(countdown);
        overlay.InterstitialCountdown = countdown.GetComponent<Text>()!;
        var close = UIFactory.CloseButton(overlay.OnInterstitialClose);
        close.transform.Place(new Vector2(1, 1), new Vector2(80, 80), new Vector2(-8, -8), new Vector2(1, 1));
        interCard.Children.Add(close);
        overlay.CloseButton = close;
        go.Children.Add(inter);
        inter.SetActive(false);
        overlay.Interstitial = inter;

        // rewarded video
        var video = FullWindow("RewardedVideo", out var videoCard);
        var reward = UIFactory.Label("Countdown", null, 30, Palette.TextLight, bold: true, align: TextAnchor.MiddleRight, literal: "");
        // Here the close button is visible throughout, so the text is moved aside: the button
        // covers 8 to 88 units from the card's right edge, and the text ends at 96.
        reward.transform.Place(new Vector2(1, 1), new Vector2(320, 50), new Vector2(-96, -12), new Vector2(1, 1));
        videoCard.Children.Add(reward);
        overlay.RewardCountdown = reward.GetComponent<Text>()!;
        var videoClose = UIFactory.CloseButton(overlay.OnVideoClose);
        videoClose.transform.Place(new Vector2(1, 1), new Vector2(80, 80), new Vector2(-8, -8), new Vector2(1, 1));
        videoCard.Children.Add(videoClose);
        overlay.VideoClose = videoClose;
        var ask = new GameObject("AskPanel") { Components = { new Image(Palette.Dim) } };
        ask.transform.Stretch();
        var askCard = UIFactory.Panel("Card", Palette.Panel);
        askCard.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 400), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var askText = UIFactory.Label("txtAsk", "txtAdCloseAsk", 34, Palette.Text, bold: true);
        askText.At(0, 120, 460, 160);
        askCard.Children.Add(askText);
        askCard.Children.Add(UIFactory.Button("btnKeepWatching", "txtAdKeepWatching", overlay.OnKeepWatching, Palette.Positive, new Vector2(380, 84)).At(0, 250, 380, 84));
        askCard.Children.Add(UIFactory.Button("btnCloseVideo", "txtAdCloseVideo", overlay.OnCloseAnyway, Palette.Negative, new Vector2(380, 70), 28).At(0, 340, 380, 70));
        ask.Children.Add(askCard);
        // Added after the card so that it lies over it, and inside the video so that it disappears
        // with it.
        video.Children.Add(ask);
        ask.SetActive(false);
        overlay.AskPanel = ask;
        go.Children.Add(video);
        video.SetActive(false);
        overlay.Rewarded = video;
        return go;
    }

    /// <summary>A full-window advert: a dark cover and a card with the title's icon and name.</summary>
    private static GameObject FullWindow(string name, out GameObject card)
    {
        // Title and icon start as placeholders that FillAdvert replaces at each showing; the card
        // is handed back so that Build can add the countdown and close button to it.
        var root = new GameObject(name) { Components = { new Image(new Color(0.06f, 0.08f, 0.1f, 0.96f)) } };
        root.transform.Stretch();
        card = UIFactory.Panel("Card", Palette.Primary);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 760), new Vector2(0, -20), new Vector2(0.5f, 0.5f));
        var iconBack = UIFactory.Panel("IconBack", Palette.Panel, 60);
        iconBack.At(0, 230, 300, 300);
        iconBack.Children.Add(GameArt.IconImage("spot", Palette.Primary, 0.04f));
        card.Children.Add(iconBack);
        card.Children.Add(UIFactory.Label("Title", null, 54, Palette.TextLight, bold: true, literal: "").At(0, 450, 520, 80));
        card.Children.Add(UIFactory.Label("Tagline", "txtAdTagline", 30, Palette.Soft).At(0, 540, 500, 90));
        var mark = UIFactory.Label("AdMark", "txtAdMark", 24, Palette.Soft, bold: true);
        mark.transform.Place(new Vector2(0, 1), new Vector2(120, 36), new Vector2(20, -16), new Vector2(0, 1));
        card.Children.Add(mark);
        // Pressing it only writes a log line; the advert stays open and its countdown is
        // unaffected.
        card.Children.Add(UIFactory.Button("btnInstall", "txtAdPlayNow", () => Log.Info("Ads : the drawn advert has no store page"), Palette.Accent, new Vector2(320, 90), 32, Palette.Text).At(0, 650, 320, 90));
        root.Children.Add(card);
        return root;
    }
}
