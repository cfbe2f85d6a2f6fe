/*
 * Drives each picture ring from start to finish and handles the rewarded videos asked for during
 * play. In expert and intermediate play a Start method picks a picture, AttachRing builds its
 * badge and offer, RunRing counts down, and the empty handler leads through Fold back to the Start
 * method. CurrentImageReveal names the picture being timed and must be set before RunRing.
 * PauseTimer and ResumeTimer share ringsPaused and ringRanOut, so that a ring ending under a popup
 * is settled later. A video request stores WatchVideoPlaceName first, and OnVideoAdCompleted
 * chooses the reward by that text.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play.Rules;
using Tolvane.Screens.Seams;

namespace Tolvane.Play;

/// <summary>
/// The picture timers: hard classic and daily pictures open one by one, intermediate and expert pictures close
/// one by one under a countdown badge until the rescue is offered; a rewarded video lengthens the running ring;
/// every covering popup pauses them.
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>
    /// Null while no ring is attached; AddExtraTimeOnWatchVideo and the restart methods take null
    /// as nothing to extend.
    /// </summary>
    public GameObject? TimerOnsideImageExpert, TimerOnsideImageIntermediate;
    /// <summary>
    /// Full length in seconds of the running ring, needed to turn its fill fraction back into
    /// seconds. It must change whenever a ring of another length starts.
    /// </summary>
    public int TotalTimeForRunningTimerWithWatchVideo;
    public string ImageCloseSound = "ImageCloseSound";
    public string Clock_Timer_Sound = "Clock_Timer_Sound";

    /// <summary>
    /// Handles of the running tweens, set to null once a tween ends or is killed, so pause and
    /// resume reach only live ones.
    /// </summary>
    private TweenHandle? ringFill, ringHand, openFill;
    /// <summary>The running ring's video offer may still appear.</summary>
    private bool offerMayShow;
    /// <summary>A ring emptied while the rings were paused: its step is finished on resume.</summary>
    private bool ringRanOut;
    /// <summary>
    /// Set by PauseTimer and cleared by ResumeTimer, by StopPictureRings and by every new ring.
    /// </summary>
    private bool ringsPaused;
    /// <summary>
    /// Remembers that the clock loop was started here, so StopClockLoop does not call StopLoop for
    /// a loop it did not start.
    /// </summary>
    private bool clockLooping;

    private int[] ExpertCoins => CoinList.Parse(RemoteText("ExpertMode_ImageReveal_Coin_Value", TimerRules.DefaultCoinList), TimerRules.DefaultCoinList, 4);
    private int[] IntermediateCoins => CoinList.Parse(RemoteText("Intermediate_ImageReveal_Coin_Value", TimerRules.DefaultCoinList), TimerRules.DefaultCoinList, 4);

    internal static int RingLength(string key, int builtIn) => TimerRules.RingLength(RemoteInt(key, builtIn), builtIn);

    /// <summary>
    /// The active state of this child is the only record of whether a picture is open; a slot
    /// without the child counts as closed.
    /// </summary>
    private static bool IsOpen(GameObject slot) => slot.Find("ParentObject/OrignalImageParent")?.activeSelf == true;
    private static void SetOpen(GameObject slot, bool open) => slot.Find("ParentObject/OrignalImageParent")?.SetActive(open);
    /// <summary>
    /// An empty box list counts as not right, so a ring that ends with no boxes present still
    /// closes its picture.
    /// </summary>
    private bool BoardRight => AnswerKeyboardList.Count > 0 && AnswerCheck.NoBoxDiffers(AnswerKeyboardList);
    /// <summary>
    /// Every mode except expert gets the intermediate badge here, so callers check the mode first.
    /// </summary>
    private GameObject? Badge => Mode == PlayMode.Expert ? TimerOnsideImageExpert : TimerOnsideImageIntermediate;

    // ---- classic and daily: pictures open one by one ----

    public void StartImageOpenTimerForClassicModeHardLevel()
    {
        if (isLevelCompleted || TwoPlayer) return;
        // Takes the first closed picture in array order; the completion below calls this method
        // again until none is left.
        CurrentImageReveal = TopImagesSpriteGameObject.FirstOrDefault(s => !IsOpen(s));
        if (CurrentImageReveal != null && Mode is PlayMode.Classic or PlayMode.Daily)
        {
            var slot = CurrentImageReveal;
            var fill = slot.Find("ParentObject/TimerImage/Child")?.GetComponent<Image>();
            // A slot without the fill image ends the chain here, with no later picture opened.
            if (fill == null) return;
            ringRanOut = ringsPaused = false;
            openFill = Tween.Fill(fill, 0, TotalTimeForImageRevealClassicHardLevel).SetEase(Ease.Linear).OnComplete(() =>
            {
                openFill = null;
                // CurrentImageReveal is left set on this path, because ResumeTimer needs it to
                // open the picture that came due under the popup.
                if (ringsPaused) { ringRanOut = true; return; }
                SetOpen(slot, true);
                CurrentImageReveal = null;
                StartImageOpenTimerForClassicModeHardLevel();
            });
            return;
        }
        // Still set here means a closed picture in a mode other than classic or daily, so the
        // marks below are not written.
        if (CurrentImageReveal != null) return;
        // every picture is open: a replay of this level pays no picture coins
        if (Mode == PlayMode.Classic) PlayerPrefs.SetInt("LevelFailNo", Services.LastUnlockLevel);
        else if (Mode == PlayMode.Daily) PlayerPrefs.SetInt("DailyChallangeLevelFailNo", PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1));
    }

    // ---- expert: a random open picture closes ----

    public void StartImageClosedTimerForExpert()
    {
        if (TwoPlayer) return;
        // Slots already destroyed are dropped before the draw, since the count also decides the
        // label, the clock and the rescue.
        ActiveImagesList.RemoveAll(s => !EngineObject.IsAlive(s));
        CurrentImageReveal = ActiveImagesList.Count > 0 ? ActiveImagesList[Random.Next(ActiveImagesList.Count)] : null;
        if (TimerOnsideImageExpert != null) EngineObject.Destroy(TimerOnsideImageExpert);
        TimerOnsideImageExpert = null;
        // No open picture is left, so the chain ends: the rescue follows in two seconds, unless
        // the level has been completed meanwhile.
        if (CurrentImageReveal == null)
        {
            if (!isLevelCompleted) Invoke(nameof(OnRescue), 2f);
            return;
        }
        if (isLevelCompleted) { CurrentImageReveal = null; return; }
        var slot = CurrentImageReveal;
        // The label is given the count with this picture still in it, while the coin drop later
        // gets the count after its removal. With four pictures open, the label is worked out from
        // 4 and the drop from 3.
        TimerOnsideImageExpert = AttachRing(slot, WatchVideoExtraTimeForExpertMode,
            TimerRules.ExpertLabel(ExpertCoins, ActiveImagesList.Count, IsRewardAvailableInCurrentLevel));
        // The clock sound loops only under the last open picture.
        if (ActiveImagesList.Count == 1) StartClockLoop();
        TotalTimeForRunningTimerWithWatchVideo = TotalTimerForImageClosedExpertMode;
        RunRing(TimerOnsideImageExpert, TotalTimerForImageClosedExpertMode, WatchVideoButtonAfterFillAmountPer_ExpertMode, true,
            () => ExpertRingEmpty(slot, first: true));
        // RunRing clears the pause flags, so a ring begun while the pause popup is up has to be
        // paused again, and only after RunRing.
        if (StackManager.Instance.PeekScreenName() == "PausePopup") PauseTimer();
    }

    /// <summary>
    /// Called when a ring runs out; first is true for the ring the Start method began and false for
    /// the one restarted after a video. If the board is already right, the picture stays open and
    /// no further ring follows.
    /// </summary>
    private void ExpertRingEmpty(GameObject slot, bool first)
    {
        if (BoardRight) return;
        SetOpen(slot, false);
        // Removal comes before the count is read: zero then means the last picture has just
        // closed, and the same count sets the coin drop.
        ActiveImagesList.Remove(slot);
        DestroyOffer(slot);
        if (first)
        {
            if (ActiveImagesList.Count == 0)
            {
                InputController.Instance.DisableInputForDelay(2f);
                IsLevelFail = true;
            }
            StopClockLoop();
        }
        StartCoroutine(ImageClosedAnimationExpert(slot, ActiveImagesList.Count));
    }

    /// <summary>The expert close: badge off, the picture folds shut, the lost coins rise, then the next ring.</summary>
    public IEnumerator ImageClosedAnimationExpert(GameObject TimerOnSideParent, int ClosedImageCount)
    {
        // The closing sound plays as the fold begins; the intermediate version plays it at the
        // squeezed moment.
        int drop = TimerRules.ExpertDrop(ExpertCoins, ClosedImageCount, IsRewardAvailableInCurrentLevel);
        if (TimerOnsideImageExpert != null) EngineObject.Destroy(TimerOnsideImageExpert);
        TimerOnsideImageExpert = null;
        TimerOnSideParent.Find("ParentObject/GiftParent")?.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        Services.PlaySound(ImageCloseSound);
        yield return Fold(TimerOnSideParent, drop, StartImageClosedTimerForExpert);
    }

    // ---- intermediate: pictures close left to right ----

    public void StartImageClosedTimerForIntermediate()
    {
        if (TwoPlayer) return;
        // Index of the first open picture, or -1 when all are closed. The label and the coin drop
        // go by this index, not by the number of pictures open.
        int c = Array.FindIndex(TopImagesSpriteGameObject, IsOpen);
        CurrentImageReveal = c >= 0 ? TopImagesSpriteGameObject[c] : null;
        if (TimerOnsideImageIntermediate != null) EngineObject.Destroy(TimerOnsideImageIntermediate);
        TimerOnsideImageIntermediate = null;
        if (CurrentImageReveal == null)
        {
            if (!isLevelCompleted) Invoke(nameof(OnRescue), 2f);
            return;
        }
        if (isLevelCompleted) { CurrentImageReveal = null; return; }
        var slot = CurrentImageReveal;
        TimerOnsideImageIntermediate = AttachRing(slot, WatchVideoExtraTimeForIntermediateMode,
            TimerRules.IntermediateLabel(IntermediateCoins, c, IsRewardAvailableInCurrentLevel));
        // Index 3 as the first open slot means the three before it are closed, so this is the last
        // ring and gets the clock.
        if (c == 3) StartClockLoop();
        TotalTimeForRunningTimerWithWatchVideo = TotalTimerForImageClosedIntermediateMode;
        RunRing(TimerOnsideImageIntermediate, TotalTimerForImageClosedIntermediateMode, WatchVideoButtonAfterFillAmountPer_IntermediateMode, true,
            () => IntermediateRingEmpty(slot, c, first: true));
        // As in expert play, this must follow RunRing, which clears the pause flags.
        if (StackManager.Instance.PeekScreenName() == "PausePopup") PauseTimer();
    }

    /// <summary>
    /// Unlike the expert handler, this leaves the picture open; Fold closes it halfway through the
    /// animation. A right board ends the chain with the picture untouched.
    /// </summary>
    private void IntermediateRingEmpty(GameObject slot, int c, bool first)
    {
        if (BoardRight) return;
        CurrentImageReveal = null;
        DestroyOffer(slot);
        if (first)
        {
            if (c == 3)
            {
                InputController.Instance.DisableInputForDelay(2f);
                IsLevelFail = true;
            }
            StopClockLoop();
        }
        StartCoroutine(ImageClosedAnimationIntermediate(slot, c));
    }

    public IEnumerator ImageClosedAnimationIntermediate(GameObject TimerOnSideParent, int ClosedImageCount)
    {
        int drop = TimerRules.IntermediateDrop(IntermediateCoins, ClosedImageCount, IsRewardAvailableInCurrentLevel);
        if (TimerOnsideImageIntermediate != null) EngineObject.Destroy(TimerOnsideImageIntermediate);
        TimerOnsideImageIntermediate = null;
        TimerOnSideParent.Find("ParentObject/GiftParent")?.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        // The sound is passed in as atSqueezed, so it plays at the moment the picture is narrowest
        // and its face changes.
        yield return Fold(TimerOnSideParent, drop, StartImageClosedTimerForIntermediate, () => Services.PlaySound(ImageCloseSound));
    }

    /// <summary>Squeezes the picture shut, widens the closed face back and shows the coins lost.</summary>
    private IEnumerator Fold(GameObject slot, int drop, Action next, Action? atSqueezed = null)
    {
        // Timeline: 0.1 s delay, 0.15 s squeezing, 0.15 s widening, so done is set after about 0.4
        // s. The face is switched at zero width, where the change cannot be seen.
        bool done = false;
        Tween.Scale(slot, new Vector3(0, 1, 1), 0.15f).SetDelay(0.1f).OnComplete(() =>
        {
            atSqueezed?.Invoke();
            SetOpen(slot, false);
            Tween.Scale(slot, Vector3.One, 0.15f).OnComplete(() => done = true);
        });
        // Also stops waiting when the slot has been destroyed, since its tweens might then never
        // set done and the coroutine would hang.
        yield return new WaitUntil(() => done || !EngineObject.IsAlive(slot));
        ShowCoinDrop(slot, drop);
        // Cleared before next runs, because next is the Start method that chooses the following
        // picture and sets this again.
        CurrentImageReveal = null;
        next();
    }

    /// <summary>
    /// Only displays the loss; no coins are taken here. The text rises for 1.1 s, fades from 0.8 s
    /// to 1.2 s and goes back to its pool at 1.3 s, after the fade has ended.
    /// </summary>
    private void ShowCoinDrop(GameObject slot, int drop)
    {
        var pool = ParticleSpawner.ParticlePool ?? ParticleSpawner.SharedPool;
        var fx = pool.Spawn("coin_deduction_text", slot);
        if (fx == null) return;
        // A pooled object may come back from an earlier use moved up and faded out, so place,
        // scale and, further down, alpha are set anew.
        fx.transform.anchorMin = fx.transform.anchorMax = new Vector2(0.5f, 0.5f);
        fx.transform.anchoredPosition = Vector2.Zero;
        fx.transform.localScale = Vector3.One;
        fx.SetAsLastSibling();
        if (fx.Find("coin_text/Text")?.GetComponent<Text>() is { } t) t.text = "-" + drop.ToString(CultureInfo.InvariantCulture);
        Tween.MoveY(fx, 70, 1.1f).SetEase(Ease.OutQuad);
        if (fx.GetComponent<CanvasGroup>() is { } g) { g.alpha = 1; Tween.Alpha(g, 0, 0.4f).SetDelay(0.8f); }
        Tween.DelayedCall(1.3f, () => pool.Despawn(fx), fx);
    }

    // ---- the ring and its overlays ----

    /// <summary>Puts the countdown badge and the video offer on the slot, placed by its column.</summary>
    private GameObject AttachRing(GameObject slot, int bonusSeconds, string coinLabel)
    {
        var parent = slot.Find("ParentObject")!;
        // ShowOffer and the restart methods find the offer by its path, so an earlier one on this
        // slot is removed first.
        DestroyOffer(slot);
        var badge = TimerOverlays.TimerOnsideImage();
        var offer = TimerOverlays.ExpertMode(this);
        parent.Children.Add(offer);
        parent.Children.Add(badge);
        // Picture2 and Picture4 count as the right column and every other name as the left. For
        // Picture2 the badge gets x 1 with offset -8, and the offer x 0 with offset 10.
        bool right = slot.name is "Picture2" or "Picture4";
        // the badge sits on the picture's outer edge; the offer in the opposite bottom corner
        badge.transform.Place(new Vector2(right ? 1 : 0, 0.5f), new Vector2(92, 140), new Vector2(right ? -8 : 8, 0), new Vector2(right ? 1 : 0, 0.5f));
        var dark = offer.Find("DarkImage")!;
        dark.transform.Place(new Vector2(right ? 0 : 1, 0), new Vector2(140, 58), new Vector2(right ? 10 : -10, 10), new Vector2(right ? 0 : 1, 0));
        if (offer.Find("DarkImage/WatchVideoParent/WatchVideo/TimerText")?.GetComponent<Text>() is { } bonus)
            bonus.text = "+" + bonusSeconds.ToString(CultureInfo.InvariantCulture);
        if (badge.Find("ParentObject/Coin/Text")?.GetComponent<Text>() is { } coins) coins.text = coinLabel;
        var hand = badge.Find("ParentObject/BlackImage/WatchParent/Watch/Inside/Image/Image")!;
        // The hand starts at 90 degrees and RunRing turns it to -270, which makes one full turn of
        // 360.
        hand.transform.localEulerZ = 90;
        return badge;
    }

    private static void DestroyOffer(GameObject slot)
    {
        if (slot.Find("ParentObject/ExpertMode") is { } offer) EngineObject.Destroy(offer);
    }

    /// <summary>The ring empties and the hand turns once over the seconds; the offer shows once past the threshold.</summary>
    private void RunRing(GameObject badge, int seconds, float threshold, bool offerAllowed, Action onEmpty)
    {
        // The badge must have these children, as built by TimerOverlays; a missing one throws here
        // rather than leaving a ring that never ends.
        var yellow = badge.Find("ParentObject/BlackImage/YellowImage")!.GetComponent<Image>()!;
        var white = badge.Find("ParentObject/BlackImage/WatchParent/Watch/Inside/Image")!.GetComponent<Image>()!;
        var hand = white.gameObject.Find("Image")!;
        // Captured now, because CurrentImageReveal may have changed by the time the offer is due.
        var slot = CurrentImageReveal;
        offerMayShow = offerAllowed;
        // A new ring always starts unpaused, so a caller starting one under a popup must pause it
        // afterwards.
        ringRanOut = ringsPaused = false;
        ringHand = Tween.Rotate(hand, -270, seconds).SetEase(Ease.Linear);
        ringFill = Tween.Fill(yellow, 0, seconds).SetEase(Ease.Linear)
            .OnUpdate(_ =>
            {
                // The fill falls from 1 to 0, so with a threshold of 0.5 a 30-second ring reaches
                // this after 15 seconds. The flag drops even when no reward is available, so the
                // test passes once per ring.
                if (offerMayShow && yellow.fillAmount <= threshold)
                {
                    offerMayShow = false;
                    if (IsRewardAvailableInCurrentLevel && slot != null) ShowOffer(slot, badge);
                }
                white.fillAmount = yellow.fillAmount;
            })
            .OnComplete(() =>
            {
                ringFill = ringHand = null;
                white.fillAmount = 0;
                // Under a pause the ring only leaves a note; ResumeTimer then closes the picture,
                // and onEmpty is not called.
                if (ringsPaused) { ringRanOut = true; return; }
                onEmpty();
            });
    }

    private static void ShowOffer(GameObject slot, GameObject badge)
    {
        slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")?.SetActive(true);
        if (badge.Find("ParentObject/BlackImage/WatchParent")?.GetComponent<Animator>() is { } anim)
        {
            anim.enabled = true;
            anim.Play("Shake");
        }
    }

    private void StartClockLoop()
    {
        clockLooping = true;
        Services.PlayLoop(Clock_Timer_Sound);
    }

    private void StopClockLoop()
    {
        if (!clockLooping) return;
        clockLooping = false;
        Services.StopLoop();
    }

    /// <summary>Stops every picture ring and the clock (a new set-up, the level's end or the rescue).</summary>
    private void StopPictureRings()
    {
        // Starts scheduled by name, such as those from ResumeTimer, are cancelled too; otherwise
        // one could begin a new ring after everything was stopped.
        CancelInvoke(nameof(StartImageOpenTimerForClassicModeHardLevel));
        CancelInvoke(nameof(StartImageClosedTimerForExpert));
        CancelInvoke(nameof(StartImageClosedTimerForIntermediate));
        ringFill?.Kill(); ringHand?.Kill(); openFill?.Kill();
        ringFill = ringHand = openFill = null;
        ringRanOut = ringsPaused = false;
        StopClockLoop();
        foreach (var b in new[] { TimerOnsideImageExpert, TimerOnsideImageIntermediate })
            if (b != null) EngineObject.Destroy(b);
        TimerOnsideImageExpert = TimerOnsideImageIntermediate = null;
    }

    // ---- the video extension ----

    /// <summary>The picture offer's video button.</summary>
    public void OnImageExtraTimeWatchVideoButton() => RequestTimerVideo("ImageTimer");

    /// <summary>The gift bar's video button.</summary>
    public void OnVideoSecondsButtonPressed() => RequestTimerVideo("GiftBar");

    /// <summary>
    /// The rings stay paused from the tap on. Each outcome of OnVideoSecondsButton, or the ad's
    /// callback, has to resume them.
    /// </summary>
    private void RequestTimerVideo(string place)
    {
        if (!InputController.canInput) return;
        PauseTimer();
        WatchVideoPlaceName = place;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        Invoke(nameof(OnVideoSecondsButton), Constants.MethodInvokeDelay);
    }

    /// <summary>After a video for the picture timer: the running ring starts again with its seconds left plus the bonus.</summary>
    public void AddExtraTimeOnWatchVideo()
    {
        if (Mode is not (PlayMode.Expert or PlayMode.Intermediate) || Badge is not { } badge) return;
        var yellow = badge.Find("ParentObject/BlackImage/YellowImage")!.GetComponent<Image>()!;
        var white = badge.Find("ParentObject/BlackImage/WatchParent/Watch/Inside/Image")!.GetComponent<Image>()!;
        // The tweens are killed before the fill is touched, since a live one would write its own
        // value over the reset.
        ringFill?.Kill(); ringHand?.Kill();
        ringFill = ringHand = null;
        // Read before the reset to 1, as it is the only record of the time left. For instance, 0.4
        // of a 30-second ring stands for 12 seconds, and a bonus of 15 would make a new ring of
        // 27.
        float f = yellow.fillAmount;
        white.gameObject.Find("Image")!.transform.localEulerZ = 90;
        yellow.fillAmount = white.fillAmount = 1;
        int remaining = TimerRules.RemainingSeconds(f, TotalTimeForRunningTimerWithWatchVideo);
        if (Mode == PlayMode.Expert) TimerAfterWatchVideoForImageClosed_Expert(remaining);
        else TimerAfterWatchVideoForImageClosed_IntermediateMode(remaining);
    }

    public void TimerAfterWatchVideoForImageClosed_Expert(int RemainTime)
    {
        if (CurrentImageReveal is not { } slot || TimerOnsideImageExpert == null) return;
        slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")?.SetActive(false);
        // The new total is stored before the ring starts, so the fill is measured against the
        // lengthened time. Threshold 0 with offerAllowed false means an extended ring makes no
        // second offer.
        TotalTimeForRunningTimerWithWatchVideo = RemainTime + WatchVideoExtraTimeForExpertMode;
        RunRing(TimerOnsideImageExpert, TotalTimeForRunningTimerWithWatchVideo, 0, false, () => ExpertRingEmpty(slot, first: false));
    }

    public void TimerAfterWatchVideoForImageClosed_IntermediateMode(int RemainTime)
    {
        // The slot is looked up again rather than taken from CurrentImageReveal, because the index
        // is also needed for the coin drop.
        int c = Array.FindIndex(TopImagesSpriteGameObject, IsOpen);
        if (c < 0 || TimerOnsideImageIntermediate == null) return;
        var slot = CurrentImageReveal = TopImagesSpriteGameObject[c];
        slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")?.SetActive(false);
        TotalTimeForRunningTimerWithWatchVideo = RemainTime + WatchVideoExtraTimeForIntermediateMode;
        RunRing(TimerOnsideImageIntermediate, TotalTimeForRunningTimerWithWatchVideo, 0, false, () => IntermediateRingEmpty(slot, c, first: false));
    }

    // ---- pause and resume ----

    /// <summary>
    /// A popup covers the level: every ring pauses, and while the level is in play its pictures and fixed letters are
    /// saved so that it comes back the same.
    /// </summary>
    public void PauseTimer()
    {
        CancelInvoke("CallPowerHelp");
        ringsPaused = true;
        // Expert and intermediate play have the countdown ring; the other modes have the opening
        // fill and the gift bar.
        if (Mode is PlayMode.Intermediate or PlayMode.Expert) { ringFill?.Pause(); ringHand?.Pause(); }
        else { openFill?.Pause(); giftFill?.Pause(); }
        // The rescue tweens are left alone in classic play; ResumeTimer uses the same condition,
        // so keep the two in step.
        if (Mode != PlayMode.Classic) { rescueRing?.Pause(); rescueHand?.Pause(); }
        SaveLevelInProgress();
        if (IsLevelLoaded && !isLevelCompleted && Mode != PlayMode.Daily && !TwoPlayer) WriteLetterRevealInfo();
    }

    /// <summary>The level's pictures and fixed letters, kept for a return to it.</summary>
    private void SaveLevelInProgress()
    {
        // loadedMode must equal Mode, or the pictures and letters of one mode would be stored
        // while another is selected.
        if (Constants.isCretor || !IsLevelLoaded || isLevelCompleted || loadedMode != Mode) return;
        ImageLoadedForCurrentMode();
        AlreadyLoadeImageList();
        Services.StoreCurrentLevelData(StoreLevelNo, AnswerKeyboardList);
    }

    /// <summary>One box not yet right, for the reminder that reveals a letter.</summary>
    private void WriteLetterRevealInfo()
    {
        // Empty boxes count as wrong too. When every box is right the method leaves, and the
        // reminder stored earlier stays as it was.
        var wrong = AnswerKeyboardList.Where(b => b.PutLetter != b.AnswerLetter).ToList();
        if (wrong.Count == 0) return;
        Tolvane.Profile.UserProfile.ShuffleGenericList(wrong);
        var box = wrong[0];
        // F marks the first box, L the last and M any other. On level 57 with five boxes, box 4
        // lacking its T gives "57_L_T"; a single box gives F, as that test comes first.
        string where = box.Id == 0 ? "F" : box.Id == AnswerKeyboardList.Count - 1 ? "L" : "M";
        PlayerPrefs.SetString("LetterRevealInfo", Services.LastUnlockLevel.ToString(CultureInfo.InvariantCulture) + "_" + where + "_" + box.AnswerLetter);
        PlayerPrefs.SetInt("RevealLetterId", box.Id);
    }

    /// <summary>The covering popup closed: the paused rings go on (only while the game screen is on top, unless told to).</summary>
    public void ResumeTimer(bool IsIngnore)
    {
        // When either check returns, the rings stay paused and ringRanOut is kept, so a later call
        // can still settle the picture.
        if (!TimerCanStart) return;
        if (!IsIngnore && StackManager.Instance.PeekScreenName() != "Gameplay") return;
        ringsPaused = false;
        CheckHintHelpTimer();
        // Copied and cleared first, so one emptied ring is settled once, however often resume is
        // called.
        bool ranOut = ringRanOut;
        ringRanOut = false;
        switch (Mode)
        {
            case PlayMode.Expert:
                ringFill?.Play(); ringHand?.Play();
                if (ranOut && CurrentImageReveal is { } e)
                {
                    // ran out under the popup: the picture closes without its animation or coin drop
                    DestroyOffer(e);
                    SetOpen(e, false);
                    ActiveImagesList.Remove(e);
                    CurrentImageReveal = null;
                    // Scheduled by name instead of called, so StopPictureRings can still cancel
                    // it.
                    Invoke(nameof(StartImageClosedTimerForExpert), 0f);
                }
                break;
            case PlayMode.Intermediate:
                ringFill?.Play(); ringHand?.Play();
                if (ranOut && CurrentImageReveal is { } i)
                {
                    DestroyOffer(i);
                    // The slot must be shut before the next start runs, because that start
                    // searches for the first open picture and would otherwise choose this one
                    // again.
                    SetOpen(i, false);
                    CurrentImageReveal = null;
                    Invoke(nameof(StartImageClosedTimerForIntermediate), 0f);
                }
                break;
            default:
                openFill?.Play();
                if (ranOut && CurrentImageReveal is { } c)
                {
                    // In these modes an emptied ring opens its picture instead of closing it, then
                    // the next closed one is started.
                    SetOpen(c, true);
                    CurrentImageReveal = null;
                    Invoke(nameof(StartImageOpenTimerForClassicModeHardLevel), 0f);
                }
                giftFill?.Play();
                break;
        }
        if (Mode != PlayMode.Classic) { rescueRing?.Play(); rescueHand?.Play(); }
    }
    public void OnWatchVideoPowerButton() => RequestVideo("WatchVideoPower");

    public void OnComboPowerWatchVideo()
    {
        if (!InputController.canInput) return;
        // The help screen is closed first, since a later ResumeTimer(false) does nothing unless
        // "Gameplay" is on top.
        if (StackManager.Instance.PeekScreenName() == "ComboHelp") StackManager.Instance.OnBackButtonPressed(true);
        RequestVideo("ComboPower");
    }

    /// <summary>
    /// Same steps as RequestTimerVideo, but it also calls CheckHintHelpTimer and waits a fixed 0.2
    /// s. The 0.7 s input block outlasts that wait, so a second tap cannot queue another request.
    /// </summary>
    private void RequestVideo(string place)
    {
        if (!InputController.canInput) return;
        CheckHintHelpTimer();
        PauseTimer();
        WatchVideoPlaceName = place;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        Invoke(nameof(OnVideoSecondsButton), 0.2f);
    }

    /// <summary>The video request: a free combo pays at once; else offline, no video, or the video.</summary>
    public void OnVideoSecondsButton()
    {
        if (WatchVideoPlaceName == "ComboPower" && IsComboPowerFree)
        {
            // No ad is shown: the completion callback is called directly, and the reward comes
            // through the same path as after a real video.
            AdMobAds_OnAdVideoCompleted(GamePlayPlacement);
            ResumeTimer(false);
            PlayerPrefs.SetInt("FirstTimeUseCombo", 1);
            return;
        }
        if (!Services.IsOnline)
        {
            // Resumed before the popup is spawned, because with the popup on top
            // ResumeTimer(false) would return early.
            ResumeTimer(false);
            StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
            return;
        }
        if (Services.IsRewardedVideoAvailable())
        {
            // The rings stay paused during the ad; the completed or failed callback resumes them.
            InputController.Instance.DisableInputForDelay(2f);
            IsVideoWatching = true;
            Services.ShowRewardedAd(GamePlayPlacement);
            return;
        }
        ResumeTimer(false);
        if (WatchVideoPlaceName == "GiftBar") GiftBar.Find("Reward")?.SetActive(false);
        // The pattern "is Intermediate or Expert" is a single test, so place, mode and a current
        // picture must all hold before the offer is hidden.
        if (WatchVideoPlaceName == "ImageTimer" && Mode is PlayMode.Intermediate or PlayMode.Expert && CurrentImageReveal is { } slot)
            slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")?.SetActive(false);
        NoVideoPopup();
    }

    private static void NoVideoPopup() =>
        StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponents<MonoBehaviour>().OfType<IVideoAvailability>().FirstOrDefault()?.SetVideoAvailable(false);

    public void AdMobAds_OnAdVideoCompleted(int placement)
    {
        // Completions for another placement are ignored. The reward is scheduled with no delay, so
        // it is paid outside the ad's own callback.
        if (placement == GamePlayPlacement) Invoke(nameof(OnVideoAdCompleted), 0f);
    }

    public void AdMobAds_OnAdVideoFailed(int placement)
    {
        if (placement != GamePlayPlacement) return;
        // A failed video pays nothing; it only ends the watching state and lets the rings go on.
        IsVideoWatching = false;
        ResumeTimer(false);
    }

    /// <summary>Pays the reward of the place the video was asked for.</summary>
    public void OnVideoAdCompleted()
    {
        // Resuming comes before the reward, so a ring that emptied during the ad is settled before
        // any time is added.
        ResumeTimer(false);
        // IsVideoWatching stays true for another half second after the video.
        Invoke(nameof(watchvideoFalse), 0.5f);
        // A place without a case here pays nothing.
        switch (WatchVideoPlaceName)
        {
            case "GiftBar":
                // The running fill and its coroutine are stopped before the process starts again,
                // so two of them never move the gift bar together. The name given at the start is
                // what lets StopCoroutine find it.
                giftFill?.Kill();
                giftFill = null;
                StopCoroutine("GiftBarFillProcess");
                StartCoroutine(GiftBarFillProcess(true), "GiftBarFillProcess");
                GiftBar.Find("Reward")?.SetActive(false);
                Services.LogWatchVideoLocation("gameplay_gift");
                break;
            case "ImageTimer":
                AddExtraTimeOnWatchVideo();
                Services.LogWatchVideoLocation("gameplay_timer");
                break;
            case "WatchVideoPower":
                var popup = StackManager.Instance.SpawnUIScreen("ThanksForWatchingPopup", false, true);
                var thanks = popup?.GetComponents<MonoBehaviour>().OfType<IThanksForWatching>().FirstOrDefault();
                if (thanks != null) thanks.Show(VideoCoins);
                else popup?.GetComponents<MonoBehaviour>().OfType<ICoinValuePopup>().FirstOrDefault()?.SetCoinValue(VideoCoins);
                // The coins are added whether or not the popup could be shown; the popup only
                // displays the amount.
                Services.UpdateTotalCoin(VideoCoins, FreeCoins);
                Services.LogWatchVideoLocation("gameplay_coin");
                break;
            case "ComboPower":
                PlayerPrefs.SetInt("combopoweruse_lvlno", Services.DisplayLastUnlockLevel);
                StartCoroutine("ComboRoutine");
                PlayerPrefs.SetInt("IsUsedCombo", 1);
                break;
            case "SpeakPowerVideo":
                // Set before the power is used, so FillRoutine sees the session as free and takes
                // no payment for the answer.
                Services.IsSpeakPowerFreeForSession = true;
                SpeakPowerHandler.Instance?.OnSpeakPowerUsed();
                SetPowerCoinValue();
                break;
        }
    }

    public void watchvideoFalse() => IsVideoWatching = false;

    /// <summary>A video that pays nothing (no button of the game asks for it).</summary>
    public void onVideoRewardBtn()
    {
        PauseTimer();
        if (!Services.IsOnline)
        {
            ResumeTimer(false);
            StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
            return;
        }
        // OnVideoAdCompleted has no case for this name, so finishing the video only resumes the
        // rings and ends the watching state.
        WatchVideoPlaceName = "VideoCoinReward";
        if (Services.IsRewardedVideoAvailable())
        {
            InputController.Instance.DisableInputForDelay(2f);
            IsVideoWatching = true;
            Services.ShowRewardedAd(GamePlayPlacement);
            return;
        }
        ResumeTimer(false);
        NoVideoPopup();
    }

}
