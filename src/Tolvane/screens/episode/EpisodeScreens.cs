/*
 * Builds and drives the home screen between levels, the mode info popups and the toast for a newly
 * unlocked mode. Buttons on the screen and popups go through ButtonGuard to private handlers,
 * which open or close things on the screen stack. The popups share one base class whose generic
 * Build lays them out, and the lock notice adds its level text when enabled. The toast works
 * outside the stack: Show places it on the canvas, and the end of its own animation removes it.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>"EpisodeScreen": home between levels while the episode switch is on; its play button starts the next level.</summary>
public sealed class EpisodeScreen : MonoBehaviour
{
    /// <summary>
    /// Registers the screen on the stack, from which the play button later pops the top screen.
    /// </summary>
    protected override void Start() => StackManager.Instance.PushScreen(gameObject);

    public void OnGameplayButtonPress() => ButtonGuard.Press(this, nameof(OnGameplayButton), 1f);
    /// <summary>
    /// The mode is set before the gameplay screen is spawned. The popped screen is reported as
    /// closed while its name can still be read, and destroyed after that. With nothing on the
    /// stack, gameplay still opens.
    /// </summary>
    private void OnGameplayButton()
    {
        ScreenServices.Profile.gameType = GameType.NormalMode;
        var top = Say.Stack.PopScreeen();
        if (top != null)
        {
            Say.Stack.InvokeScreenStatusUpdate(false, top.name);
            EngineObject.Destroy(top);
        }
        Say.Stack.SpawnUIScreen("Gameplay", false, true);
    }

    public void OnBackButtonPressed() => ButtonGuard.Press(this, nameof(OnBackButton));
    private void OnBackButton() => Say.Stack.OnBackButtonPressed(true);

    public void OnAddCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnAddCoinButton));
    private void OnAddCoinButton() => Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);

    public void OnSpotShopButtonPressed() => ButtonGuard.Press(this, nameof(OnSpotShopButton));
    /// <summary>
    /// The tab is chosen only if the popup was spawned and carries a component implementing
    /// ICustomizeShopTab; otherwise the call ends quietly.
    /// </summary>
    private void OnSpotShopButton() => Say.Stack.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false)?.GetComponent<ICustomizeShopTab>()?.setTab(9);

    public static GameObject Build()
    {
        var root = new GameObject("EpisodeScreen") { Components = { new Image(Paper) } };
        // Added before the children, because their buttons bind directly to this instance's
        // methods.
        var s = root.AddComponent<EpisodeScreen>();
        root.Children.Add(RoundButton("btnBack", "back", Teal, new Vector2(0, 1), 80, s.OnBackButtonPressed, new Vector2(70, -70)));
        var counter = Panel("coinCounter", Card, new Vector2(1, 1), new Vector2(200, 70), new Vector2(-120, -70), 35);
        // The whole counter panel is the button that opens the coin shop, not just the coin.
        counter.AddComponent(new Engine.UI.Button { Pressed = s.OnAddCoinButtonPressed });
        counter.Children.Add(Coin("coin", 46, new Vector2(0, 0.5f), new Vector2(36, 0)));
        var coins = Label("coin_text", null, ScreenServices.Profile.GetTotalCoin().ToString(), 30, Ink, bold: true, anchor: PopupFrame.Centre, box: new Vector2(120, 50), position: new Vector2(20, 0));
        counter.Children.Add(coins);
        root.Children.Add(counter);
        var title = Label("Title", null, Say.F("txt_levelNo", ScreenServices.Profile.DisplayLastUnlockLevel), 60, Teal, bold: true, anchor: PopupFrame.Centre, box: new Vector2(520, 100), position: new Vector2(0, 180));
        root.Children.Add(title);
        root.Children.Add(Button("btnPlay", "txt_play", "", Teal, PopupFrame.Centre, new Vector2(360, 110), s.OnGameplayButtonPress, new Vector2(0, 0), 44));
        root.Children.Add(Button("btnCustomize", "txtCustomize", "", Sage, new Vector2(0.5f, 0), new Vector2(320, 84), s.OnSpotShopButtonPressed, new Vector2(0, 140), 32));
        return root;
    }
}

/// <summary>An info or notice popup with a title, a picture and a text; closing goes through the stack.</summary>
public abstract class ModeInfoPopupBase : MonoBehaviour
{
    /// <summary>
    /// Inverted when passed on: false asks ButtonGuard for the close sound, and true, as in
    /// ClassicInfoPopup, turns that request off.
    /// </summary>
    protected virtual bool TapSoundOnClose => false;

    public void OnCloseButtonPressed() =>
        ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: !TapSoundOnClose);

    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    /// <summary>The popup: a title, a drawn mode badge, the explanation and an OK button.</summary>
    internal static GameObject Build<T>(string name, string titleId, string? bodyId, Color badge, string glyph) where T : ModeInfoPopupBase, new()
    {
        // The frame wants its close callback before it returns the component, so the lambda reads
        // this variable only when pressed.
        T? self = null;
        var (root, p, main) = PopupFrame.Build<T>(name, new Vector2(560, 640), titleId, () => self!.OnCloseButtonPressed());
        self = p;
        var icon = new GameObject("ModeImage") { Components = { new Image(badge) { shape = ShapeKind.Circle } } };
        icon.transform.Place(PopupFrame.Centre, new Vector2(140, 140), new Vector2(0, 100));
        // a single character is the mode's letter tile; a longer name is an icon picture
        icon.Children.Add(glyph.Length > 1 ? GameArt.IconImage(glyph, Color.white, 0.22f, "glyph") : Label("glyph", null, glyph, 64, Color.white, bold: true));
        main.Children.Add(icon);
        main.Children.Add(PopupFrame.Body("Description", bodyId, "", new Vector2(470, 200), new Vector2(0, -80), 30));
        // Only the lock notice rewrites its text, so only it keeps the label. The lookup must
        // follow the line that adds "Description", or it finds nothing.
        if (p is ModeLockNotice lockNotice) lockNotice.Description = main.Find("Description");
        main.Children.Add(Button("btnOk", "txt_ok", "", Teal, new Vector2(0.5f, 0), new Vector2(260, 80), p.OnCloseButtonPressed, new Vector2(0, 60)));
        return root;
    }
}

public sealed class ClassicInfoPopup : ModeInfoPopupBase
{
    protected override bool TapSoundOnClose => true;
}

/// <summary>
/// Adds no behaviour; it gives the popup its own component type, which Build takes as T.
/// </summary>
public sealed class IntermediateInfoPopup : ModeInfoPopupBase { }

public sealed class ExpertInfoPopup : ModeInfoPopupBase { }

/// <summary>The two-player info and the two locked-mode notices, which have no behaviour of their own.</summary>
public sealed class PlainInfoPopup : ModeInfoPopupBase { }

/// <summary>The locked-mode notices: the level that unlocks the mode.</summary>
public sealed class ModeLockNotice : ModeInfoPopupBase
{
    public GameObject? Description;
    /// <summary>
    /// Rewritten on every enable, so the text follows the unlock level in the configuration.
    /// </summary>
    protected override void OnEnable() => Say.Set(Description, Say.F("txtUnlockIntermediateDesc", ScreenServices.Config.Unlock_Expert_Intermediate_Levelno));
}

/// <summary>The toast that tells the player a mode has just been unlocked; one at a time.</summary>
public sealed class ModeUnlockNotification : MonoBehaviour
{
    /// <summary>
    /// Not cleared when a toast is destroyed, so a non-null value does not prove that one is
    /// showing; Awake also checks that it is alive.
    /// </summary>
    public static ModeUnlockNotification? Instance;
    public GameObject? titelText, disText, img_WhiteBg;
    public GameObject? MultiplayerContent, ExpertContent;

    /// <summary>
    /// The first living toast wins and a newcomer destroys itself. A dead earlier instance does not
    /// block: the new one takes its place.
    /// </summary>
    protected override void Awake()
    {
        if (Instance != null && EngineObject.IsAlive(Instance.gameObject) && !ReferenceEquals(Instance, this))
        {
            EngineObject.Destroy(Root);
            return;
        }
        Instance = this;
    }

    /// <summary>
    /// The component sits on the card, and removing the toast means removing the card's parent too.
    /// In Build the component is added before the card joins that parent, so until then this yields
    /// the card itself.
    /// </summary>
    private GameObject Root => gameObject.parent ?? gameObject;

    public void SetConent(bool IsMultiplayer)
    {
        // A duplicate may already have been destroyed by Awake, so it is left alone.
        if (!EngineObject.IsAlive(gameObject)) return;
        // Exactly one of the two contents is active afterwards; Build leaves both hidden.
        MultiplayerContent?.SetActive(IsMultiplayer);
        ExpertContent?.SetActive(!IsMultiplayer);
    }

    /// <summary>The end of the toast's animation: the toast goes 0.1 s later.</summary>
    public void OnComplete() => Invoke(nameof(RemoveRoot), 0.1f);

    private void RemoveRoot() => EngineObject.Destroy(Root);

    /// <summary>Makes the toast under the canvas, plays the notification sound and shows the unlocked mode's content.</summary>
    public static void Show(bool isMultiplayer)
    {
        // Without a canvas no toast is made and no sound is played.
        var canvas = StackManager.Instance.UICanvas;
        if (canvas == null) return;
        var root = Build();
        canvas.Children.Add(root);
        root.transform.Stretch();
        root.transform.localScale = Vector3.One;
        // Moves the toast to the end of the canvas children, so it is drawn over the other
        // screens.
        root.SetAsLastSibling();
        ScreenServices.Hooks.PlaySound?.Invoke("notification", 0);
        var toast = root.Find("AchievementNotification")?.GetComponent<ModeUnlockNotification>();
        if (toast != null && EngineObject.IsAlive(toast.gameObject)) toast.SetConent(isMultiplayer);
    }

    /// <summary>The packed toast "OtherModeUnlockNotification": a card that slides down, waits and slides back.</summary>
    public static GameObject Build()
    {
        // The card starts 120 above the top edge and slides down to 110 below it. The slide in
        // takes 0.4 s, the wait 2.2 s and the slide out 0.4 s; OnComplete then adds 0.1 s, so the
        // toast is gone after about 3.1 s. Changing one of these times shifts only the steps after
        // it.
        var root = new GameObject("OtherModeUnlockNotification");
        var card = Panel("AchievementNotification", Card, new Vector2(0.5f, 1), new Vector2(560, 150), new Vector2(0, 120), 30);
        var n = card.AddComponent<ModeUnlockNotification>();
        var bg = Panel("img_WhiteBg", Paper, PopupFrame.Centre, new Vector2(540, 130), Vector2.Zero, 26);
        card.Children.Add(bg);
        var badge = new GameObject("badge") { Components = { new Image(Gold) { shape = ShapeKind.Circle } } };
        badge.transform.Place(new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(70, 0));
        badge.Children.Add(GameArt.IconImage("rate", Color.white, 0.2f, "glyph"));
        card.Children.Add(badge);
        // Makes one mode's title and description, hidden until SetConent picks a mode. Both
        // contents use the same child names, so labels must be looked up inside one content and
        // not from the card.
        GameObject Content(string name, string titleId, string descId)
        {
            var c = new GameObject(name);
            c.transform.Stretch(130, 10, 10, 10);
            c.Children.Add(Label("titelText", titleId, "", 32, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(400, 50), position: new Vector2(0, -30)));
            c.Children.Add(Label("disText", descId, "", 24, Ink, anchor: new Vector2(0.5f, 0), box: new Vector2(400, 60), position: new Vector2(0, 34)));
            c.SetActive(false);
            return c;
        }
        var multi = Content("MultiplayerContent", "txt_twoPlayerUnlockedTitle", "txt_twoPlayerUnlockedDesc");
        var expert = Content("ExpertContent", "txt_expertUnlockedTitle", "txt_expertUnlockedDesc");
        card.Children.Add(multi);
        card.Children.Add(expert);
        n.img_WhiteBg = bg;
        n.MultiplayerContent = multi;
        n.ExpertContent = expert;
        // These two fields hold the labels of the expert content only.
        n.titelText = expert.Find("titelText");
        n.disText = expert.Find("disText");
        root.Children.Add(card);
        // slide in, stay, slide out; the end of the animation removes the toast
        Tween.Move(card, new Vector2(0, -110), 0.4f).SetEase(Ease.OutBack)
            .OnComplete(() => Tween.Move(card, new Vector2(0, 120), 0.4f).SetDelay(2.2f).OnComplete(n.OnComplete));
        return root;
    }
}
