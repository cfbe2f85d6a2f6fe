/*
 * Reacts to taps on the level-completed screen and moves the player on to the next level, the
 * classic mode, multiplayer or another popup. Most public press methods pass a handler name to
 * ButtonGuard.Press, while Next and multiplayer run as coroutines because they wait between steps.
 * Next and Classic first ask IsDownloadingPopupRequired, which also starts the missing loads, and
 * go to MissingDataHandOff instead of leaving when it returns true. DownloadingDone later closes
 * the popup that the hand-off stored in downloadingPopup. AdsShowFromNext is shared by the Next
 * path and InterstitialDisplay so that one ad request does not follow the other.
 */
using System.Collections;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>The Next path, the missing-data hand-off and the screen's other buttons.</summary>
public sealed partial class LevelCompletedPopup
{
    /// <summary>
    /// Set while the Next coroutine runs. The hand-off branch clears it so Next works again once
    /// the data has loaded; the branch that goes on to the next level leaves it set, so a second
    /// tap during the delayed close is ignored.
    /// </summary>
    private bool nextRunning;

    public void OnNextLevelButtonPressed()
    {
        // canInput alone is not enough: the coroutine can wait on the review reward before it
        // disables input, and nextRunning covers that wait.
        if (!InputController.canInput || nextRunning) return;
        StartCoroutine(NextLevelButtonHelper(), "NextLevelButtonHelper");
    }

    private IEnumerator NextLevelButtonHelper()
    {
        nextRunning = true;
        // The coroutine resumes here only after the review reward flow has ended, so neither the
        // content check nor the ad overlaps it.
        yield return ReviewRewardPopup();
        InputController.Instance.DisableInputForDelay(0.2f);
        if (IsDownloadingPopupRequired())
        {
            MissingDataHandOff();
            // Without this reset the Next button would stay dead after the player returns from the
            // download or offline popup.
            nextRunning = false;
            yield break;
        }
        InputController.Instance.DisableInputForDelay(2f);
        ButtonGuard.TapSound?.Invoke();
        if (!ScreenServices.Ads.videoWatchedForThisLevel)
        {
            // Raised before the wait, so an InterstitialDisplay call that comes during the 0.3
            // seconds skips its own ad.
            AdsShowFromNext = true;
            yield return new WaitForSeconds(0.3f);
            CallShowInterstital();
        }
        // Drops a close that is still pending before scheduling a new one, so OnNextLevelButton
        // runs once. The game is told to advance first, and this screen closes only after the
        // invoke delay.
        CancelInvoke(nameof(OnNextLevelButton));
        Game?.NextLevelFromLevelComplete();
        Invoke(nameof(OnNextLevelButton), Constants.methodInvokeDelay);
    }

    /// <summary>Leaves for the next level: the flag is cleared first so the stack removes only this screen.</summary>
    public void OnNextLevelButton()
    {
        if (Game is { } g) g.isLevelCompleted = false;
        WindowCloser.Close(gameObject);
    }

    private IEnumerator ReviewRewardPopup() => ReviewRewardFlow.Run(Profile, Stack);

    /// <summary>Whether the next level's rows or pictures are missing; starts loading what is missing.</summary>
    public bool IsDownloadingPopupRequired()
    {
        var content = ScreenServices.Content;
        int n = Profile.LastUnlockLevel;
        bool required = false;
        // The two row checks are separate statements, not one short-circuited condition, so a
        // single call starts both loads when both rows are missing.
        if (!content.HasLevelRow(n)) { content.LoadCurrentLevelCSV(); required = true; }
        if (!content.HasLocalizationRow(n)) { content.LoadCurrentLevelLocalizationCSV(); required = true; }
        if (content.IsLevelDownloaded(n)) return required;
        // Missing pictures alone count only above TotalInGameLevels. With a total of 100, level
        // 100 passes here if its rows exist, while level 101 needs the download.
        return required || n > Constants.TotalInGameLevels;
    }

    /// <summary>More games when every level is played, else the download popup online or the offline popup.</summary>
    public void MissingDataHandOff()
    {
        int n = Profile.LastUnlockLevel;
        // A null maximum fails the pattern and falls through to the download branch, as does a
        // missing spot ad. With a maximum of 500, level 501 takes this branch and level 500 does
        // not.
        if (ScreenServices.Content.ZipMaxValue(Config.TotalZipInServer) is { } max && max < n && ScreenServices.Ads.IsSpotAdAvailable)
        {
            var more = Stack.SpawnUIScreen("MoreGamesMainMenu", false, true);
            if (more?.GetComponent<Canvas>() is { } c) { c.overrideSorting = true; c.sortingOrder = 7; }
            return;
        }
        // Only the download popup is remembered, because DownloadingDone has to close it later.
        // The offline popup is told through IDownloadingFlag that it was opened for a download.
        if (Profile.isInternetAvailable()) downloadingPopup = Stack.SpawnUIScreen("LevelDownloadingPopup", false, true);
        else Stack.SpawnUIScreen("ConnectionLostPopup", false, true)?.GetComponent<IDownloadingFlag>()?.SetForDownloading();
    }

    /// <summary>Level data arrived: closes the downloading popup this screen opened, wherever it is on the stack.</summary>
    private void DownloadingDone()
    {
        // Each call requests whichever rows are still absent and returns, so the popup stays open
        // until a call finds both rows and the pictures present. TotalInGameLevels plays no part
        // here.
        var content = ScreenServices.Content;
        int n = Profile.LastUnlockLevel;
        bool missing = false;
        if (!content.HasLevelRow(n)) { content.LoadNextCsvData(); missing = true; }
        if (!content.HasLocalizationRow(n)) { content.LoadNextLocalizeCsvData(); missing = true; }
        if (missing || !content.IsLevelDownloaded(n)) return;
        // The reference is dropped only when the close succeeds, so a later call can try again.
        if (WindowCloser.Close(downloadingPopup)) downloadingPopup = null;
    }

    private void CallShowInterstital()
    {
        // The daily challenge passes -1 in place of a level. Classic passes the level just
        // finished, one below the unlocked one: 12 when LastUnlockLevel is 13.
        if (Profile.CurrentModeType == LevelType.DAILYCHALLANGE) ScreenServices.Ads.OnShowInterstitalAds(AdPlacement.DailyChallangeLevelComplete, -1);
        else ScreenServices.Ads.OnShowInterstitalAds(AdPlacement.ClassicLevelComplete, Profile.LastUnlockLevel - 1);
    }

    private void InterstitialDisplay()
    {
        if (ScreenServices.Ads.videoWatchedForThisLevel) return;
        if (Profile.isInternetAvailable() && !AdsShowFromNext) CallShowInterstital();
        // The flag suppresses one automatic ad and is then cleared. The early return above leaves
        // it as it was.
        AdsShowFromNext = false;
    }

    // ---- other buttons ----

    public void OnContinueButtonPressed() => ButtonGuard.Press(this, nameof(OnContinueButton), 2f);
    private void OnContinueButton()
    {
        // A missing key reads as "Continue", so the daily challenge opens only when "Classic" was
        // actually stored.
        if (PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue") != "Classic") return;
        Stack.SpawnUIScreen("DailyChallenge", false, true);
    }

    public void OnClassicButtonPressed() => ButtonGuard.Press(this, nameof(OnClassicButton));
    private void OnClassicButton()
    {
        InputController.Instance.DisableInputForDelay(2f);
        if (IsDownloadingPopupRequired()) { MissingDataHandOff(); return; }
        InputController.Instance.DisableInputForDelay(0.2f);
        // Game is read once before the window closes, because the same instance is needed after
        // the close to start the next level. The mode is switched to normal before that call.
        var game = Game;
        if (game != null) game.isLevelCompleted = false;
        WindowCloser.Close(gameObject);
        Profile.CurrentModeType = LevelType.NORMAl;
        InputController.Instance.DisableInputForDelay(2f);
        ButtonGuard.TapSound?.Invoke();
        game?.NextLevelFromLevelComplete();
    }

    public void OnSpotShopButtonPressed() => ButtonGuard.Press(this, nameof(OnSpotShopButton));
    private void OnSpotShopButton() => Stack.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false)?.GetComponent<ICustomizeShopTab>()?.setTab(9);

    public void OnChestBoxInfoButtonPressed() => ButtonGuard.Press(this, nameof(OnChestBoxInfoButton));
    private void OnChestBoxInfoButton()
    {
        Stack.SpawnUIScreen("ChestBoxInfoPopup", false, true);
        Hooks.Analytics?.Invoke("gift_info_clicked", Array.Empty<string>());
    }

    public void OnFeedbackButtonPressed(string mode)
    {
        if (!InputController.canInput || string.IsNullOrEmpty(mode)) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        // The Easy, Medium and Hard buttons are children of this object, so hiding it also
        // prevents a second vote.
        feedbackObject.Find("txt_feedback")?.SetActive(false);
        if (feedbackObject.Find("txt_feedbackReplay") is { } replay) { replay.SetActive(true); Tween.Scale(replay, 1, 0.25f); }
        // ModeText gives null for the daily challenge, which then sends no event. A "Hard" vote in
        // classic with LastUnlockLevel 13 sends level_feedback_hard with "classic" and "level-12".
        if (ModeText(Profile.CurrentModeType) is { } modeText)
            Hooks.Analytics?.Invoke("level_feedback_" + mode.ToLowerInvariant(), new[] { modeText, "level-" + (Profile.LastUnlockLevel - 1) });
    }

    public void OnTryOtherButtonPressed() => ButtonGuard.Press(this, nameof(OnTryOtherButtonPressedHelper));
    private void OnTryOtherButtonPressedHelper() => Stack.OnBackButtonPressed(true);

    public void OnBackButtonPressed() => ButtonGuard.Press(this, nameof(OnBackButton));
    private void OnBackButton() => OnTryOtherButtonPressedHelper();

    public void OnAddCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnAddCoinButton));
    private void OnAddCoinButton() => Stack.SpawnUIScreen("CoinShopPopup", false, true);

    public void OnShareButtonPressed() => ButtonGuard.Press(this, nameof(OnShareButton));
    private void OnShareButton()
    {
        var text = Hooks.Text(Profile.CurrentModeType == LevelType.DAILYCHALLANGE ? "txtShare_DailyChallengeLevelComplete" : "txtShare_RegularLevelComplete");
        if (!string.IsNullOrEmpty(text)) Hooks.ShareWithImage?.Invoke(text);
    }

    public void OnRateusBtnPressed() => ButtonGuard.Press(this, nameof(OnRateusBtn));
    private void OnRateusBtn() => Hooks.OnRateus?.Invoke();

    public void OnMultiplayerButtonPressed()
    {
        // Press serves purely as a gate here: its action is empty, its delay is 0, and its result
        // decides whether the coroutine starts.
        if (ButtonGuard.Press(this, "OnMultiplayerButtonStart", () => { }, delay: 0)) StartCoroutine(OnMultiplayerButton(true), "OnMultiplayerButton");
    }

    public void OnTryMultiplayerButtonPressed()
    {
        if (ButtonGuard.Press(this, "OnTryMultiplayerStart", () => { }, delay: 0)) StartCoroutine(OnMultiplayerButton(false), "OnMultiplayerButton");
    }

    private IEnumerator OnMultiplayerButton(bool checkFirst)
    {
        // The small button passes true and gets the connection and unlock checks; the banner
        // passes false and skips them. The lives check below applies to both.
        if (checkFirst)
        {
            if (!Profile.isInternetAvailable()) { Stack.SpawnUIScreen("ConnectionLostPopup", false, true); yield break; }
            // Any one condition is enough. With a limit of 3, a stored count of 2 opens
            // multiplayer, while a count of 3 needs one of the two unlock flags.
            bool open = PlayerPrefs.GetInt("multiplayer_demogame", 0) < Config.multiplayer_playdemogames
                        || PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) != 0 || Config.multiplayer_Unlocked != 0;
            if (!open) { Stack.SpawnUIScreen("UnlockMultiplayer", false, true); yield break; }
        }
        if (Hooks.livesCount() < 1) { Stack.SpawnUIScreen("LifeRefillPopup", false, true); yield break; }
        yield return new WaitForSeconds(0.3f);
        Hooks.MultiplayerEntry?.Invoke();
        Hooks.MultiplayerConnect?.Invoke();
        yield return new WaitForSeconds(0.5f);
        if (Game is { } g) g.isLevelCompleted = false;
        DestroyOtherScreen();
        Stack.SpawnUIScreen("MainMenu", false, true);
        Stack.SpawnUIScreen("opponentFindScreen", false, true);
    }

    /// <summary>Removes every window above the main menu.</summary>
    public void DestroyOtherScreen()
    {
        // The loop also ends when PeekScreen returns null, so a stack without a main menu is
        // emptied completely. The top window is kept in a variable because its name is reported
        // after the pop and before it is destroyed.
        while (Stack.PeekScreen() is { } top && top.name != "MainMenu")
        {
            Stack.PopScreeen();
            Stack.InvokeScreenStatusUpdate(false, top.name);
            EngineObject.Destroy(top);
        }
    }
}
