/*
 * Runs the speak power: the button press, the typing of a heard answer, and the two tutorials that
 * point at the button. A press either buys, opens a shop, asks for a rewarded video, or hands over
 * to SpeakPowerHandler. The heard answer comes back through FillAnswerWithSpeakButton, and
 * FillRoutine takes the payment once the answer is accepted. The tutorials share helpObj and
 * isHelpAvailable, and each one's closing method must run to drop the layers it lifted.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

public sealed partial class Gameplay
{
    public bool isSpeakPowerHelp;
    public bool isHardLevelHelp;

    /// <summary>
    /// The badge's visibility on screen is itself the condition for the video route; a missing
    /// button or badge counts as no badge.
    /// </summary>
    private bool SpeakVideoBadge => SpeakPowerObject?.Find("EnableButton/WatchVideo")?.activeSelf == true;

    /// <summary>The speak button: buys in a match, opens a shop when the power cannot be had, else listens.</summary>
    public void OnSpeakButtonPressed(GameObject button)
    {
        if (!InputController.canInput || isShowLoading) { SetPowerCoinValue(); return; }
        CheckHintHelpTimer();
        var s = Services;
        bool miscFree = MiscFree;
        // A two-player purchase ends the press even when it succeeds, so listening takes another
        // press.
        if (TwoPlayer && !miscFree && s.SpeakCount < 1)
        {
            if (s.TotalCoins < SpeakPrice)
            {
                OpenShop(PowerKind.Speak, PowerDecision.CoinShop);
            }
            else
            {
                s.UpdateTotalCoin(-SpeakPrice, SpentCoins);
                s.SetTotalSpeakPower(1);
            }
            SetPowerCoinValue();
            return;
        }
        bool usable = miscFree || s.SpeakCount >= 1 || s.IsSpeakPowerFreeForSession || (Services.IsRewardedVideoAvailable() && SpeakVideoBadge);
        if (!usable)
        {
            // With enough coins and no power shop the press falls through and listens unpaid; the
            // charge comes in FillRoutine, so an answer that does not match costs nothing.
            if (PowerShopOn && !TwoPlayer) { OpenShop(PowerKind.Speak, PowerDecision.PowerShop); SetPowerCoinValue(); return; }
            if (s.TotalCoins < SpeakPrice) { OpenShop(PowerKind.Speak, PowerDecision.CoinShop); SetPowerCoinValue(); return; }
        }
        InputController.Instance.DisableInputForDelay(2f);
        PlayerPrefs.SetInt("SpeakPowerFirstHelpDone", 1);
        if (helpObj != null)
        {
            if (isSpeakPowerHelp) DestorySpeakPowerFirstHelp();
            if (isHardLevelHelp) DestoryHardLevelHelp();
        }
        var handler = SpeakPowerHandler.Instance;
        if (handler != null && !handler.isSpeakPowerInUse)
        {
            ButtonGuard.TapSound?.Invoke();
            if (Services.IsRewardedVideoAvailable() && SpeakVideoBadge && !s.IsSpeakPowerFreeForSession)
            {
                // The rings stop before the ad. Offline, they resume before the popup is spawned,
                // because ResumeTimer(false) returns early unless "Gameplay" is the top screen.
                PauseTimer();
                if (!s.IsOnline)
                {
                    ResumeTimer(false);
                    StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
                }
                else
                {
                    WatchVideoPlaceName = "SpeakPowerVideo";
                    IsVideoWatching = true;
                    Services.ShowRewardedAd(GamePlayPlacement);
                }
            }
            else handler.OnSpeakPowerUsed();
        }
        SetPowerCoinValue();
    }

    /// <summary>The speech controller heard the answer.</summary>
    public void FillAnswerWithSpeakButton(string Answer) => FillAnswerWithSpeakButtonHelper(Answer);

    public void FillAnswerWithSpeakButtonHelper(string Answer) => StartCoroutine(FillRoutine(Answer));

    private IEnumerator FillRoutine(string answer)
    {
        // IsAnswerMatchWithMisc works as a latch: once an answer is accepted, further calls leave
        // here without paying or typing. The comparison is exact, so case and spaces count.
        if (IsAnswerMatchWithMisc || answer != CurrentLevelAnswer || RoundAnimationCallFlag == 2 || isLevelCompleted
            || (TwoPlayer && StackManager.Instance.PeekScreenName() == "RoundScreenPopup"))
        {
            InputController.Instance.EnableInput(false);
            yield break;
        }
        IsAnswerMatchWithMisc = true;
        PowerUseFirebaseEvent("mic");
        if (!Services.IsSpeakPowerFreeForSession && !MiscFree) Pay(PowerKind.Speak);
        SetPowerCoinValue();
        Services.UpdateAchievementsProgress("10", 1, false);

        // Wrong letters go back first because the second pass picks only visible keys. With the
        // answer CAT and boxes holding C, nothing and X, this pass returns X and the next types A
        // and T. The list is copied because the loop spans several frames.
        foreach (var box in AnswerKeyboardList.ToList())
        {
            if (box.IsEmpty || box.PutLetter == box.AnswerLetter) continue;
            if (isLevelCompleted) break;
            SendBack(box);
            yield return new WaitForSeconds(0.1f);
        }
        yield return new WaitForSeconds(0.3f);
        // The double bound keeps the index inside both the answer and the box list; boxes that are
        // already right keep their letter.
        for (int i = 0; i < CurrentLevelAnswer.Length && i < AnswerKeyboardList.Count; i++)
        {
            var box = AnswerKeyboardList[i];
            if (box.PutLetter == box.AnswerLetter) continue;
            // The search runs afresh for each box and takes the first visible key with the letter,
            // so a repeated letter relies on the used key being hidden by the time of the next
            // search. With no such key the box is left as it is.
            var key = KeyboardDataList.FirstOrDefault(k => k.IsVisible && k.Letter == CurrentLevelAnswer[i].ToString());
            if (key?.BoxClone?.Find("Box") is not { } face) continue;
            StartCoroutine(LetterSelectionHelper(face, false));
            yield return new WaitForSeconds(0.1f);
        }
        InputController.Instance.EnableInput(false);
    }

    /// <summary>Hides the small bubble over the speak button.</summary>
    public void DestroySpeakPowerHelp()
    {
        if (SpeakButton?.Find("SpeakPowerHelp") is { } bubble) bubble.SetActive(false);
    }

    /// <summary>The first speak tutorial: the hand points at the speak button.</summary>
    public void FunctionForSpeakPowerFirstHelp()
    {
        if (StackManager.Instance.PeekScreenName() != "Gameplay" || isLevelCompleted) return;
        isBannerAdShowForHelp = false;
        PauseTimer();
        isHelpAvailable = true;
        isSpeakPowerHelp = true;
        var help = EnsureHelpObj("HelpObjSpeakPower");
        // Each part lifted here has its DropOwnLayer in DestorySpeakPowerFirstHelp; change the two
        // lists together.
        Lift(MiddlePanel, 1);
        Lift(PictureContainer, 1);
        Lift(SpeakButton, 1);
        SetKeyButtons(false);
        var hand = help.Find("SafeArea/HandContent")!;
        var box = help.Find("SafeArea/imgHelpWhiteBg")!;
        // The button's screen position is turned into the help layer's own coordinates, so hand
        // and text follow the button. If at.Y is -600, the hand sits at -570 and the text box at
        // -390.
        var at = help.transform.ScreenToLocal(SpeakButton.transform.ScreenPivot);
        hand.transform.localScale = new Vector3(-1, 1, 1);
        hand.transform.anchoredPosition = at + new Vector2(0, 30);
        box.transform.anchoredPosition = new Vector2(0, at.Y + 210);
        HelpText(help, "txtHelp11", "Tap the microphone and say the answer");
        help.GetComponent<HelpObjScript>()!.HelpName = "SpeakPowerHelp";
        box.Find("Skip")!.SetActive(true);
        help.SetActive(true);
        hand.SetActive(true);
        help.Find("SafeArea/imgArrow")!.SetActive(false);
    }

    /// <summary>
    /// Hides helpObj rather than destroying it. Timers, flags, keys and layers are restored before
    /// the null check, so they come back even when no help object exists.
    /// </summary>
    public void DestorySpeakPowerFirstHelp()
    {
        isBannerAdShowForHelp = true;
        ResumeTimer(false);
        isHelpAvailable = false;
        isSpeakPowerHelp = false;
        SetKeyButtons(true);
        DropOwnLayer(SpeakButton);
        DropOwnLayer(MiddlePanel);
        DropOwnLayer(PictureContainer);
        if (helpObj == null) return;
        helpObj.Find("SafeArea/HandContent")!.SetActive(false);
        helpObj.Find("SafeArea/imgArrow")!.SetActive(false);
        helpObj.SetActive(false);
    }

    /// <summary>The second speak tutorial (an arrow at the button); nothing in the game starts it.</summary>
    public void FunctionForSpeakPowerSecondHelp()
    {
        isBannerAdShowForHelp = false;
        isHelpAvailable = true;
        var help = EnsureHelpObj("HelpObj");
        Lift(MiddlePanel, 1);
        var at = help.transform.ScreenToLocal(SpeakButton.transform.ScreenPivot);
        help.Find("SafeArea/imgArrow")!.transform.anchoredPosition = at + new Vector2(-45, -90);
        help.Find("SafeArea/imgHelpWhiteBg")!.transform.anchoredPosition = at + new Vector2(0, -200);
        HelpText(help, "txtHelp12", "Say the answer");
        Lift(SpeakButton, 1);
        help.SetActive(true);
        help.Find("SafeArea/imgArrow")!.SetActive(true);
        help.Find("SafeArea/HandContent")!.SetActive(false);
    }

    /// <summary>
    /// Drops only the two parts the second tutorial lifted, and leaves isSpeakPowerHelp alone
    /// because that flag belongs to the first one.
    /// </summary>
    public void DestorySpeakPowerSecondHelp()
    {
        isBannerAdShowForHelp = true;
        ResumeTimer(false);
        isHelpAvailable = false;
        SetKeyButtons(true);
        DropOwnLayer(SpeakButton);
        DropOwnLayer(MiddlePanel);
        if (helpObj == null) return;
        helpObj.Find("SafeArea/HandContent")!.SetActive(false);
        helpObj.Find("SafeArea/imgArrow")!.SetActive(false);
        helpObj.SetActive(false);
    }

    /// <summary>
    /// Switches the letter keys' buttons on or off; keys without a clone, a "Box" or a Button are
    /// passed over.
    /// </summary>
    private void SetKeyButtons(bool on)
    {
        foreach (var k in KeyboardDataList)
            if (k.BoxClone?.Find("Box")?.GetComponent<Button>() is { } b) b.interactable = on;
    }
}
