/*
 * Takes a level from its end to the next board. OnLevelComplete fixes the coins, moves the
 * counters, celebrates and opens the result screen, except in a match, which it leaves to the
 * match flow. OnRescue handles time running out, and CallFromRescue resumes play under a ring that
 * leads to OnLevelFail when it empties. LevelRetry, LevelNextFromFail and LoadNextLevel meet in
 * RestartSetUp, which starts LoadCurrentLevelData afresh. IsCallFromRescue carries the rescue into
 * the coin rules, and isLevelCompleted means that play has ended, by a loss as well as by a solve.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

public sealed partial class Gameplay
{
    /// <summary>
    /// The two tweens of the rescue countdown, set and cleared together. They are kept so that a
    /// solve or a new rescue can kill them; a ring left running would end in OnLevelFail.
    /// </summary>
    private TweenHandle? rescueRing, rescueHand;

    /// <summary>
    /// The level-end routine: counters and achievements, the celebration, the level's coins (credited later by the
    /// level-complete screen, never here), then the hand-off to "LevelCompletedPopup".
    /// </summary>
    public IEnumerator OnLevelComplete()
    {
        var s = Services;
        // Read before the unlock raises the number, because the held coins and the level-end log
        // belong to the level just played.
        int oldLevel = s.LastUnlockLevel;
        StopCreatorCompleteTimer();
        IsCallLevelFailWithExtraTime = false;
        // the level's coins are fixed before the level is unlocked and kept until the result screen pays them
        var slots = SlotStates();
        CoinInCurrentLevel = LevelCoins.PictureCoins(Mode, slots, IsRewardAvailableInCurrentLevel, IsCallFromRescue,
            CoinList.Parse(RemoteText("ExpertMode_ImageReveal_Coin_Value", LevelCoins.DefaultTimedList), LevelCoins.DefaultTimedList, 4),
            CoinList.Parse(RemoteText("Intermediate_ImageReveal_Coin_Value", LevelCoins.DefaultTimedList), LevelCoins.DefaultTimedList, 4));
        // The picture coins are passed in as well as added to, so the base amount can depend on
        // them. A negative remote value counts as 0.
        CoinInCurrentLevel += LevelCoins.BaseCoins(Mode, CoinInCurrentLevel, Math.Max(0, RemoteInt("LevelComplete_Default_coin", 5)));
        CoinInCurrentLevel = Math.Max(0, CoinInCurrentLevel); // a solved level never takes coins away
        // the coins, the unlock and the display number reach the player record in one write
        using (Tolvane.Profile.UserProfileData.OneWrite())
        {
            if (!TwoPlayer) s.HoldLevelCoins(CoinInCurrentLevel, oldLevel);
            // Outlasts the waits below: a paying hard level takes 0.6 + 2 + 0.2 = 2.8 s to reach
            // the result screen, so taps stay off for its first half second too.
            InputController.Instance.DisableInputForDelay(3.3f);
            if (isShufflePower) DeselectSwapPower();
            if (!TwoPlayer)
            {
                PlayerPrefs.SetInt("IsComboFirstLevelPlay", 1);
                s.SetUserProperty("Levelcomplete", (s.LastUnlockLevel - 1).ToString(CultureInfo.InvariantCulture));
                if (Mode == PlayMode.Daily)
                {
                    // A daily level moves only the daily progress, not the main level number. The
                    // preference takes the new value each time, the profile only when store says
                    // so.
                    var (next, store) = LevelFlow.DailyCompletion(s.DailyChallangeCompleted,
                        PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1), s.DailyChallangeLevelList.Count);
                    if (store) s.SetDailyChallangeCompletedLevelNumber(next);
                    PlayerPrefs.SetInt("DailyChallangeLastUnlock", next);
                }
                else if (!Constants.CopyForTesting)
                {
                    // Both numbers go up by one together. With CopyForTesting set they stay, and
                    // the same level is played again.
                    s.SetLastUnlockedLevel(s.LastUnlockLevel + 1);
                    s.SetDisplaLevelNumber(s.DisplayLastUnlockLevel + 1);
                    Log.Info($"Gameplay : level {oldLevel} completed");
                    s.LogLevelEnd(oldLevel);
                }
                // Comes after the unlock: once the level has gone from 24 to 25, the default
                // threshold of 25 is met.
                if (s.LastUnlockLevel >= RemoteInt("multiplayer_UnlockAfterLevels", 25)) PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
                s.UpdateAchievementsProgress("12", s.LastUnlockLevel, true);
                if (Mode == PlayMode.Intermediate) PlayerPrefs.SetInt("isIntemediateLevel", PlayerPrefs.GetInt("isIntemediateLevel", 0) + 1);
                if (Mode == PlayMode.Expert) PlayerPrefs.SetInt("isExpertLevel", PlayerPrefs.GetInt("isExpertLevel", 0) + 1);
            }
        }
        s.LoadNextCsvData();
        if (!TwoPlayer) StopRescueRing();
        EndLevelClocks();
        yield return new WaitForSeconds(0.6f);

        RaiseRightMatch(RightMatchCode.Solved);
        DestroyOtherScreen();
        Invoke(nameof(OrignalColorButtonSet), 2f);
        BlackBgEnable(0.8f, 0.6f, 2, true, false);
        var badge = Spawn("CorrectMatch", new Vector2(0, 200), 2.5f);
        if (badge != null)
        {
            badge.transform.localScale = new Vector3(0, 0, 1);
            Tween.Scale(badge, 1f, 0.3f).SetDelay(0.1f).SetEase(Ease.OutBack);
        }
        s.PlaySound("CorrectMatchSound");
        Spawn("confeti", new Vector2(-396, 200), 2.5f);

        foreach (var slot in TopImagesSpriteGameObject)
        {
            // Picture and holder return to scale 1 whatever size they had; a slot that lacks one
            // of these children skips that step.
            var face = slot.Find("ParentObject/OrignalImageParent");
            if (face != null) face.transform.localScale = Vector3.One;
            var parent = slot.Find("ParentObject");
            if (parent != null) { parent.transform.localScale = Vector3.One; DropOwnLayer(parent); }
        }
        // This stored difficulty decides the achievement and the payment, while the wait below and
        // ShowPictureCoins read the level row's own LvlDifficulty.
        bool hardStored = s.CurrentLevelDifficulty == Difficulty.Hard;
        if (!TwoPlayer)
        {
            s.UpdateAchievementsProgress(Mode == PlayMode.Daily ? "9" : "11", 1, false);
            if (hardStored) s.UpdateAchievementsProgress("4", 1, false);
            s.UpdateAchievementsProgress(Mode switch { PlayMode.Expert => "3", PlayMode.Intermediate => "2", PlayMode.Classic => "1", _ => "" }, 1, false);
        }
        TimerCanStart = false;
        yield return new WaitForSeconds(CurrentLevelData.LvlDifficulty == Difficulty.Hard || TwoPlayer ? 2f : 1.5f);

        if (TwoPlayer)
        {
            // the round is settled by the match flow
            s.ZipDataDownloadRequestFromLevelComplete();
            // Leaving here keeps a match from opening the result screen and from touching the
            // continue counters.
            yield break;
        }
        bool paying = LevelCoins.IsCoinPaying(Mode, IsRewardAvailableInCurrentLevel, IsCallFromRescue, hardStored);
        if (paying) yield return new WaitForSeconds(0.2f);

        giftBarShow = true;
        var popup = StackManager.Instance.SpawnUIScreen("LevelCompletedPopup", false, true);
        if (Mode is PlayMode.Intermediate or PlayMode.Expert)
        {
            // Continue_Retry feeds this calculation, so it may be cleared only afterwards.
            PlayerPrefs.SetInt("Continue_levelcomplete_count",
                LevelFlow.ContinueAfterComplete(PlayerPrefs.GetInt("Continue_Retry", 0), PlayerPrefs.GetInt("Continue_levelcomplete_count", 0)));
            PlayerPrefs.SetInt("Continue_Retry", 0);
        }
        // Three entrances: a level that pays nothing starts at scale 0.8 after 0.1 s, a paying
        // Classic level at 0.8 after 0.9 s, and any other paying level at 0 without delay.
        float delay = 0.1f, startScale = 0.8f;
        if (paying)
        {
            BlackBgEnable(0.8f, 0.5f, 1, false, false);
            if (Mode == PlayMode.Classic) delay = 0.9f;
            else { delay = 0f; startScale = 0f; }
        }
        if (popup != null) ScaleIn(popup, startScale, delay);
        s.PlayLevelCompleteMusic();

        // Uses the slot states taken at the start of the routine, so the effects match the coins
        // that were counted and not what the board shows by now.
        if (IsRewardAvailableInCurrentLevel) ShowPictureCoins(slots);
        s.ZipDataDownloadRequestFromLevelComplete();
    }

    /// <summary>
    /// Reads the four facts' source, the slots on screen, into plain values. ToList makes this
    /// happen at once; a lazy query would see later changes of the board. A missing child counts as
    /// closed or without a gift, and a missing label falls back to 0.
    /// </summary>
    private List<SlotState> SlotStates() => TopImagesSpriteGameObject.Select(slot =>
    {
        bool open = slot.Find("ParentObject/OrignalImageParent")?.activeSelf == true;
        int label = ExtentionMenthods.TryParseInt(slot.Find("ParentObject/TimerImage/Text")?.GetComponent<Text>()?.text, 0);
        bool gift = slot.Find("ParentObject/GiftParent")?.activeSelf == true;
        return new SlotState(open, label, gift);
    }).ToList();

    /// <summary>
    /// The popup waits at startScale during the delay; when the tween starts, OnStart sets it to
    /// 0.8 and it grows to full size from there. The backgrounds fade in over the first half of
    /// that growth, and a popup without them is only scaled.
    /// </summary>
    private static void ScaleIn(GameObject popup, float startScale, float delay)
    {
        popup.transform.localScale = new Vector3(startScale, startScale, 1);
        Tween.Scale(popup, 1f, 0.5f).SetDelay(delay).SetEase(Ease.OutBack)
            .OnStart(() => popup.transform.localScale = new Vector3(0.8f, 0.8f, 1));
        if (popup.Find("BlackBg")?.GetComponent<Graphic>() is { } bg) Tween.Alpha(bg, 0.6f, 0.25f).SetDelay(delay);
        if (popup.Find("Bg")?.GetComponent<Graphic>() is { } body) Tween.Alpha(body, 1f, 0.25f).SetDelay(delay);
    }

    /// <summary>Coin effects on the pictures that paid (and the gift kept to the end in the timed modes).</summary>
    private void ShowPictureCoins(List<SlotState> slots)
    {
        // The timed modes show coins on open pictures, the labelled ones on closed pictures, and
        // after a rescue all four show them. With two pictures open, Expert marks those two and
        // Daily marks the other two. A Classic level that is not hard shows none.
        bool timed = Mode is PlayMode.Intermediate or PlayMode.Expert;
        bool labelled = Mode == PlayMode.Daily || (Mode == PlayMode.Classic && CurrentLevelData.LvlDifficulty == Difficulty.Hard);
        if (!timed && !labelled) return;
        // Relies on four picture slots; with fewer, the indexing below throws.
        for (int i = 0; i < 4; i++)
        {
            bool pays = IsCallFromRescue || (timed ? slots[i].IsOpen : !slots[i].IsOpen);
            if (!pays) continue;
            var at = FlightPoint(TopImagesSpriteGameObject[i]);
            Spawn("coin_collect_Glow", at, 2f);
            Spawn("image_coins", at, 2f);
            if (timed && slots[i].HasGift) IsGiftCollectedExpertMode = true;
        }
    }

    /// <summary>Closes and destroys every window stacked above the game screen.</summary>
    public void DestroyOtherScreen()
    {
        var stack = StackManager.Instance;
        if (stack.PeekScreen() == null || Instance == null) return;
        // Ends at the game screen or at an empty stack. The pop has to come with the destroy,
        // since the loop looks at the stack's top again and would otherwise find the same window.
        while (stack.PeekScreen() is { } top && top.name != "Gameplay")
        {
            stack.PopScreeen();
            EngineObject.Destroy(top);
        }
        if (gameObject.GetComponent<GraphicRaycaster>() is { } receiver) receiver.enabled = true;
    }

    /// <summary>From the level-complete screen: clears the board and sets up the next level.</summary>
    public void NextLevelFromLevelComplete()
    {
        // The board is cleared before LoadNextLevel looks for a level row, which is why it stays
        // empty when there is none.
        ResetCurrentLevelData();
        Invoke(nameof(LoadNextLevel), 0f);
    }

    /// <summary>Sets up the profile's current level, unless the table has no row for it.</summary>
    public void LoadNextLevel()
    {
        InputController.Instance.DisableInputForDelay(1f);
        ReadTimerLengths();
        RaiseRightMatch(RightMatchCode.Normal);
        // Looks the level up by its number, not by its position in the table; a negative index
        // means that no row has it.
        if (LevelFlow.FindLevelIndex(Services.LevelDataList.Select(r => r.LvlNo).ToList(), Services.LastUnlockLevel) < 0)
        {
            Log.Warn($"Gameplay : no level row for level {Services.LastUnlockLevel}; the board stays empty");
            return;
        }
        RestartSetUp();
    }

    /// <summary>Restarts the current level; extra seconds lengthen the timed modes' closing rings and make it pay again.</summary>
    public void LevelRetry(int TotalSeconds)
    {
        InputController.Instance.DisableInputForDelay(1f);
        // The lengths are read again before the extra seconds are added, so the extras of repeated
        // retries do not pile up: a base of 30 with 10 extra gives 40 each time, not 50 on the
        // second.
        ReadTimerLengths();
        // With 0 seconds the flag is left as it was, not cleared.
        if (TotalSeconds > 0) IsCallLevelFailWithExtraTime = true;
        if (Mode == PlayMode.Expert) TotalTimerForImageClosedExpertMode += TotalSeconds;
        if (Mode == PlayMode.Intermediate) TotalTimerForImageClosedIntermediateMode += TotalSeconds;
        ResetCurrentLevelData();
        RestartSetUp();
    }

    /// <summary>Skips a failed level, when the table has a row for the next level number.</summary>
    public void LevelNextFromFail()
    {
        InputController.Instance.DisableInputForDelay(1f);
        RaiseRightMatch(RightMatchCode.Normal);
        // Checked before the board is cleared and the numbers move, so a refused skip keeps the
        // current board and level.
        if (!LevelFlow.CanSkip(Services.LevelDataList.Select(r => r.LvlNo).ToList(), Services.LastUnlockLevel))
        {
            Log.Warn($"Gameplay : no level after {Services.LastUnlockLevel} to skip to");
            return;
        }
        ResetCurrentLevelData();
        if (!Constants.CopyForTesting)
        {
            Services.LastUnlockLevel += 1;
            Services.DisplayLastUnlockLevel += 1;
        }
        ReadTimerLengths(); // a skip after a retry with extra time starts with the normal rings
        RestartSetUp();
    }

    private void RestartSetUp()
    {
        StopPictureRings();
        foreach (var slot in TopImagesSpriteGameObject)
            if (slot.Find("ParentObject/OrignalImageParent") is { } face) face.transform.localScale = Vector3.One;
        // A set-up that is still running is stopped first; two of them would fill the same board
        // at once.
        StopCoroutine("LoadCurrentLevelData");
        StartCoroutine("LoadCurrentLevelData");
    }

    /// <summary>Time ran out: the level ends and the rescue offer opens.</summary>
    public void OnRescue()
    {
        // Outside Classic, a level that has already ended ignores the call. As the flag is set
        // below, a repeated time-up there does not open a second offer.
        if (isLevelCompleted && Mode != PlayMode.Classic) return;
        IsCallLevelFailWithExtraTime = false;
        // A Classic level that is not hard leaves LevelFailNo untouched.
        if (Mode != PlayMode.Classic || CurrentLevelData.LvlDifficulty == Difficulty.Hard)
            PlayerPrefs.SetInt("LevelFailNo", Services.LastUnlockLevel);
        DestroyOtherScreen();
        StopClockLoop();
        if (isShufflePower) DeselectSwapPower();
        // Marks play as ended although nothing is solved; CallFromRescue takes it back when the
        // level goes on.
        isLevelCompleted = true;
        AlreadyLoadeImageList();
        Services.StoreCurrentLevelData(StoreLevelNo, AnswerKeyboardList);
        StackManager.Instance.SpawnUIScreen("RescueTimePopup", false, true);
        InputController.Instance.DisableInputForDelay(1f);
    }

    /// <summary>The level goes on after a rescue with every picture open and a rescue ring.</summary>
    public void CallFromRescue()
    {
        // Stays set until the solve, where it makes OnLevelComplete count the level as rescued and
        // ShowPictureCoins mark all the pictures.
        IsCallFromRescue = true;
        IsLevelFail = false;
        isLevelCompleted = false;
        Rescue_Timer.SetActive(true);
        foreach (var slot in TopImagesSpriteGameObject) slot.Find("ParentObject/OrignalImageParent")?.SetActive(true);
        int T = Mode switch
        {
            PlayMode.Expert => RingLength("Rescue_Time_ExpertMode", 60),
            PlayMode.Intermediate => RingLength("Rescue_Time_IntermediateMode", 30),
            _ => 0,
        };
        var label = Rescue_Timer.Find("TimerBg/Time")?.GetComponent<Text>();
        if (label != null && T > 0) label.text = T.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var ring = Rescue_Timer.Find("TimerBg/Watch/Inside/Image")!;
        var hand = ring.Find("Image")!;
        // Ends the ring of an earlier rescue, whose completion would otherwise fail the level in
        // the middle of this one.
        StopRescueRing();
        hand.transform.localEulerZ = 90;
        var fill = ring.GetComponent<Image>()!;
        fill.fillAmount = 1;
        // From 90 to -270 degrees is one full turn, in step with the ring that empties over the
        // same T seconds.
        rescueHand = Tween.Rotate(hand, -270, T).SetEase(Ease.Linear);
        // The label follows the fill and drops the fraction: with T at 30, a fill of 0.5 shows 15
        // and a fill of 0.99 shows 29.
        rescueRing = Tween.Fill(fill, 0, T).SetEase(Ease.Linear)
            .OnUpdate(_ => { if (label != null) label.text = ((int)(fill.fillAmount * T)).ToString(System.Globalization.CultureInfo.InvariantCulture); })
            .OnComplete(() =>
            {
                // Input stays off for longer than the 0.3 s before OnLevelFail, so no tap reaches
                // the board in between.
                InputController.Instance.DisableInputForDelay(0.5f);
                IsCallLevelFailWithExtraTime = false;
                Invoke(nameof(OnLevelFail), 0.3f);
            });
    }

    /// <summary>
    /// Can be called with no ring running, and twice in a row, because the handles are cleared
    /// after the kill.
    /// </summary>
    private void StopRescueRing()
    {
        rescueRing?.Kill();
        rescueHand?.Kill();
        rescueRing = rescueHand = null;
    }

    /// <summary>The level is lost: the fail counters move and the level-failed screen opens.</summary>
    public void OnLevelFail()
    {
        // A loss adds to the retries and sets the count of completed levels back to 0, so that
        // count has to build up again from the next timed level solved.
        PlayerPrefs.SetInt("RetryCount", PlayerPrefs.GetInt("RetryCount", 0) + 1);
        PlayerPrefs.SetInt("Continue_levelcomplete_count", 0);
        isLevelCompleted = true;
        StackManager.Instance.SpawnUIScreen("LevelFailedPopup", false, true);
    }

    /// <summary>
    /// Looks up the count for the current unlock level in the hard-to-easy table, so the answer can
    /// change as soon as that level moves.
    /// </summary>
    public int GetRetryCount()
    {
        int n = LevelFlow.TableCount(Services.HardToEasyRetryCounts, Services.LastUnlockLevel);
        Log.Info($"Gameplay : retry count {n}");
        return n;
    }

    /// <summary>
    /// Works as GetRetryCount does, but on the easy-to-hard table.
    /// </summary>
    public int GetContinueCount()
    {
        int n = LevelFlow.TableCount(Services.EasyToHardContinueCounts, Services.LastUnlockLevel);
        Log.Info($"Gameplay : continue count {n}");
        return n;
    }
}
