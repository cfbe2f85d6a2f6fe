/*
 * Runs the powers of the game screen: it decides whether a power may be used, takes the price,
 * changes the board and repaints the power bar. A button handler refuses while input is blocked,
 * sets a short input lock and starts a coroutine, which asks MayUse and later calls Pay. Swap
 * takes two steps: the button arms it through isShufflePower, and the picture tap does the change
 * and pays. The combo runs the hint and delete coroutines with their free flag set. They share the
 * answer boxes and keyboard letters, linked by PutLetterIndex and LetterId; data changes at once
 * and the animation follows.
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
using Tolvane.Platform;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>A power shop told which power page to show.</summary>
public interface IPowerShopRequest
{
    /// <summary>
    /// The PowerKind cast to int, written by OpenShop right after the popup is spawned.
    /// </summary>
    int thisPowerDataType { get; set; }
    /// <summary>
    /// True just for the hint power in a two-player match; OpenShop leaves it false for the other
    /// kinds.
    /// </summary>
    bool IsCallFromMultiplayer { get; set; }
}

/// <summary>A coin shop told that a match opened it.</summary>
public interface ICoinShopRequest
{
    bool IsFromMultiplayer { get; set; }
}

public sealed partial class Gameplay
{
    /// <summary>Every video the game screen asks for uses this placement.</summary>
    public const int GamePlayPlacement = 22;
    private const int SpentCoins = 1, FreeCoins = 0;

    // ---- the power bar (set by the screen builder) ----
    public GameObject Power_Panel = null!;
    /// <summary>The power bar of a match, when the match layout has one of its own.</summary>
    public GameObject? MultiplayerPower_Panel;
    public GameObject HintPowerNormalGameObject = null!;
    public GameObject? HintPowerMultiplayerObject;
    /// <summary>
    /// Reassigned by SetPowerCoinValue on each repaint to the match button or the normal one, so
    /// set the two source fields rather than this one.
    /// </summary>
    public GameObject HintPowerObject = null!;
    public GameObject SwapPowerObject = null!;
    public GameObject DeletePowerObject = null!;
    public GameObject SpeakPowerObject = null!;
    public GameObject SpeakButton = null!;
    public GameObject EnableSpeakPower = null!;
    public GameObject DisableSpeakPower = null!;
    public GameObject WatchVideoForCoin = null!;
    public GameObject ComboPowerobj = null!;
    public bool IsVideoWatching;

    /// <summary>
    /// Prices are not cached: painting, checking and paying each read the remote text again and
    /// pass it to PowerRules.Price with a default.
    /// </summary>
    internal static int HintPrice => PowerRules.Price(Services.Remote("Hint_Power_Coin", "100"), PowerRules.DefaultHintPrice);
    internal static int SwapPrice => PowerRules.Price(Services.Remote("Swap_Power_Coin", "150"), PowerRules.DefaultSwapPrice);
    internal static int DeletePrice => PowerRules.Price(Services.Remote("Delete_Power_Coin", "300"), PowerRules.DefaultDeletePrice);
    internal static int SpeakPrice => PowerRules.Price(Services.Remote("Speak_Power_Coin", "30"), PowerRules.DefaultSpeakPrice);
    private static int VideoCoins => PowerRules.Price(Services.Remote("shopscreen_video_coin_value", "50"), 50);
    /// <summary>
    /// Any value other than 0 counts as on, and 1 is passed as the default.
    /// </summary>
    internal static bool PowerShopOn => RemoteInt("power_shopscreen_enable", 1) != 0;
    internal static bool MiscFree => PowerRules.MiscFree(Services.Remote("abtest_misc_free", "0"));

    /// <summary>
    /// Uses the invariant culture, so the texts on the buttons and in the logged event do not
    /// depend on the device's regional settings.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The fallback arm stands for speak. A new PowerKind needs its own arm here, in PriceOf and in
    /// Pay, or it would be counted, priced and charged as speak.
    /// </summary>
    private static int Owned(PowerKind kind) => kind switch
    {
        PowerKind.Hint => Services.HintCount,
        PowerKind.Swap => Services.SwapCount,
        PowerKind.Delete => Services.DeleteCount,
        _ => Services.SpeakCount,
    };

    private static int PriceOf(PowerKind kind) => kind switch
    {
        PowerKind.Hint => HintPrice,
        PowerKind.Swap => SwapPrice,
        PowerKind.Delete => DeletePrice,
        _ => SpeakPrice,
    };

    /// <summary>The paying rule: true when the power may go on; otherwise the right shop opens.</summary>
    private bool MayUse(PowerKind kind, bool free)
    {
        // This is a check and deducts nothing. Callers call Pay themselves later, so a hint that
        // passes here but finds no target costs nothing.
        var d = PowerRules.Decide(Owned(kind), PowerShopOn, Services.TotalCoins, PriceOf(kind), free);
        if (d == PowerDecision.Use) return true;
        OpenShop(kind, d);
        return false;
    }

    /// <summary>
    /// Any decision other than PowerShop leads to the coin shop; Use does not get here because
    /// MayUse has already returned.
    /// </summary>
    private void OpenShop(PowerKind kind, PowerDecision d)
    {
        if (d == PowerDecision.PowerShop)
        {
            ButtonGuard.TapSound?.Invoke();
            var shop = StackManager.Instance.SpawnUIScreen("PowerShopPopup", false, true);
            // The popup may fail to spawn or lack the component. The request is then skipped
            // without an error, and the input lock below still applies.
            if (shop?.GetComponent<IPowerShopRequest>() is { } req)
            {
                req.thisPowerDataType = (int)kind;
                req.IsCallFromMultiplayer = TwoPlayer && kind == PowerKind.Hint;
            }
        }
        else
        {
            var shop = StackManager.Instance.SpawnUIScreen("CoinShopPopup", false, true);
            if (shop?.GetComponent<ICoinShopRequest>() is { } req) req.IsFromMultiplayer = TwoPlayer;
        }
        InputController.Instance.DisableInputForDelay(0.5f);
    }

    /// <summary>Takes the price of a power that took effect: one owned power, else its coins.</summary>
    private void Pay(PowerKind kind)
    {
        // The owned count is read again here rather than carried over from MayUse, so what the
        // player owns at this moment decides between a count and coins.
        switch (PowerRules.Payment(Owned(kind), false))
        {
            case PowerPayment.Count:
                switch (kind)
                {
                    // The argument is a change, not a new total: -1 takes one power away, just as
                    // the coin branch passes the negative price.
                    case PowerKind.Hint: Services.SetTotalHint(-1); break;
                    case PowerKind.Swap: Services.SetTotalSwapPowerCount(-1); break;
                    case PowerKind.Delete: Services.SetTotalDeletePowerCount(-1); break;
                    default: Services.SetTotalSpeakPower(-1); break;
                }
                break;
            case PowerPayment.Coins:
                Services.UpdateTotalCoin(-PriceOf(kind), SpentCoins);
                break;
        }
    }

    // ---- the bar's faces ----

    private static void Show(GameObject? root, string path, bool on) { if (root?.Find(path) is { } go) go.SetActive(on); }
    /// <summary>
    /// Like Show and IconAt, this does nothing when the root, the path or the component is missing,
    /// so layouts without some badge can share the painting code. A mistyped path therefore passes
    /// silently too.
    /// </summary>
    private static void Say(GameObject? root, string path, string text) { if (root?.Find(path)?.GetComponent<Text>() is { } t) t.text = text; }
    /// <summary>
    /// Writes both coordinates: x goes back to 0 whatever it was, and only the height comes from
    /// the caller.
    /// </summary>
    private static void IconAt(GameObject? root, string path, float y) { if (root?.Find(path) is { } go) go.transform.anchoredPosition = new Vector2(0, y); }

    private static void PaintPower(GameObject button, int count, int price)
    {
        Say(button, "Power-Bg/Coin/Text", N(price));
        // PowerFaces.For picks which badges show. The price and count texts are written whether or
        // not their badge is visible, so a badge that appears has the right number.
        var f = PowerFaces.For(count, PowerShopOn);
        Say(button, "Power-Bg/PowerCount/Text", N(count));
        Show(button, "Power-Bg/PowerCount", f.CountShown);
        Show(button, "Power-Bg/Coin", f.CoinShown);
        Show(button, "Power-Bg/PlusIcon", f.PlusShown);
        IconAt(button, "Power-Bg/Icon", f.IconY);
    }

    /// <summary>Repaints every power button: prices, owned counts, the speak badges and the swap button's state.</summary>
    public void SetPowerCoinValue()
    {
        // Lets a repaint that arrives before the screen builder has set the bar pass without
        // effect.
        if (HintPowerNormalGameObject == null) return;
        // A match whose layout has no hint button of its own falls back to the normal one.
        HintPowerObject = TwoPlayer && HintPowerMultiplayerObject != null ? HintPowerMultiplayerObject : HintPowerNormalGameObject;
        PaintPower(HintPowerObject, Services.HintCount, HintPrice);
        PaintPower(SwapPowerObject, Services.SwapCount, SwapPrice);
        PaintPower(DeletePowerObject, Services.DeleteCount, DeletePrice);
        Say(WatchVideoForCoin, "Power-Bg/Coin/Text", N(VideoCoins));
        Say(SpeakPowerObject, "EnableButton/Coin/Text", N(SpeakPrice));

        var s = PowerFaces.Speak(Services.SpeakCount, MiscFree, PowerShopOn, Services.IsRewardedVideoAvailable(), TwoPlayer, Services.IsSpeakPowerFreeForSession);
        // The speak button has an enabled and a disabled half. Both are painted, so either one is
        // up to date when it is shown.
        Say(SpeakPowerObject, "EnableButton/PowerCount/Text", N(Services.SpeakCount));
        Say(SpeakPowerObject, "DisableButton/PowerCount/Text", N(Services.SpeakCount));
        Show(SpeakPowerObject, "EnableButton/PowerCount", s.CountShown);
        Show(SpeakPowerObject, "EnableButton/PowerCount/Text", s.CountTextShown);
        Show(SpeakPowerObject, "EnableButton/PowerCount/Infinite", s.InfiniteShown);
        Show(SpeakPowerObject, "EnableButton/WatchVideo", s.WatchVideoShown);
        Show(SpeakPowerObject, "EnableButton/Coin", s.CoinShown);
        Show(SpeakPowerObject, "EnableButton/PlusIcon", s.PlusShown);
        Show(SpeakPowerObject, "DisableButton/PowerCount", s.DisabledCountShown);
        // On the disabled half the number and the infinite mark exclude each other, since both
        // follow the same flag.
        Show(SpeakPowerObject, "DisableButton/PowerCount/Text", !s.DisabledInfiniteShown);
        Show(SpeakPowerObject, "DisableButton/PowerCount/Infinite", s.DisabledInfiniteShown);
        IconAt(SpeakPowerObject, "EnableButton/Icon", s.IconY);

        // The swap button depends on the spare pictures. With one spare left, a swap removes it
        // from the pool, and the repaint after it hides Power-Bg and shows DisablePower.
        bool pool = TempCurrentImgDataList.Count > 0;
        Show(SwapPowerObject, "Power-Bg", pool);
        Show(SwapPowerObject, "DisablePower", !pool);
    }

    private void OnPowersChanged() => SetPowerCoinValue();

    /// <summary>The power event of one use (none in the daily challenge).</summary>
    public void PowerUseFirebaseEvent(string PowerName)
    {
        // Modes outside these three give null and log nothing. The strings go into the event as
        // they stand, so changing one changes the logged value.
        string? mode = Mode switch { PlayMode.Classic => "classic", PlayMode.Intermediate => "intermidiate", PlayMode.Expert => "expert", _ => null };
        if (mode == null) return;
        Services.LogPowerUsed(PowerName, mode, N(Services.LastUnlockLevel));
    }

    // ---- hint ----

    private bool PowersBlocked => !InputController.canInput || isLevelCompleted || isShowLoading;

    /// <summary>The hint button.</summary>
    public void HintPower(bool IsCallFromNotification)
    {
        // PowersBlocked is true while input is off, so the lock set below also turns away a quick
        // second tap.
        if (PowersBlocked) return;
        CheckHintHelpTimer();
        InputController.Instance.DisableInputForDelay(0.5f);
        HintPowerHelper(IsCallFromNotification, false);
    }

    /// <summary>
    /// Skips the PowersBlocked test, which a combo could not pass because ComboRoutine turns input
    /// off before it calls this.
    /// </summary>
    public void HintPowerHelper(bool IsCallFromNotification, bool IsCallFromComboPower) =>
        StartCoroutine(HintRoutine(IsCallFromNotification, IsCallFromComboPower));

    /// <summary>Sends a placed letter back to the keyboard (the letter move of a tap).</summary>
    private void SendBack(AnswerKeyboardData box)
    {
        // Undoes the fixed mark that a hint leaves on its box, so the box can take part in letter
        // moves again.
        box.IsRemovable = true;
        // With a tile on the screen the move is a coroutine of its own, which is why callers wait
        // a moment before relying on the freed letter.
        if (box.BoxClone?.Find("Answer") is { } placed) StartCoroutine(LetterSelectionHelper(placed, false));
        else
        {
            // no letter on the screen yet (still flying): the data goes back at once
            var key = KeyboardDataList.FirstOrDefault(k => k.LetterId == box.PutLetterIndex);
            if (key != null) key.IsVisible = true;
            // An index of -1 and an empty string mark an empty box. The key is looked up first
            // because this index is the link back to it.
            box.PutLetterIndex = -1;
            box.PutLetter = "";
        }
    }

    private IEnumerator HintRoutine(bool notification, bool combo)
    {
        DestroySpeakPowerHelp();
        // Saved before the paying check, so a tap that ends in a shop also marks the hint tutorial
        // as done.
        PlayerPrefs.SetInt("PowerHintHelpDone", 1);
        if (helpObj != null) DestroyHintShuffleDeleteShareHelp();
        // Hints from a notification or a combo skip the price check, the payment and the power
        // event.
        bool free = notification || combo;
        if (!MayUse(PowerKind.Hint, free)) { SetPowerCoinValue(); yield break; }
        // Runs after the paying check, so a refused hint leaves an armed swap armed; DeleteCheck
        // cancels the swap before its check.
        if (isShufflePower) DeselectSwapPower();
        Services.PlaySound("HintBoxSound");
        if (!combo)
        {
            InputController.Instance.DisableInputForDelay(1.5f);
            yield return new WaitForSeconds(0.3f);
        }
        // The level may have been completed during the wait above.
        if (isLevelCompleted) yield break;

        // With a full board a hint has nowhere to land, so a wrong box is emptied first. If the
        // answer is CAT, the board shows TAC and the first box is chosen, it needs the C held by
        // the third box; both letters go back and two boxes are free. A board with no wrong box
        // ends the hint unpaid.
        if (!AnswerKeyboardList.Any(b => b.IsEmpty))
        {
            var wrong = HintRules.WrongBox(AnswerKeyboardList);
            if (wrong == null) yield break;
            var holder = HintRules.HolderOfNeeded(AnswerKeyboardList, wrong);
            if (holder != null) SendBack(holder);
            else yield return new WaitForSeconds(0.2f);
            SendBack(wrong);
            if (!combo) yield return new WaitForSeconds(0.3f);
        }

        // Must be read before the flag is set below, or Target would see each hint as a repeated
        // one.
        bool usedBefore = PlayerPrefs.GetInt("IsHintUsed", 0) == 1;
        var target = HintRules.Target(AnswerKeyboardList, usedBefore, PlayerPrefs.GetInt("RevealLetterId", -1), notification, Random);
        PlayerPrefs.SetInt("IsHintUsed", 1);
        if (target == null) yield break;

        var source = HintRules.Source(KeyboardDataList, target);
        // No free key carries the needed letter, so it must come from another box. That box gives
        // its letter back, and the key is looked up again after a short wait; if it is still not
        // found, the hint ends without payment.
        if (source == null && !isLevelCompleted && HintRules.BoxHolding(AnswerKeyboardList, target.AnswerLetter) is { } giver)
        {
            SendBack(giver);
            yield return new WaitForSeconds(0.2f);
            source = HintRules.Source(KeyboardDataList, target);
        }
        // The waits above give the board time to change, so the box and the level are checked
        // again. Payment happens inside this branch, when both a letter and an empty box are
        // certain.
        if (source != null && target.IsEmpty && !isLevelCompleted)
        {
            if (!free)
            {
                PowerUseFirebaseEvent("hint");
                Pay(PowerKind.Hint);
            }
            SetPowerCoinValue();
            // The data is filled in before the flight starts. A combo starts its hints half a
            // second apart while a flight lasts about 1.5 s, so the next hint must already see
            // this box as taken and this key as used.
            target.PutLetterIndex = source.LetterId;
            target.PutLetter = source.Letter;
            target.IsRemovable = false;
            source.IsVisible = false;
            HintFlight(source, target);
        }
        else SetPowerCoinValue();
        BlackBgEnable(0.8f, 0.3f, 1, false, false);
    }

    /// <summary>The hinted letter grows, shakes at the keyboard's middle and lands in its box, green and fixed.</summary>
    private void HintFlight(KeyboardData source, AnswerKeyboardData target)
    {
        var cell = source.BoxClone;
        var boxCell = target.BoxClone;
        // Without cells there is nothing to animate, but the box is already filled in the data, so
        // the level check must still run.
        if (cell == null || boxCell == null) { CheckForLevelComplete(); return; }
        var copy = GameplayScreen.LetterFace(this, "Answer", source.Letter);
        copy.SetParent(FlightLayer);
        var from = FlightPoint(cell);
        copy.transform.Place(new Vector2(0.5f, 0.5f), cell.transform.rect.size, from, new Vector2(0.5f, 0.5f));
        Spawn("select", from, 0.6f);
        Spawn("pop_up", from, 0.6f);
        // The turning point lies at the panel's middle, halfway in height between a keyboard slot
        // and the answer box: a slot at -400 and a box at 100 give -150. The slot is the child at
        // position target.Id, not counting Dummy; if there is none, the letter's own cell is used.
        var slot = BottomPanel.Children.Where(c => c.name != "Dummy").ElementAtOrDefault(target.Id) ?? cell;
        var waypoint = new Vector2(FlightPoint(BottomPanel).X, (FlightPoint(slot).Y + FlightPoint(boxCell).Y) / 2);
        Tween.Scale(copy, 1.1f, 0.15f).SetDelay(0.2f);
        Tween.Move(copy, waypoint, 0.2f).SetDelay(0.2f).OnStart(() =>
        {
            // Cells can be destroyed while a tween runs, so each later step tests its cell again
            // before touching it.
            if (!EngineObject.IsAlive(cell)) return;
            cell.Find("Box")?.SetActive(false);
            if (cell.GetComponent<Button>() is { } b) b.interactable = true;
        }).OnComplete(() =>
        {
            var glow = Spawn("glow_word_Hint", waypoint, 1f);
            Tween.PunchScale(copy, new Vector3(0.25f, 0.25f, 0), 0.4f, 20).OnComplete(() =>
            {
                // The box has gone, so the flying copy is removed here and the chain ends without
                // a level check.
                if (!EngineObject.IsAlive(boxCell)) { EngineObject.Destroy(copy); return; }
                // The target box was filled before the flight, so this comparison already includes
                // the hinted letter although its tile has not landed.
                if (AnswerCheck.NoBoxDiffers(AnswerKeyboardList)) IsLevelLoaded = false;
                Tween.Size(copy, boxCell.transform.rect.size, 0.3f);
                Tween.Move(copy, FlightPoint(boxCell), 0.2f).OnComplete(() =>
                {
                    if (!EngineObject.IsAlive(boxCell)) { EngineObject.Destroy(copy); return; }
                    // An older tile is removed before the new one moves in, because SendBack and
                    // DeleteRoutine find a box's letter by the name Answer.
                    boxCell.Find("Answer")?.Let(go => EngineObject.Destroy(go));
                    copy.SetParent(boxCell);
                    copy.transform.Stretch();
                    var at = FlightPoint(boxCell);
                    Spawn("select", at, 0.3f);
                    Spawn("pop_up", at, 0.6f);
                    copy.transform.localScale = new Vector3(1.1f, 1.1f, 1);
                    Tween.Scale(copy, 1f, 0.15f);
                    copy.Find("Letter")!.GetComponent<Text>()!.color = BoardPalette.FixedLetter;
                    // the board is compared once the tile has landed and faded
                    if (copy.GetComponent<Image>() is { } img)
                        Tween.Alpha(img, 0f, 0.5f).OnComplete(() => { img.enabled = false; CheckForLevelComplete(); });
                    else CheckForLevelComplete();
                });
            });
        });
    }

    // ---- delete ----

    /// <summary>The delete button.</summary>
    public void DeleteLetterPower()
    {
        if (PowersBlocked) return;
        InputController.Instance.DisableInputForDelay(1f);
        CheckHintHelpTimer();
        DeleteLetterPowerHelperFun(false);
    }

    public void DeleteLetterPowerHelperFun(bool IsCallFromComboPower) => StartCoroutine(DeleteCheck(IsCallFromComboPower));

    private IEnumerator DeleteCheck(bool combo)
    {
        DestroySpeakPowerHelp();
        PlayerPrefs.SetInt("PowerDeleteHelpDone", 1);
        if (helpObj != null) DestroyHintShuffleDeleteShareHelp();
        if (isShufflePower) DeselectSwapPower();
        if (!MayUse(PowerKind.Delete, combo)) { SetPowerCoinValue(); yield break; }
        yield return new WaitForSeconds(0.3f);
        // A combo has input turned off until its own end, so this lock is renewed just for a
        // button use.
        if (!combo) InputController.Instance.DisableInputForDelay(1f);
        DeleteLetterPowerHelper(combo);
    }

    public void DeleteLetterPowerHelper(bool IsCallFromComboPower) => StartCoroutine(DeleteRoutine(IsCallFromComboPower));

    private IEnumerator DeleteRoutine(bool combo)
    {
        // DisablePower doubles as the mark that the delete has been done: this routine shows it at
        // its end, and a later run stops here before paying. Unlike Show, this line needs the
        // child to exist.
        if (isLevelCompleted || DeletePowerObject.Find("DisablePower")!.activeSelf) yield break;
        // The explanation appears on the first delete and is then remembered in PlayerPrefs.
        if (PlayerPrefs.GetInt("DeleteHelp", 0) == 0)
        {
            PlayerPrefs.SetInt("DeleteHelp", 1);
            DeletePowerHelp();
        }
        // A combo does not pay, yet the event below is still logged for it, unlike a combo hint.
        if (!combo) Pay(PowerKind.Delete);
        PowerUseFirebaseEvent("delete");
        SetPowerCoinValue();
        BlackBgEnable(0.8f, 0.3f, 1, false, false);
        Services.PlaySound("UnusedWordBoxSound");

        foreach (var box in DeleteRules.Boxes(AnswerKeyboardList, CurrentLevelAnswer))
        {
            var key = KeyboardDataList.FirstOrDefault(k => k.LetterId == box.PutLetterIndex);
            var placed = box.BoxClone?.Find("Answer");
            // The key and the tile are fetched above, before the reset, since the index is needed
            // to find the key.
            box.PutLetterIndex = -1;
            box.PutLetter = "";
            box.IsRemovable = true;
            // Unlike in SendBack, the key does not return to the keyboard: it stays hidden and
            // loses its letter, so it no longer offers a letter to a later hint.
            if (key != null) { key.IsVisible = false; key.Letter = ""; }
            if (placed != null)
            {
                if (box.BoxClone!.GetComponent<Image>() is { } cellImage) cellImage.enabled = true;
                // The flash comes after 0.15 s and DeleteLetter removes the tile after 1 s, so the
                // tile is normally still there to give the position.
                Tween.DelayedCall(0.15f, () => { if (EngineObject.IsAlive(placed)) Spawn("flash", FlightPoint(placed), 1f); }, placed);
                DeleteLetter(placed);
            }
        }
        foreach (var key in DeleteRules.Keys(KeyboardDataList, CurrentLevelAnswer))
        {
            var cell = key.BoxClone;
            key.IsVisible = false;
            key.Letter = "";
            // A key without a cell on the screen still has its data cleared above; just the visual
            // part is skipped.
            if (cell == null) continue;
            // Switched off at once, because the letter stays visible for another 0.15 s and could
            // otherwise be tapped.
            if (cell.GetComponent<Button>() is { } b) b.interactable = false;
            Tween.DelayedCall(0.15f, () =>
            {
                if (!EngineObject.IsAlive(cell)) return;
                Spawn("flash", FlightPoint(cell), 1f);
                cell.Find("Box")?.SetActive(false);
            }, cell);
        }
        Show(DeletePowerObject, "DisablePower", true);
        Show(DeletePowerObject, "Power-Bg", false);
    }

    /// <summary>Removes a deleted letter one second later.</summary>
    public void DeleteLetter(object obj)
    {
        // Anything that is not a GameObject, null included, is ignored.
        if (obj is not GameObject go) return;
        Tween.DelayedCall(1f, () => { if (EngineObject.IsAlive(go)) EngineObject.Destroy(go); }, go);
    }

    /// <summary>The delete explanation: slides down, waits and goes away (its own object, never the swap's).</summary>
    public void DeletePowerHelp()
    {
        var help = PowerHelpPanel("DeletePower_Help", "DeletePowerContent", GameplayScreen.TextOr("txtHelp10", "Delete removes every letter the answer does not use"));
        help.SetParent(gameObject);
        var content = help.Find("DeletePowerContent")!;
        // One second down, one second of waiting and one second back up: the panel is destroyed
        // after about three seconds.
        Tween.MoveY(content, -220, 1f).OnComplete(() =>
            Tween.MoveY(content, 0, 1f).SetDelay(1f).OnComplete(() => { if (EngineObject.IsAlive(help)) EngineObject.Destroy(help); }));
    }

    /// <summary>
    /// Callers find the panel by name and the moving part by contentName, so both must match the
    /// names they search for.
    /// </summary>
    private static GameObject PowerHelpPanel(string name, string contentName, string text)
    {
        var help = new GameObject(name);
        help.transform.Stretch();
        var content = new GameObject(contentName)
        {
            Components = { new Image(BoardPalette.Ink.WithAlpha(0.92f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20, raycastTarget = false }, new Canvas { overrideSorting = true, sortingOrder = GameplayScreen.FeedbackLayer } },
            Children = { new GameObject("Text") { Components = { new Text(text, 28) { color = BoardPalette.Panel } } } },
        };
        content.Children[0].transform.Stretch(12, 12, 12, 12);
        // Anchored to the top edge with its pivot at its own bottom, the panel sits just above the
        // screen at y = 0. At -220, with a height of 96, it covers the band from 124 to 220 below
        // the top.
        content.transform.Place(new Vector2(0.5f, 1), new Vector2(580, 96), new Vector2(0, 0), new Vector2(0.5f, 0));
        help.Children.Add(content);
        return help;
    }

    // ---- swap ----

    /// <summary>The swap button: arms the swap (a second tap cancels it); the next picture tap swaps that picture.</summary>
    public void ShufflePower(GameObject buttonObject)
    {
        if (TempCurrentImgDataList.Count == 0 || PowersBlocked) return;
        CheckHintHelpTimer();
        InputController.Instance.DisableInputForDelay(0.3f);
        ShufflePowerHelper(buttonObject);
    }

    public void ShufflePowerHelper(GameObject buttonObject) => StartCoroutine(SwapSelect(buttonObject));

    private IEnumerator SwapSelect(GameObject button)
    {
        DestroySpeakPowerHelp();
        yield return new WaitForSeconds(0.3f);
        PlayerPrefs.SetInt("PowerShuffleHelpDone", 1);
        if (helpObj != null) DestroyHintShuffleDeleteShareHelp();
        // Tested before MayUse, so cancelling an armed swap cannot open a shop.
        if (isShufflePower) { DeselectSwapPower(); yield break; }
        // Arming costs nothing; ShufflePowerImageChange pays once a new picture has loaded.
        if (!MayUse(PowerKind.Swap, false)) { SetPowerCoinValue(); yield break; }
        SwapPowerHelp(1);
        foreach (var slot in TopImagesSpriteGameObject)
        {
            var face = slot.Find("ParentObject");
            if (face == null) continue;
            // The faces return to full size and give up their own layer, so they are drawn with
            // the slot that is lifted below.
            face.transform.localScale = Vector3.One;
            DropOwnLayer(face);
        }
        Lift(SwapPowerObject, 2);
        Services.PlaySound("SwapPowerMoveSound");
        InputController.Instance.DisableInputForDelay(0.6f);
        var dim = PowerBlackBg.GetComponent<Image>()!;
        var layer = PowerBlackBg.GetOrAddComponent<Canvas>();
        layer.overrideSorting = true;
        // The dimming sits on order 1, while the swap button and the pictures are lifted to 2, so
        // those stay bright and tappable above it.
        layer.sortingOrder = 1;
        dim.enabled = true;
        dim.raycastTarget = true;
        // A fade-out from a recent cancel may still be running, and its end would switch this
        // image off again.
        Tween.Kill(dim);
        Tween.Alpha(dim, 0.45f, 0.2f);
        var glow = new GameObject("glow_power") { Components = { new Image(BoardPalette.Coin.WithAlpha(0.55f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 22, raycastTarget = false } } };
        glow.transform.Stretch(-8, -8, -8, -8);
        glow.SetParent(SwapPowerObject);
        glow.SetAsFirstSibling();
        isShufflePower = true;
        foreach (var slot in TopImagesSpriteGameObject)
        {
            Tween.Kill(slot);
            // Repeats back and forth without end, so leaving swap selection has to go through
            // StopWiggle.
            Tween.Rotate(slot, 3f, 0.15f).SetLoops(-1, true);
            Lift(slot, 2);
        }
    }

    private static void Lift(GameObject go, int order)
    {
        var c = go.GetOrAddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = order;
        // The lifted object gets a raycaster along with its own canvas, so that it can still
        // receive taps.
        go.GetOrAddComponent<GraphicRaycaster>();
    }

    private void StopWiggle()
    {
        foreach (var slot in TopImagesSpriteGameObject)
        {
            Tween.Kill(slot);
            // Killing the tween leaves the slot at whatever angle it had reached, up to 3 degrees,
            // so it is straightened by hand.
            slot.transform.localEulerZ = 0;
            DropOwnLayer(slot);
        }
    }

    /// <summary>Leaves swap selection: the pictures stop, the glow and the dimming go.</summary>
    public void DeselectSwapPower()
    {
        SwapPowerHelp(2);
        InputController.Instance.DisableInputForDelay(0.5f);
        isShufflePower = false;
        StopWiggle();
        SwapPowerObject.Find("glow_power")?.Let(go => EngineObject.Destroy(go));
        var dim = PowerBlackBg.GetComponent<Image>()!;
        Tween.Kill(dim);
        Tween.Alpha(dim, 0f, 0.3f).OnComplete(() =>
        {
            // The image and its layer are released when the fade ends; doing it earlier would cut
            // the fade short.
            dim.enabled = false;
            if (PowerBlackBg.GetComponent<Canvas>() is { } c) c.overrideSorting = false;
        });
        DropOwnLayer(SwapPowerObject);
    }

    /// <summary>1 shows the swap explanation; any other value slides it away.</summary>
    public void SwapPowerHelp(int no)
    {
        var existing = gameObject.Children.FirstOrDefault(c => c.name == "SwapPower_Help" && EngineObject.IsAlive(c));
        if (no == 1)
        {
            if (existing != null) return;
            var help = PowerHelpPanel("SwapPower_Help", "SwapPowerContent", GameplayScreen.TextOr("txtHelp9", "Tap a picture to swap it for another"));
            help.SetParent(gameObject);
            Tween.MoveY(help.Find("SwapPowerContent")!, -220, 1f);
            return;
        }
        if (existing?.Find("SwapPowerContent") is not { } content) return;
        // Renamed so that a swap armed during the one-second slide-out does not find this panel
        // and gets a fresh one.
        existing.name = "SwapPower_Help_Closing";
        Tween.Kill(content);
        Tween.MoveY(content, 0, 1f).OnComplete(() => { if (EngineObject.IsAlive(existing)) EngineObject.Destroy(existing); });
    }

    /// <summary>
    /// The picture tap of an armed swap: a spare picture that loads replaces the tapped open picture and is paid.
    /// Spares that do not load leave the pool (logged); with none left that loads, nothing is paid.
    /// </summary>
    public void ShufflePowerImageChange(GameObject PictureContent)
    {
        if (TempCurrentImgDataList.Count == 0) return;
        var face = PictureContent.Find("ParentObject");
        // A picture that is not open yet is ignored, and the swap stays armed for another tap.
        if (face?.Find("OrignalImageParent")?.activeSelf != true) return;
        int slot = Array.IndexOf(TopImagesSpriteGameObject, PictureContent);

        Engine.Rendering.Texture2D? tex = null;
        PlayPicture? chosen = null;
        // Each pass removes its pick, loaded or not, so the loop must end. With three spares of
        // which the first two picks fail, the third is used and the pool is left empty.
        while (TempCurrentImgDataList.Count > 0 && tex == null)
        {
            var pick = TempCurrentImgDataList[Random.Next(TempCurrentImgDataList.Count)];
            TempCurrentImgDataList.Remove(pick);
            // The level number is passed for the daily challenge; other modes pass -1.
            tex = Services.LoadPicture(pick.ImgIds, CurrentLevelAnswerInEnglish, Mode == PlayMode.Daily ? CurrentLevelData.LvlNo : -1);
            if (tex == null) Log.Warn($"Gameplay : spare picture {pick.ImgIds} is not on the device; it leaves the swap pool");
            else { tex.name = pick.ImgIds; chosen = pick; }
        }
        if (tex == null || chosen == null)
        {
            Log.Warn("Gameplay : no spare picture could be loaded; the swap is not paid");
            // The pool is empty by now, so the repaint after this also shows the swap button as
            // disabled.
            DeselectSwapPower();
            SetPowerCoinValue();
            return;
        }

        SwapPowerHelp(2);
        DropOwnLayer(SwapPowerObject);
        Services.PlaySound("SwapPowerImageChangeSound");
        // Paid here because a loaded texture is in hand; the price was checked when the swap was
        // armed.
        Pay(PowerKind.Swap);
        PowerUseFirebaseEvent("shuffle");
        StopWiggle();
        // Covers the whole change: the face shrinks and grows in 0.4 s, and the dimming is gone
        // after 0.3 + 0.1 + 0.35 = 0.75 s.
        InputController.Instance.DisableInputForDelay(0.8f);
        Tween.Kill(face);
        Tween.Scale(face, 0f, 0.2f).OnComplete(() =>
        {
            // The texture is exchanged while the face has scale 0, so the change itself is not
            // seen.
            face.Find("OrignalImageParent/OrignalImage")!.GetComponent<RawImage>()!.texture = tex;
            // The slot is -1 when the tapped object is not among the top pictures; there is then
            // no id to record.
            if (slot >= 0) SlotPictureIds[slot] = chosen.ImgIds;
            SetPowerCoinValue();
            Tween.Scale(face, 1f, 0.2f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                // The swap counts as armed until the new picture has fully grown back.
                isShufflePower = false;
                Power_Panel.Find("Background/Power2")?.Find("SwapPower/glow_power")?.Let(go => EngineObject.Destroy(go));
            });
        });
        Tween.DelayedCall(0.3f, () =>
        {
            if (!EngineObject.IsAlive(PictureContent)) return;
            Spawn("Shuffle_Hint_Glow", FlightPoint(PictureContent), 1f);
            var dim = PowerBlackBg.GetComponent<Image>()!;
            Tween.Kill(dim);
            Tween.Alpha(dim, 0f, 0.35f).SetDelay(0.1f).OnComplete(() =>
            {
                dim.enabled = false;
                if (PowerBlackBg.GetComponent<Canvas>() is { } c) c.overrideSorting = false;
            });
        }, PictureContent);
    }

    // ---- combo ----

    /// <summary>Several hints and a delete in one go (the combo button's reward).</summary>
    public void ComboPower() => StartCoroutine(ComboRoutine());

    private IEnumerator ComboRoutine()
    {
        Services.Combo_Power_Used_Cound++;
        int n = ComboRules.Hints(AnswerKeyboardList, RemoteInt("power_combo_hint_count", 3));
        InputController.Instance.DisableInput(true);
        for (int i = 0; i < n; i++)
        {
            // The hints are started, not awaited. With three of them they begin at 0.5, 1.0 and
            // 1.5 s, the delete check at 2.5 s and its effect at 2.8 s, and the input decision
            // below falls at 3.3 s.
            yield return new WaitForSeconds(0.5f);
            HintPowerHelper(false, true);
        }
        yield return new WaitForSeconds(1f);
        DeleteLetterPowerHelperFun(true);
        yield return new WaitForSeconds(0.8f);
        // a longer lock set meanwhile (a level the hints solved) stays in force
        var gate = InputController.Instance;
        if (gate.PendingUnlockAt > Time.realtimeSinceStartup) { }
        else gate.EnableInput(true);
        ComboPowerobj.SetActive(false);
    }

    // the rewarded-video flow of the screen lives with the picture timers

    /// <summary>Shuffles the keyboard letters into new slots (no button of the game asks for it).</summary>
    public void ShuffleLetter()
    {
        // This reorders the shared list itself; boxes refer to their letters by LetterId, not by
        // position.
        Tolvane.Profile.UserProfile.ShuffleGenericList(KeyboardDataList);
        // Sibling position 0 is left out: the first letter goes to position 1, the second to 2.
        for (int i = 0; i < KeyboardDataList.Count; i++)
            KeyboardDataList[i].BoxClone?.SetSiblingIndex(i + 1);
    }

    /// <summary>Shakes one owned power now and then (never while a tutorial shows).</summary>
    public void ShakePowerAnimation()
    {
        // Drops a call that is still pending, so calling this from elsewhere restarts the wait
        // instead of starting a second chain.
        CancelInvoke(nameof(ShakePowerAnimation));
        var candidates = new List<string>();
        if (Services.HintCount > 0) candidates.Add("Power1");
        if (Services.SwapCount > 0) candidates.Add("Power2");
        if (Services.DeleteCount > 0) candidates.Add("Power3");
        // A match, an open tutorial or an empty stock skips the shake, but the next try is still
        // scheduled below.
        if (!TwoPlayer && candidates.Count > 0 && helpObj == null)
        {
            var pick = candidates[Random.Next(candidates.Count)];
            Power_Panel.Find("Background/" + pick)?.Children.FirstOrDefault()?.Find("Power-Bg")?.GetComponent<Animator>()?.SetTrigger("ShakePower");
        }
        Invoke(nameof(ShakePowerAnimation), 10f);
    }
}

/// <summary>A popup that shows a number of coins (the thank-you popup).</summary>
public interface ICoinValuePopup
{
    void SetCoinValue(int coins);
}

internal static class GameObjectLet
{
    /// <summary>
    /// Called after ?. it joins a null test and an action in one expression: when the child is not
    /// found, the action does not run.
    /// </summary>
    public static void Let(this GameObject go, Action<GameObject> a) => a(go);
}
