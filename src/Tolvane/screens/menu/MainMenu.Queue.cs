/*
 * Decides which popup the menu offers and opens it after a short delay. A pass tests the
 * candidates in a fixed order and schedules an opener, which checks again a second later that the
 * menu is still on top before it spawns the screen. PopUpShowInSessionList remembers what this run
 * has offered, while counts that must outlast the run are kept in PlayerPrefs. OnScreenStatus
 * starts a new pass when the daily reward or the Facebook popup closes. The data-erasure notice
 * and the achievement badge run beside the queue on their own timers.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>The start-of-session popups: at most one of four, offered once per run, the next when one closes.</summary>
public sealed partial class MainMenu
{
    /// <summary>
    /// Reads as 0 while nothing is stored, which holds all four popups back, since their tests ask
    /// for at least 1 or 2.
    /// </summary>
    private static int SessionCount => PlayerPrefs.GetInt("currentSessionCount", 0);

    /// <summary>One pass of the queue. A second call in the same frame does nothing.</summary>
    public void CheckForOtherPopups()
    {
        if (Time.frameCount == lastQueuePassFrame) return;
        lastQueuePassFrame = Time.frameCount;
        QueuePass();
    }

    private void QueuePass()
    {
        ShowLanguageScreen = false;
        if (Hooks.SdkShowLanguageScreen())
        {
            // The language screen goes first. Nothing is marked as offered here, so a later pass
            // starts with the full choice.
            ShowLanguageScreen = true;
            return;
        }
        var offered = PopUpShowInSessionList ??= new List<string>();
        int s = SessionCount;

        if (!offered.Contains("DailyRewardPopup") && s >= 2 && Hooks.isDailyRewardAvailable())
        {
            // Not marked as offered yet: the opener does that once it really opens. If the menu is
            // covered by then, the next pass can choose the reward again.
            Schedule(nameof(CallDailyRewardScreen));
            return;
        }
        if (!offered.Contains("LoginToFacebookPopup") && s >= 1 && !Hooks.IsFacebookLoggedIn()
            && Foundation.Constants.IsFacebookAvailable && IsOnTop)
        {
            // Marked before the session test, because the pass calls itself below when the session
            // does not match. Without the mark it would enter this branch again without end.
            offered.Add("LoginToFacebookPopup");
            var freq = PlayerPrefs.GetString("app_lauch_fb_freq", Config.app_lauch_fb_freq).Split(',');
            // The setting is a comma-separated list of session numbers. With "1, 3, 5" session 3
            // matches and session 4 does not; blanks around a number are trimmed.
            if (freq.Any(f => f.Trim() == s.ToString()))
            {
                Schedule(nameof(CallFBLoginPopup));
                return;
            }
            // Calls the pass directly, since CheckForOtherPopups would turn away a second call in
            // this frame.
            QueuePass();
            return;
        }
        if (s >= 2 && !offered.Contains("DailyChallengeEnable"))
        {
            if (PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue") == "Complete" || PlayerPrefs.GetInt("NewDailyPuzlePopUp", 0) != 0)
                return;
            // Kept in PlayerPrefs, so unlike the list it outlives the run: while it is not 0, this
            // notice is not scheduled here again.
            PlayerPrefs.SetInt("NewDailyPuzlePopUp", 1);
            Schedule(nameof(DailyChallengeEnableScreen));
            offered.Add("DailyChallengeEnable");
            return;
        }
        if (!offered.Contains("BrightnessPopup") && s >= 2 && PlayerPrefs.GetInt("BrightnessPopupCount", 0) <= 1
            && Profile.GetDeviceBrightness() < 60)
        {
            offered.Add("BrightnessPopup");
            Schedule(nameof(CallBrightnessPopup));
        }
    }

    /// <summary>An opener 1 s later; a second pass choosing the same one replaces the pending call.</summary>
    private void Schedule(string opener)
    {
        // Cancels a pending call of the same opener and leaves others alone. Without it, two
        // passes within a second would open the popup twice.
        CancelInvoke(opener);
        Invoke(opener, 1f);
    }

    private void CallDailyRewardScreen()
    {
        // Another screen may have covered the menu during the second of delay.
        if (!IsOnTop) return;
        var offered = PopUpShowInSessionList ??= new List<string>();
        if (!offered.Contains("DailyRewardPopup")) offered.Add("DailyRewardPopup");
        Stack.SpawnUIScreen("DailyRewardPopup", false, true);
    }

    private void CallFBLoginPopup()
    {
        // The login is tested again, as the player may have logged in since the pass.
        if (!IsOnTop || Hooks.IsFacebookLoggedIn()) return;
        Stack.SpawnUIScreen("LoginToFacebookPopup", false, true);
    }

    private void DailyChallengeEnableScreen()
    {
        if (!IsOnTop) return;
        var offered = PopUpShowInSessionList ??= new List<string>();
        if (!offered.Contains("DailyChallengeEnable")) offered.Add("DailyChallengeEnable");
        Stack.SpawnUIScreen("DailyChallengeEnable", false, true);
    }

    private void CallBrightnessPopup()
    {
        if (!IsOnTop) return;
        // Counted on opening and not on scheduling. The pass accepts stored counts 0 and 1, so the
        // popup opens twice at most.
        PlayerPrefs.SetInt("BrightnessPopupCount", PlayerPrefs.GetInt("BrightnessPopupCount", 0) + 1);
        Stack.SpawnUIScreen("BrightnessPopup", false, true);
    }

    /// <summary>The one-hour-left notice of the daily challenge, 3 s after creation.</summary>
    private void DP_1hourRemainingPopup()
    {
        var offered = PopUpShowInSessionList ??= new List<string>();
        // Shares its entry with the queue's daily challenge notice, so whichever of the two comes
        // first keeps the other away for this run.
        if (!IsOnTop || offered.Contains("DailyChallengeEnable")) return;
        offered.Add("DailyChallengeEnable");
        Profile.Remaining_1HourDailyChalange_popup();
    }

    private void LanguagePopUp()
    {
        if (IsOnTop) Hooks.LanguagepopupCall?.Invoke();
    }

    /// <summary>While a data-erasure request waits, its notice opens shortly after each show.</summary>
    public void CheckForDelete()
    {
        // OnShown calls this 0.1 s after a show, so the notice comes about 0.6 s after it.
        if (Hooks.IsDeleteRequestInProcess()) Invoke(nameof(SpawnPersonaizeAlert), 0.5f);
    }

    private void SpawnPersonaizeAlert() => Stack.SpawnUIScreen("PersonalizeDeleteNotice", false, true);

    /// <summary>The achievement badge, and its help bubble on the first two updates with rewards waiting.</summary>
    public void OnNotificationStatus()
    {
        notificationStatus = Hooks.PendingAchievementRewards();
        if (notificationStatus == 0)
        {
            achievementNotification?.SetActive(false);
            return;
        }
        achievementNotification?.SetActive(true);
        if (achievementNotification?.Find("Text")?.GetComponent<Engine.UI.Text>() is { } t) t.text = notificationStatus.ToString();
        // Returns before counting, so the bubble's two showings are not used up while another
        // screen covers the menu. Stored counts 0 and 1 become 1 and 2 and show it; 2 becomes 3
        // and does not.
        if (!IsOnTop) return;
        int shownCount = PlayerPrefs.GetInt("achHelpDisplayCnt", 0) + 1;
        PlayerPrefs.SetInt("achHelpDisplayCnt", shownCount);
        if (shownCount <= 2) AchievementHelp?.SetActive(true);
    }
}
