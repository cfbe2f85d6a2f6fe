/*
 * Runs the game's tutorials: it picks one for the level, dims the screen, lights the controls it
 * speaks of and puts the board back afterwards. ScheduleTutorials chooses by level, difficulty and
 * saved flags and starts its choice after a delay; the hint tutorial also comes from an idle
 * countdown. The tutorials built on HelpObjScript share one overlay in helpObj, so each must set
 * or undo what another may have left on it. They lift lit controls into layers of their own and
 * drop those layers at the end. isHelpAvailable marks a help as showing, and the banner layout
 * changes do nothing while it is set, so they must come before it is set or after it is cleared.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>The tutorial overlay: a dimming background, a pointing hand, an arrow and a text box with a skip button.</summary>
public sealed class HelpObjScript : MonoBehaviour
{
    /// <summary>Raised with the overlay's <see cref="HelpName"/> when the player skips it.</summary>
    public static event Action<string>? OnHelpSkip;
    /// <summary>
    /// Rewritten by each power tutorial that reuses the overlay; HelpSkip decides by this text
    /// which clean-up to run.
    /// </summary>
    public string HelpName = "";

    public void OnSkipButton()
    {
        // Taps are ignored while input is off, and an accepted tap turns it off for 0.7 seconds,
        // longer than the 0.3 seconds before the event, so a double tap raises it once.
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        // Copied now, so the delayed event still carries the name at the moment of the tap if
        // another tutorial sets HelpName in between.
        var name = HelpName;
        Tween.DelayedCall(0.3f, () => OnHelpSkip?.Invoke(name), this);
    }

    /// <summary>
    /// The event is static and outlives any single overlay, so old subscribers stay until this
    /// drops them all; whoever still needs the event must subscribe again.
    /// </summary>
    internal static void ResetStatics() => OnHelpSkip = null;

    /// <summary>
    /// Gameplay reaches the parts by path, such as SafeArea/imgHelpWhiteBg/txtHelp, so a renamed or
    /// moved child still compiles but is no longer found at run time.
    /// </summary>
    public static GameObject Build(Gameplay gp, string resource)
    {
        var root = new GameObject("HelpObj") { Components = { new Canvas { overrideSorting = true, sortingOrder = 2 }, new GraphicRaycaster() } };
        // Added before the skip button is made, because that button's handler is a method of this
        // very instance.
        var script = root.AddComponent<HelpObjScript>();
        root.transform.Stretch();
        var bg = new GameObject("imgBlackBg") { Components = { new Image(new Color(0, 0, 0, 0.6f)) } };
        bg.transform.Stretch();
        var hand = new GameObject("HandContent")
        {
            Children = { new GameObject("HandContentHolder") { Components = { new Image(BoardPalette.Coin) { shape = ShapeKind.RoundedRectangle, cornerRadius = 6, raycastTarget = false } } } },
        };
        // the pointer sits just above the point it is placed at
        hand.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(52, 52), Vector2.Zero, new Vector2(0.5f, -0.5f));
        hand.Children[0].transform.Stretch();
        hand.Children[0].transform.localEulerZ = 45;
        // The endless pulse runs on the inner square and not on HandContent, whose own scale the
        // tutorials set: the share help mirrors it to x = -1.
        Tween.PunchScale(hand.Children[0], new Vector3(0.2f, 0.2f, 0), 0.8f).SetLoops(-1);
        var arrow = new GameObject("imgArrow") { Components = { new Image(BoardPalette.Coin) { shape = ShapeKind.RoundedRectangle, cornerRadius = 6, raycastTarget = false } } };
        arrow.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 50), Vector2.Zero, new Vector2(0.5f, 0.5f));
        arrow.transform.localEulerZ = 45;
        arrow.SetActive(false);
        var skip = new GameObject("Skip")
        {
            Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.RoundedRectangle, cornerRadius = 16 }, new Button { Pressed = script.OnSkipButton } },
            Children = { new GameObject("Text") { Components = { new Text(GameplayScreen.TextOr("txtSkip", "Skip"), 26) { color = BoardPalette.Panel, bold = true, wrap = false, resizeTextForBestFit = true, resizeTextMinSize = 16, resizeTextMaxSize = 26 } } } },
        };
        skip.Children[0].transform.Stretch(8, 0, 8, 0);
        // The button's top edge lies 12 + 46 = 58 units above the box's lower edge and the text
        // begins at 62, which leaves 4 units between them. Change these numbers together.
        skip.transform.Place(new Vector2(1, 0), new Vector2(180, 46), new Vector2(-14, 12), new Vector2(1, 0));
        var text = new GameObject("txtHelp") { Components = { new Text("", 30) { color = BoardPalette.Ink, bold = true, resizeTextForBestFit = true, resizeTextMinSize = 18, resizeTextMaxSize = 30 } } };
        // above the skip button, which sits in the box's lower right corner
        text.transform.Stretch(16, 62, 16, 16);
        var box = new GameObject("imgHelpWhiteBg")
        {
            Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 22 } },
            Children = { text, skip },
        };
        box.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(622, 150), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var safe = new GameObject("SafeArea") { Children = { box, arrow, hand } };
        safe.transform.Stretch();
        root.Children.Add(bg);
        root.Children.Add(safe);
        // A darker dimming for this one resource name, 0.7 in place of 0.6.
        if (resource == "HelpObjSpeakPower") bg.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.7f);
        return root;
    }
}

/// <summary>The combo introduction window: the combo button lit, an arrow at it and a close button.</summary>
public sealed class ComboPowerHelp : MonoBehaviour
{
    /// <summary>
    /// Latch for the one-time set-up in Update, which waits for the first frame that finds a
    /// Gameplay instance.
    /// </summary>
    private bool started;

    public static GameObject Build()
    {
        var root = new GameObject("ComboHelp") { Components = { new Image(new Color(0, 0, 0, 0.55f)) } };
        var help = root.AddComponent<ComboPowerHelp>();
        root.transform.Stretch();
        // the words keep to the room above the OK button, smaller when they are long
        var text = new GameObject("Text") { Components = { new Text(GameplayScreen.TextOr("txtComboHelp", "New! The combo fills letters and clears the keyboard"), 30) { color = BoardPalette.Ink, bold = true, resizeTextForBestFit = true, resizeTextMinSize = 16, resizeTextMaxSize = 30 } } };
        // The lower inset of 70 clears the OK button, whose top edge is at 10 + 50 = 60.
        text.transform.Stretch(16, 70, 16, 14);
        var close = new GameObject("btnClose")
        {
            Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.RoundedRectangle, cornerRadius = 16 }, new Button { Pressed = help.OnCloseButton } },
            Children = { new GameObject("Text") { Components = { new Text(GameplayScreen.TextOr("txt_ok", "OK"), 28) { color = BoardPalette.Panel, bold = true } } } },
        };
        close.Children[0].transform.Stretch();
        close.transform.Place(new Vector2(0.5f, 0), new Vector2(140, 50), new Vector2(0, 10), new Vector2(0.5f, 0));
        var panel = new GameObject("MainContent") { Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 } }, Children = { text, close } };
        panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 190), new Vector2(0, -200), new Vector2(0.5f, 0.5f));
        var arrow = new GameObject("Arrow") { Components = { new Image(BoardPalette.Coin) { shape = ShapeKind.RoundedRectangle, cornerRadius = 6, raycastTarget = false } } };
        // Only a starting place: Update moves the arrow once the combo button's position can be
        // read.
        arrow.transform.Place(new Vector2(0.5f, 0), new Vector2(50, 50), new Vector2(0, 110), new Vector2(0.5f, 0));
        arrow.transform.localEulerZ = 45;
        root.Children.Add(panel);
        root.Children.Add(arrow);
        return root;
    }

    protected override void Update()
    {
        if (started || Gameplay.Instance is not { } gp) return;
        started = true;
        // A canvas of its own with order 5 raises the combo button out of its panel's drawing
        // order. OnDestroy removes this canvas, fires the End trigger and resumes the timer, so a
        // change made here needs its counterpart there.
        var c = gp.ComboPowerobj.GetOrAddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = 5;
        gp.ComboPowerobj.Find("Power-Bg")?.GetComponent<Animator>()?.SetTrigger("Start");
        gp.PauseTimer();
        var arrow = gameObject.Find("Arrow")!;
        var at = transform.ScreenToLocal(gp.ComboPowerobj.transform.ScreenPivot);
        // The new position is an offset from the window's centre, so the anchors move there first.
        // With the bottom anchors from Build the same offset would be counted from the lower edge
        // and the arrow would land too low.
        arrow.transform.anchorMin = arrow.transform.anchorMax = new Vector2(0.5f, 0.5f);
        // The arrow is 50 units high and pivots at its middle, so 70 puts its unrotated lower edge
        // 45 units above the button's pivot.
        arrow.transform.anchoredPosition = at + new Vector2(0, 70);
    }

    public void OnCloseButton()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        // The name is checked again after the delay, so a screen that came on top within those 0.2
        // seconds is not closed in place of this one.
        Tween.DelayedCall(0.2f, () => { if (StackManager.Instance.PeekScreenName() == "ComboHelp") StackManager.Instance.OnBackButtonPressed(true); }, this);
    }

    protected override void OnDestroy()
    {
        // The board is restored here and not in the close handler, so it also happens when the
        // window goes away by another route. Without a Gameplay instance there is nothing to
        // restore.
        if (Gameplay.Instance is not { } gp) return;
        if (gp.ComboPowerobj.GetComponent<Canvas>() is { } c) EngineObject.DestroyImmediate(c);
        gp.ComboPowerobj.Find("Power-Bg")?.GetComponent<Animator>()?.SetTrigger("End");
        gp.ResumeTimer(true);
        // This hand was hung on the combo button by SpawnComboHelp, outside the window, so it
        // would not go away with it.
        gp.ComboPowerobj.Find("Hand_Anim")?.Let(go => EngineObject.Destroy(go));
    }
}

public sealed partial class Gameplay
{
    /// <summary>The tutorial overlay in use (kept hidden between uses).</summary>
    public GameObject? helpObj;
    /// <summary>
    /// Step of the first-level tutorial: 2 while the pictures are lit, 3 once the answer's letters
    /// are.
    /// </summary>
    public int helpShowNumber;
    /// <summary>The first-level tutorial is not done: the background pause popup stays away.</summary>
    public bool DisablePauseForFirstTime;
    /// <summary>
    /// The keys recoloured by the first tap of the first-level tutorial, kept so that the second
    /// tap recolours just those.
    /// </summary>
    private readonly List<KeyboardData> litLetters = new();

    /// <summary>The speech-tutorial level: 16, or one after the speak button's first level from 17 on.</summary>
    internal static int SpeakHelpLevel(int miscUnlock) => miscUnlock < 17 ? 16 : miscUnlock + 1;

    /// <summary>
    /// Returns the live overlay if there is one, and then resource has no effect: it counts only
    /// when a new one is built. A new overlay comes back hidden; a reused one keeps its last
    /// position, texts and handlers, so callers set what they rely on.
    /// </summary>
    private GameObject EnsureHelpObj(string resource)
    {
        if (helpObj != null && EngineObject.IsAlive(helpObj)) return helpObj;
        helpObj = HelpObjScript.Build(this, resource);
        helpObj.SetParent(gameObject);
        helpObj.SetActive(false);
        return helpObj;
    }

    private static void HelpText(GameObject help, string id, string fallback)
    {
        if (help.Find("SafeArea/imgHelpWhiteBg/txtHelp")?.GetComponent<Text>() is { } t) t.text = GameplayScreen.TextOr(id, fallback);
    }

    /// <summary>
    /// Gives the target's pivot in the overlay's own coordinates, so a control under any parent can
    /// be pointed at. helpObj must exist, so call EnsureHelpObj first.
    /// </summary>
    private Vector2 HelpPoint(GameObject target) => helpObj!.transform.ScreenToLocal(target.transform.ScreenPivot);

    /// <summary>Re-arms the idle timer that offers the hint tutorial.</summary>
    public void CheckHintHelpTimer()
    {
        // Cancelling first keeps at most one countdown pending and makes every call start the 10
        // seconds afresh. If one of the checks below fails, the countdown simply stays off, as it
        // does when the player has fewer coins than a hint costs.
        CancelInvoke(nameof(CallPowerHelp));
        if (isLevelCompleted || PlayerPrefs.GetInt("PowerHintHelpDone", 0) == 1 || isHelpAvailable) return;
        if (Services.TotalCoins >= HintPrice) Invoke(nameof(CallPowerHelp), 10f);
    }

    /// <summary>Offers the hint tutorial sooner (after a wrong or almost-right board).</summary>
    internal void HintHelpSoon(float seconds)
    {
        // Shares its pending call with CheckHintHelpTimer, so the later of the two decides: after
        // HintHelpSoon(3), a pointer release on the board sets the wait back to 10 seconds.
        CancelInvoke(nameof(CallPowerHelp));
        if (isLevelCompleted || PlayerPrefs.GetInt("PowerHintHelpDone", 0) == 1 || isHelpAvailable) return;
        if (Services.TotalCoins >= HintPrice) Invoke(nameof(CallPowerHelp), seconds);
    }

    public void CallPowerHelp()
    {
        // The routine waits another 2 seconds, so after an idle countdown the hint help appears 12
        // seconds after the last re-arm at the earliest.
        if (!TwoPlayer) FunctionForHintShuffleDeleteShareHelp(1, 2);
    }

    public void FunctionForHintShuffleDeleteShareHelp(int helpNum, float delay) => StartCoroutine(PowerHelpRoutine(helpNum, delay));

    /// <summary>
    /// helpNum selects the help: 1 hint, 2 swap, 3 delete, 4 share, 5 the pictures.
    /// </summary>
    private IEnumerator PowerHelpRoutine(int helpNum, float delay)
    {
        yield return new WaitForSeconds(delay);
        // Checked after the wait and not before it, because the level can be solved, another help
        // can open or another screen can come on top in the meantime.
        if (StackManager.Instance.PeekScreenName() != "Gameplay" || isHelpAvailable || isLevelCompleted || TwoPlayer || Mode == PlayMode.Daily) yield break;
        // The hint help stays away on level 1, which has the first-level tutorial.
        if (helpNum == 1 && Services.LastUnlockLevel <= 1) yield break;
        isBannerAdShowForHelp = false;
        // The opening delay serves again as the length of the input lock: the share help's 2.5
        // seconds keep input off for 2.7 seconds from here.
        InputController.Instance.DisableInputForDelay(delay + 0.2f);
        PauseTimer();
        // Must run before isHelpAvailable is set on the next line, since it does nothing while a
        // help shows.
        AdjustAfterShowAd();
        isHelpAvailable = true;
        var help = EnsureHelpObj("HelpObj");
        var box = help.Find("SafeArea/imgHelpWhiteBg")!;
        var hand = help.Find("SafeArea/HandContent")!;
        // The overlay may come from another tutorial that moved the card, let taps through it, hid
        // the skip button or mirrored the hand, so these are all set back before the case below
        // changes what it needs.
        box.transform.anchoredPosition = Vector2.Zero;
        box.transform.sizeDelta = new Vector2(622, 150);
        box.GetComponent<Image>()!.raycastTarget = true;
        box.Find("Skip")!.SetActive(true);
        hand.transform.localScale = Vector3.One;
        var script = help.GetComponent<HelpObjScript>()!;
        GameObject? lit = null;
        int litOrder = 4;
        switch (helpNum)
        {
            case 1: lit = HintPowerObject; litOrder = 3; HelpText(help, "txtHelp8", "Stuck? A hint puts one right letter in"); script.HelpName = "HintHelp"; break;
            case 2: lit = SwapPowerObject; HelpText(help, "txtHelp9", "Swap a picture for another one"); script.HelpName = "SwapHelp"; break;
            case 3: lit = DeletePowerObject; HelpText(help, "txtHelp10", "Delete removes the letters you do not need"); script.HelpName = "DeleteHelp"; break;
            case 4:
                lit = MainContent.Find("ShareButton");
                HelpText(help, "txtHelp4", "Ask your friends for help");
                box.transform.anchoredPosition = new Vector2(0, -360);
                hand.transform.localScale = new Vector3(-1, 1, 1);
                script.HelpName = "ShareHelp";
                break;
        }
        help.SetActive(true);
        // A button left on the background would still run its own tutorial's handler, so it is
        // switched off and a tap beside the card does nothing here.
        if (help.Find("imgBlackBg")!.GetComponent<Button>() is { } bgButton) bgButton.interactable = false;
        hand.SetActive(true);
        help.Find("SafeArea/imgArrow")!.SetActive(false);
        // This help lights the whole block of pictures and has no single control to mark, so the
        // hand is hidden and the routine ends before the placing below.
        if (helpNum == 5)
        {
            Lift(PictureContainer, 3);
            HelpText(help, "txtHelp13", "Tap a picture to see it bigger");
            box.transform.anchoredPosition = new Vector2(0, -180);
            hand.SetActive(false);
            yield break;
        }
        // The lit control must sort above the overlay. For the hint the overlay gets 2 and the
        // button 3 + 1 = 4; for the others it is 3 and 4 + 1 = 5.
        help.GetComponent<Canvas>()!.sortingOrder = helpNum == 1 ? 2 : 3;
        if (lit != null)
        {
            Lift(lit, litOrder + 1);
            hand.transform.anchoredPosition = HelpPoint(lit) + (helpNum == 4 ? new Vector2(-20, 10) : Vector2.Zero);
            // Only the height follows the control; x stays 0 to keep the card centred. The card is
            // 150 high, so its lower edge is 210 - 75 = 135 units above the control's pivot, which
            // leaves room for the hand between them.
            if (helpNum != 4) box.transform.anchoredPosition = new Vector2(0, HelpPoint(lit).Y + 210);
        }
    }

    public void DestroyHintShuffleDeleteShareHelp()
    {
        // Undoes the changes of all five power helps without asking which one was showing, so a
        // control newly lit in PowerHelpRoutine needs its DropOwnLayer call here too.
        isBannerAdShowForHelp = true;
        ResumeTimer(false);
        isHelpAvailable = false;
        // Has to follow the clearing of isHelpAvailable, or HideAd would return without moving
        // anything.
        if (!Services.IsOnline) HideAd();
        DropOwnLayer(HintPowerObject);
        DropOwnLayer(SwapPowerObject);
        DropOwnLayer(DeletePowerObject);
        DropOwnLayer(MainContent.Find("ShareButton"));
        DropOwnLayer(PictureContainer);
        // Left this late so that the timer, the flag and the layers are restored even when the
        // overlay is already gone.
        if (helpObj == null) return;
        helpObj.Find("SafeArea/HandContent")!.SetActive(false);
        helpObj.Find("SafeArea/imgArrow")!.SetActive(false);
        helpObj.SetActive(false);
    }

    // ---- first level ----

    public void FunctionForFirstLevelHelp()
    {
        // This call comes from a 3 second timer, and the level may have ended by then.
        if (isLevelCompleted) return;
        helpShowNumber = 2;
        PauseTimer();
        AdjustAfterShowAd();
        isBannerAdShowForHelp = false;
        isHelpAvailable = true;
        DisablePauseForFirstTime = true;
        var help = EnsureHelpObj("HelpObj");
        // the pictures stay lit above the overlay, their taps off while it shows
        Lift(PictureContainer, 3);
        var bg = help.Find("imgBlackBg")!;
        // With a button on the full-screen background, a tap anywhere outside a control that takes
        // it moves the tutorial on.
        bg.GetOrAddComponent<Button>().Pressed = FirstLevelHelpStep;
        help.GetComponent<Canvas>()!.sortingOrder = 2;
        var box = help.Find("SafeArea/imgHelpWhiteBg")!;
        // centred, whatever side the keyboard leans to; a tap on the card goes on as a tap beside it does
        box.transform.anchoredPosition = new Vector2(0, HelpPoint(BottomPanel).Y + 40);
        box.GetComponent<Image>()!.raycastTarget = false;
        box.Find("Skip")!.SetActive(false);
        help.Find("SafeArea/HandContent")!.SetActive(false);
        PlayerPrefs.SetInt("IsFirstLaunchDisablePause", 1);
        HelpText(help, "txtHelp00", "Four pictures, one word: what do they share? Tap to go on");
        help.SetActive(true);
    }

    /// <summary>A tap on the first-level overlay: the answer's letters are lit, then the game starts.</summary>
    public void FirstLevelHelpStep()
    {
        if (!InputController.canInput || helpObj == null) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        // The first tap finds 2, lights the letters and returns; the next finds 3 and falls
        // through to the clean-up that starts the game.
        if (helpShowNumber == 2)
        {
            helpShowNumber = 3;
            DropOwnLayer(PictureContainer);
            litLetters.Clear();
            // A key is lit when its letter occurs anywhere in the answer, so spare copies light up
            // too: for BOOK, three O keys are all lit. Keys without a box are passed over.
            foreach (var k in KeyboardDataList)
                if (AnswerKeyboardList.Any(b => b.AnswerLetter == k.Letter) && k.BoxClone?.Find("Box") is { } face)
                {
                    litLetters.Add(k);
                    face.GetComponent<Image>()!.color = BoardPalette.Picture(AnswerBoxLook.RightAns);
                    face.Find("Letter")!.GetComponent<Text>()!.color = BoardPalette.Panel;
                }
            Lift(MiddlePanel, 3);
            Lift(BottomPanel, 3);
            // The keys would otherwise react while the board is only being shown; the second tap
            // turns them on again.
            SetKeyButtons(false);
            // the lit board shows through; a tap on it, a lit letter too, reaches the overlay and goes on
            PassTaps(MiddlePanel, true);
            PassTaps(BottomPanel, true);
            var box = helpObj.Find("SafeArea/imgHelpWhiteBg")!;
            box.transform.anchoredPosition = new Vector2(0, HelpPoint(BottomPanel).Y - 170);
            HelpText(helpObj, "txtHelp3", "Tap the letters to spell the word. Tap to start");
            // Must follow the placing and the new text, because it measures where the card now
            // stands on the screen.
            KeepCardAboveStrip(box);
            return;
        }
        // Saved only at the end, so a tutorial broken off before the second tap is offered again
        // the next time level 1 is set up.
        PlayerPrefs.SetInt("FirstTapHelpDone", 1);
        DisablePauseForFirstTime = false;
        isBannerAdShowForHelp = true;
        isHelpAvailable = false;
        foreach (var k in litLetters)
            if (k.BoxClone?.Find("Box") is { } face)
            {
                face.GetComponent<Image>()!.color = BoardPalette.Key;
                face.Find("Letter")!.GetComponent<Text>()!.color = BoardPalette.Ink;
            }
        SetKeyButtons(true);
        PassTaps(MiddlePanel, false);
        PassTaps(BottomPanel, false);
        DropOwnLayer(MiddlePanel);
        DropOwnLayer(BottomPanel);
        ResumeTimer(false);
        // Offline the board goes back to its place without a banner. Works only because
        // isHelpAvailable was cleared above.
        if (!Services.IsOnline) HideAd();
        // Destroyed and not hidden, because this overlay carries a background button and a card
        // that lets taps through; the next EnsureHelpObj call builds a clean one.
        EngineObject.Destroy(helpObj);
        helpObj = null;
        // Comes last, since the countdown is refused while isHelpAvailable is set.
        CheckHintHelpTimer();
    }

    /// <summary>Lets taps through a lit panel to the overlay below it, or makes it take them again.</summary>
    private static void PassTaps(GameObject panel, bool through)
    {
        // The group's setting covers the panel and its children together. Taking taps again only
        // needs an existing group, for a panel without one was never opened.
        if (through) panel.GetOrAddComponent<CanvasGroup>().blocksRaycasts = false;
        else if (panel.GetComponent<CanvasGroup>() is { } g) g.blocksRaycasts = true;
    }

    /// <summary>
    /// A card placed below the keyboard that would run under the bottom strip (banner or house-ad strip) goes above
    /// the answer row instead, clear of the lit board.
    /// </summary>
    private void KeepCardAboveStrip(GameObject card)
    {
        // No strip showing means nothing can cover the card, so it stays where it was put.
        if (StripTopPixels() is not { } stripTop) return;
        float k = card.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        var r = card.transform.ScreenRect;
        // Screen y grows downwards, so yMax is the card's lower edge. Both sides are in window
        // pixels and 4 pixels must stay free: with the strip's top at 900 and a scale of 1.5, a
        // lower edge at 590 gives 885 and stays, while 600 gives 900 and moves.
        if (r.yMax * k <= stripTop - 4) return;
        var rowTop = MiddlePanel.transform.ScreenRect.y;
        // Both points below use the same x and the same conversion, so their difference is a pure
        // height in the overlay's units, whatever its origin.
        float x = r.center.X;
        // local distance from the card's lower edge to 12 units above the answer row
        float up = helpObj!.transform.ScreenToLocal(new Vector2(x, rowTop - 12)).Y - helpObj.transform.ScreenToLocal(new Vector2(x, r.yMax)).Y;
        card.transform.anchoredPosition += new Vector2(0, up);
    }

    /// <summary>The top edge of the bottom strip in window pixels, or null while none shows.</summary>
    private static float? StripTopPixels()
    {
        GameObject? strip = null;
        // A showing banner is taken first and the house ads only without one. Each must be active
        // in the hierarchy, so a hidden strip counts as none.
        if (Platform.Ads.AdOverlay.Find() is { BannerShowing: true } o && o.Banner.activeInHierarchy) strip = o.Banner;
        else if (Ads.BannerAdListener.Instance is { HouseAds: { } h } && EngineObject.IsAlive(h) && h.activeInHierarchy) strip = h;
        if (strip == null) return null;
        // Multiplied by the strip's own canvas scale, because the strip and the card may lie under
        // canvases of different scale and can only be compared in pixels.
        float k = strip.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        return strip.transform.ScreenRect.y * k;
    }

    // ---- hard level ----

    public void FunctionForHardLevelHelp() => StartCoroutine(HardLevelHelpRoutine());

    private IEnumerator HardLevelHelpRoutine()
    {
        if (StackManager.Instance.PeekScreenName() != "Gameplay") yield break;
        isBannerAdShowForHelp = false;
        // Outlasts the 2 second wait by half a second, so a tap meant for the board does not close
        // the help the moment it opens.
        InputController.Instance.DisableInputForDelay(2.5f);
        yield return new WaitForSeconds(2f);
        // Checked again after the wait: the level may be solved by now, or another help may have
        // taken the shared overlay.
        if (isLevelCompleted || isHelpAvailable) yield break;
        isHelpAvailable = true;
        // Lets DestoryHardLevelHelp tell whether this help is the one showing, so calling it at
        // another time changes nothing.
        isHardLevelHelp = true;
        var help = EnsureHelpObj("HelpObj");
        Lift(MiddlePanel, 4);
        if (SpeakButton.activeSelf) Lift(SpeakButton, 4);
        Lift(BottomPanel, 4);
        var box = help.Find("SafeArea/imgHelpWhiteBg")!;
        box.transform.anchoredPosition = new Vector2(0, 10);
        box.Find("Skip")!.SetActive(false);
        HelpText(help, "txtHelp5", "A hard level! Only one picture is open at the start");
        help.SetActive(true);
        help.Find("SafeArea/HandContent")!.SetActive(false);
        help.Find("SafeArea/imgArrow")!.SetActive(false);
        help.GetComponent<Canvas>()!.sortingOrder = 3;
        help.Find("imgBlackBg")!.GetOrAddComponent<Button>().Pressed = () =>
        {
            if (!InputController.canInput) return;
            InputController.Instance.DisableInputForDelay(0.7f);
            DestoryHardLevelHelp();
        };
        // Index 1 is the second picture slot; an empty slot is passed over.
        if (TopImagesSpriteGameObject[1].Children.FirstOrDefault() is { } second) Lift(second, 3);
        // Closes the help by itself after 10 seconds if no tap does.
        Invoke(nameof(DestoryHardLevelHelp), 10f);
    }

    public void DestoryHardLevelHelp()
    {
        // Drops the pending automatic close, so after a tap it cannot fire later.
        CancelInvoke(nameof(DestoryHardLevelHelp));
        if (!isHardLevelHelp) return;
        isBannerAdShowForHelp = true;
        // Written on closing, so a hard-level help that was put off before it showed gets another
        // chance.
        PlayerPrefs.SetInt("HardLevelHelpDone", 1);
        ResumeTimer(false);
        isHardLevelHelp = false;
        isHelpAvailable = false;
        DropOwnLayer(BottomPanel);
        if (TopImagesSpriteGameObject[1].Children.FirstOrDefault() is { } second) DropOwnLayer(second);
        DropOwnLayer(SpeakButton);
        DropOwnLayer(MiddlePanel);
        if (helpObj == null) return;
        // The overlay is only hidden and will be used again, so the button goes; its handler would
        // otherwise answer taps in the next tutorial.
        if (helpObj.Find("imgBlackBg")!.GetComponent<Button>() is { } b) EngineObject.DestroyImmediate(b);
        helpObj.SetActive(false);
    }

    /// <summary>The match tutorial (nothing in the game starts it).</summary>
    public void FunctionForMultiplayerHelp()
    {
        if (StackManager.Instance.PeekScreenName() != "Gameplay") return;
        isBannerAdShowForHelp = false;
        PauseTimer();
        isHelpAvailable = true;
        var help = EnsureHelpObj("HelpObj");
        var box = help.Find("SafeArea/imgHelpWhiteBg")!;
        // Hangs the card from the top edge, its upper side 100 units below it. Other tutorials
        // place the card from the centre, which is why the handler below destroys this overlay and
        // does not just hide it.
        box.transform.anchorMin = box.transform.anchorMax = box.transform.pivot = new Vector2(0.5f, 1);
        box.transform.anchoredPosition = new Vector2(0, -100);
        HelpText(help, "txtHelp6", "Solve the word before your opponent");
        help.SetActive(true);
        help.Find("SafeArea/HandContent")!.SetActive(false);
        help.Find("SafeArea/imgArrow")!.SetActive(false);
        help.Find("imgBlackBg")!.GetOrAddComponent<Button>().Pressed = () =>
        {
            if (!InputController.canInput) return;
            InputController.Instance.DisableInputForDelay(0.7f);
            isBannerAdShowForHelp = true;
            ResumeTimer(false);
            isHelpAvailable = false;
            EngineObject.Destroy(help);
            helpObj = null;
        };
    }

    /// <summary>The overlay's skip button.</summary>
    public void HelpSkip(string HelpName)
    {
        Log.Error("Help Name===" + HelpName);
        // Receives the names set in PowerHelpRoutine; any other name is logged and has no further
        // effect.
        switch (HelpName)
        {
            case "HintHelp" or "SwapHelp" or "DeleteHelp" or "ShareHelp":
                if (helpObj == null) return;
                // Only the hint help is recorded here. CheckHintHelpTimer reads this flag, so
                // skipping once ends the idle offers for good.
                if (HelpName == "HintHelp") PlayerPrefs.SetInt("PowerHintHelpDone", 1);
                DestroyHintShuffleDeleteShareHelp();
                break;
            case "SpeakPowerHelp":
                DestorySpeakPowerFirstHelp();
                break;
        }
    }

    /// <summary>Opens the combo introduction with a hand at the combo button.</summary>
    public void SpawnComboHelp()
    {
        // ComboPowerHelp compares the top screen with this same name before it closes, so the two
        // must stay equal.
        StackManager.Instance.SpawnUIScreen("ComboHelp", false, true);
        var hand = new GameObject("Hand_Anim") { Components = { new Image(BoardPalette.Coin) { shape = ShapeKind.RoundedRectangle, cornerRadius = 6, raycastTarget = false } } };
        // Hung on the button itself and not in the window; ComboPowerHelp finds it by name and
        // removes it when the window is destroyed.
        hand.SetParent(ComboPowerobj);
        bool right = RemoteInt("power_combo_position", 0) != 0;
        // on the button's lower corner (left with the button on the right, else right), so it marks the button
        var size = ComboPowerobj.transform.rect.size;
        // Offsets from the button's centre, 12 units in from each edge: a button of 100 by 100 on
        // the left gets (38, -38), one on the right (-38, -38).
        var corner = new Vector2(right ? -size.X / 2 + 12 : size.X / 2 - 12, -size.Y / 2 + 12);
        hand.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40), corner, new Vector2(0.5f, 0.5f));
        hand.transform.localEulerZ = 45;
    }

    // ---- set-up: combo button, speak button and the tutorial of the level ----

    /// <summary>Where the combo button shows, and how (free or for a video); the speak button's faces.</summary>
    private void SetUpPowerButtons()
    {
        var s = Services;
        IsComboPowerFree = false;
        // True on the level that is to introduce the combo. It must be known before the next
        // statement, which shows the button without a finished introduction only on that level.
        comboHelpLevel = PlayerPrefs.GetInt("IsComboPowerHelpDone", 0) == 0 && s.LastUnlockLevel is not (14 or 15 or 16)
            && PlayerPrefs.GetInt("IsComboFirstLevelPlay", 0) == 1 && s.DisplayLastUnlockLevel == RemoteInt("power_combo_cap_level", 3);
        // Any one of these hides the button: switched off by configuration, already used at this
        // level number, not introduced yet, the session's uses spent (the third use with the
        // default of 3), or a two-player match.
        bool hide = RemoteInt("power_combo_available", 1) != 1 || PlayerPrefs.GetInt("combopoweruse_lvlno", 0) == s.DisplayLastUnlockLevel
            || (!comboHelpLevel && PlayerPrefs.GetInt("IsComboPowerHelpDone", 0) != 1) || s.Combo_Power_Used_Cound >= RemoteInt("power_combo_per_session", 3)
            || TwoPlayer;
        ShowCombo(!hide);
        bool video = PlayerPrefs.GetInt("IsUsedCombo", 0) != 0;
        // Once IsUsedCombo is set the combo is offered for a video, so it is free only while shown
        // and not yet used.
        IsComboPowerFree = !hide && !video;
        Show(ComboPowerobj, "Power-Bg/Video", video);
        Show(ComboPowerobj, "Power-Bg/Free", !video);

        bool english = Language == "EN";
        // Whole entries are compared after trimming, so with "3,31,51" level 3 matches but level 5
        // does not. This only swaps the enabled face for the disabled one; whether the button
        // shows at all is decided below.
        bool disabled = Mode != PlayMode.Daily && !TwoPlayer && english &&
            RemoteText("Misc_Disable_levelNo", "3,31,51").Split(',', StringSplitOptions.TrimEntries).Contains(Num(s.LastUnlockLevel));
        EnableSpeakPower.SetActive(!disabled);
        DisableSpeakPower.SetActive(disabled);
        SpeakButtonAvailable = !s.IsAndroidOS30;
        bool speakShown = !s.IsAndroidOS30 && (english || RemoteInt("enable_mic_all_language", 1) != 0) && s.LastUnlockLevel >= RemoteInt("Misc_Unlock_Levelno", 1);
        SpeakButton.SetActive(speakShown);
        Show(DeletePowerObject, "DisablePower", false);
        Show(DeletePowerObject, "Power-Bg", true);
    }

    /// <summary>
    /// Set by SetUpPowerButtons and read by ScheduleTutorials, so the buttons must be set up first.
    /// </summary>
    private bool comboHelpLevel;

    /// <summary>The combo button takes the video button's place in the bar (first, or last when so configured).</summary>
    private void ShowCombo(bool on)
    {
        ComboPowerobj.SetActive(on);
        WatchVideoForCoin.SetActive(!on);
        bool right = RemoteInt("power_combo_position", 0) != 0;
        const float step = 122;
        var bg = Power_Panel.Find("Background")!;
        int visible = 4;
        // Centres four slots around x = 0: -(4 - 1) * 122 / 2 = -183, so the slots lie at -183,
        // -61, 61 and 183.
        float first = -(visible - 1) * step / 2;
        // Only a combo shown on the left takes the first slot and pushes powers 1 to 3 to -61, 61
        // and 183. On the right it takes 183 and they stay at -183, -61 and 61.
        int at = on && !right ? 1 : 0;
        for (int i = 0; i < 3; i++) bg.Find("Power" + (i + 1))!.transform.anchoredPosition = new Vector2(first + (i + at) * step, 0);
        bg.Find("Power4")!.transform.anchoredPosition = new Vector2(first + 3 * step, 0);
        ComboPowerobj.transform.anchoredPosition = new Vector2(right ? first + 3 * step : first, 0);
    }

    /// <summary>The level's tutorial (single play outside the daily challenge), after the intro.</summary>
    private void ScheduleTutorials()
    {
        var s = Services;
        if (TwoPlayer || Mode == PlayMode.Daily) return;
        CheckHintHelpTimer();
        if ((s.DisplayLastUnlockLevel == RemoteInt("power_combo_cap_level", 3) || comboHelpLevel) && PlayerPrefs.GetInt("IsComboPowerHelpDone", 0) == 0)
        {
            // SetUpPowerButtons may have hidden the button, and the introduction needs it on
            // screen to point at.
            ShowCombo(true);
            IsComboPowerFree = PlayerPrefs.GetInt("IsUsedCombo", 0) == 0;
            // Saved when the window is scheduled and not when it closes, so the introduction is
            // started only once.
            PlayerPrefs.SetInt("IsComboPowerHelpDone", 1);
            // Lasts 0.2 seconds beyond the opening of the window, so no tap reaches the board
            // while it is on its way.
            InputController.Instance.DisableInputForDelay(2.5f);
            Invoke(nameof(SpawnComboHelp), 2.3f);
        }
        // At most one tutorial of this chain starts and the first match wins: a hard level 14 gets
        // the share help while that is still to be done. The combo introduction above is not part
        // of the chain.
        if (s.LastUnlockLevel == 1 && PlayerPrefs.GetInt("FirstTapHelpDone", 0) == 0)
        {
            isBannerAdShowForHelp = false;
            DisablePauseForFirstTime = true;
            InputController.Instance.DisableInputForDelay(3f);
            // The layout is lowered well before the help opens at 3 seconds, because HideAd does
            // nothing once isHelpAvailable is set.
            Invoke(nameof(HideAd), 1.2f);
            Invoke(nameof(FunctionForFirstLevelHelp), 3f);
        }
        else if (s.LastUnlockLevel == 14 && PlayerPrefs.GetInt("ShareHelpDone", 0) == 0)
        {
            isBannerAdShowForHelp = false;
            FunctionForHintShuffleDeleteShareHelp(4, 2.5f);
        }
        else if (s.LastUnlockLevel == SpeakHelpLevel(RemoteInt("Misc_Unlock_Levelno", 1)) && PlayerPrefs.GetInt("SpeakPowerFirstHelpDone", 0) == 0 && Language == "EN")
        {
            // On these devices SetUpPowerButtons keeps the speak button hidden, so there is
            // nothing to explain. With the default unlock level 1 this help belongs to level 16,
            // with an unlock level of 20 to level 21.
            if (s.IsAndroidOS30) return;
            isBannerAdShowForHelp = false;
            InputController.Instance.DisableInputForDelay(2.5f);
            Invoke(nameof(HideAd), 1.2f);
            Invoke(nameof(FunctionForSpeakPowerFirstHelp), 2.5f);
        }
        else if (s.CurrentLevelDifficulty == Difficulty.Hard && PlayerPrefs.GetInt("HardLevelHelpDone", 0) == 0)
        {
            isBannerAdShowForHelp = false;
            FunctionForHardLevelHelp();
        }
        else if (s.IsSpeakPowerFreeForSession && !isHelpAvailable && PlayerPrefs.GetInt("SpeakPowerFreeHelp", 0) == 0
            && !RemoteText("Misc_Disable_levelNo", "3,31,51").Split(',', StringSplitOptions.TrimEntries).Contains(Num(s.LastUnlockLevel))
            && SpeakPowerObject.Find("EnableButton/PowerCount/Infinite")?.activeInHierarchy == true)
        {
            PlayerPrefs.SetInt("SpeakPowerFreeHelp", 1);
            SpeakButton.Find("SpeakPowerHelp")!.SetActive(true);
            var img = PowerBlackBg.GetComponent<Image>()!;
            img.enabled = true;
            // The image fades to fully transparent but still takes taps, so the next tap anywhere
            // on it closes the speak help.
            img.raycastTarget = true;
            Tween.Alpha(img, 0f, 0.1f);
            Lift(PowerBlackBg, 5);
            Button? catcher = null;
            catcher = PowerBlackBg.GetOrAddComponent<Button>();
            catcher.Pressed = () =>
            {
                DestroySpeakPowerHelp();
                // The catcher removes itself: if the unseen image stayed enabled on its raised
                // layer, it would go on swallowing the taps meant for the board.
                if (PowerBlackBg.GetComponent<Button>() is { } b) EngineObject.DestroyImmediate(b);
                img.enabled = false;
                DropOwnLayer(PowerBlackBg);
            };
        }
    }
}

public sealed partial class Gameplay
{
    /// <summary>Moves the bottom strip, the power bars and the share button up above a bottom banner or house-ad strip, unless a help shows.</summary>
    public void AdjustAfterShowAd()
    {
        if (!isHelpAvailable) SetBannerRoom(stripHeight: 50, stripY: 100, powersY: 113);
    }

    /// <summary>Puts the bottom strip, the power bars and the share button back down, unless a help shows.</summary>
    public void HideAd()
    {
        if (!isHelpAvailable) SetBannerRoom(stripHeight: 70, stripY: 0, powersY: 20);
    }

    /// <summary>Whether the layout is in its banner arrangement.</summary>
    public bool LaidOutForBanner { get; private set; }

    private void SetBannerRoom(float stripHeight, float stripY, float powersY)
    {
        // Without the strip nothing is moved and LaidOutForBanner keeps its value.
        if (MainContent?.Find("BottmBg")?.transform is not { } strip) return;
        // Derived from the offset, so the arrangement without a banner has to keep stripY at 0.
        LaidOutForBanner = stripY > 0;
        strip.sizeDelta = new(strip.sizeDelta.X, stripHeight);
        strip.anchoredPosition = new(strip.anchoredPosition.X, stripY);
        foreach (var bar in new[] { Power_Panel, MultiplayerPower_Panel })
            if (EngineObject.IsAlive(bar)) bar!.transform.anchoredPosition = new(0, powersY);
        // the share button stands at the strip's left end, above a banner as the power bar does
        if (MainContent.Find("ShareButton")?.transform is { } share)
            share.anchoredPosition = new(share.anchoredPosition.X, ShareButtonY + stripY);
        // Comes after the strip and the bars have moved, to spread the board in the room that is
        // left.
        SetPictureAndBottomPanelInMiddle();
    }

    /// <summary>
    /// Height of the share button with the strip at the bottom; the strip's offset is added, which
    /// gives 22 without a banner and 122 with one.
    /// </summary>
    private const float ShareButtonY = 22;
}

public sealed partial class Gameplay
{
    /// <summary>Every pointer release over the screen re-arms the idle hint tutorial.</summary>
    private float laidOutForHeight;

    protected override void Update()
    {
        // a resized window changes the frame's height: the board is spread again
        if (EngineObject.IsAlive(MainContent) && MainContent.transform.rect.height is var h && h != laidOutForHeight)
        {
            // Stored before the board is spread, so frames with an unchanged height skip the work.
            // The field starts at 0, so the first frame with a real height spreads the board too.
            laidOutForHeight = h;
            SetPictureAndBottomPanelInMiddle();
        }
        // Only the current Gameplay instance listens for releases; the resizing above is done for
        // any instance with live content.
        if (!ReferenceEquals(instance, this) || !Tolvane.Engine.Input.GetMouseButtonUp()) return;
        // Releases while another screen is on top do not restart the countdown; if it runs out
        // there, PowerHelpRoutine checks the top screen again before it shows anything.
        if (StackManager.Instance.PeekScreenName() == "Gameplay" && IsLevelLoaded) OnPointerUp();
    }

    public void OnPointerUp() => CheckHintHelpTimer();
}
