/*
 * Turns taps on the menu into level starts and popups. The classic, intermediate and expert
 * buttons check the input gate themselves, block input for a second and start their work after a
 * delay; the other buttons pass a method name to ButtonGuard.Press. Each mode flow writes the mode
 * into Profile and ends in StartLevel, which opens Gameplay or, when level data is missing, lets
 * MissingLevelHandOff pick the window that tells the player why. The readiness check itself starts
 * the loads, and DownloadingDone later looks again and closes the window remembered in
 * downloadingPopup. The flows share Profile.LastUnlockLevel, so it has to be final before
 * StartLevel runs.
 */
using System.Collections;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

public sealed partial class MainMenu
{
    /// <summary>
    /// Sent to the shop by OnRemoveAdsButton and compared with the store's answer in
    /// InAppPurchaseStatus; if the two differed, a paid removal would leave the button on the menu.
    /// </summary>
    public const string RemoveAdsProductId = "com.brambleworks.tolvane.quiz.game.removeads";

    /// <summary>The window this menu opened for a missing level, closed again when the data arrives.</summary>
    private GameObject? downloadingPopup;

    // ---- mode buttons ----

    public void OnClassicButtonPressed()
    {
        if (!InputController.canInput) return;
        // The block of 1 second outlasts the 0.7 second wait in OnClassicButton, so a second tap
        // in that time fails the canInput check above and cannot start the flow twice.
        InputController.Instance.DisableInputForDelay(1f);
        ButtonGuard.TapSound?.Invoke();
        StartCoroutine(OnClassicButton(true), "OnClassicButton");
    }

    public void OnIntermediateButtonPressed()
    {
        if (!InputController.canInput) return;
        var button = MiddleButtonPanel.Count > 0 ? MiddleButtonPanel[0] : null;
        // Open or locked is read from the button's active child here, not from the level number. A
        // missing button or a missing OpenMode child counts as locked and takes the path below.
        if (button?.Find("OpenMode")?.activeSelf ?? false)
        {
            InputController.Instance.DisableInputForDelay(1f);
            ButtonGuard.TapSound?.Invoke();
            Invoke(nameof(OnIntermediateButton), Constants.methodInvokeDelay);
            return;
        }
        ButtonGuard.TapSound?.Invoke();
        InputController.Instance.DisableInputForDelay(1f);
        // The lock shakes first and the popup follows after 0.7 seconds, still inside the 1 second
        // input block.
        button?.Find("CloseMode/ClosedIcon/Image")?.GetComponent<Animator>()?.SetTrigger("OnLock");
        Invoke(nameof(LocakInforpopUpIntermediate), 0.7f);
    }

    public void OnExpertModeButtonPressd()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(1f);
        ButtonGuard.TapSound?.Invoke();
        // The threshold level itself is open: with a threshold of 20, level 19 gets the unlock
        // popup and level 20 starts the mode. SetExpertCaption makes the same comparison for the
        // text on the button, so change both together.
        if (Profile.LastUnlockLevel < Config.Unlock_Expert_Intermediate_Levelno) Invoke(nameof(LocakInforpopUp), 0.7f);
        else Invoke(nameof(OnExpertButton), Constants.methodInvokeDelay);
    }

    private void LocakInforpopUpIntermediate() => Stack.SpawnUIScreen("IntermediateModeUnlock", false, true);
    private void LocakInforpopUp() => Stack.SpawnUIScreen("ExpertModeUnlock", false, true);

    /// <summary>Called when consent is given: the very first launch goes straight into level 1.</summary>
    public void LoadGameplay()
    {
        // A missing key reads as 0, so a new profile at level 1 passes, while a player already at
        // level 2 stays on the menu. Passing false leaves out the 0.7 second wait, as there is no
        // button tap to let finish.
        if (PlayerPrefs.GetInt("isFirstTimeLaunch", 0) == 0 && Profile.LastUnlockLevel == 1)
            StartCoroutine(OnClassicButton(false), "OnClassicButton");
    }

    /// <summary>The classic-mode button of the offline popup, once every window above the menu is closed.</summary>
    public void OnClassicModeCallingFromDownload()
    {
        // Unlike OnClassicButtonPressed this does not look at canInput, so the flow starts even
        // while input is still blocked by an earlier tap.
        InputController.Instance.DisableInputForDelay(1f);
        ButtonGuard.TapSound?.Invoke();
        StartCoroutine(OnClassicButton(true), "OnClassicButton");
    }

    /// <summary>
    /// Runs the classic flow in a fixed order: optional wait, review reward, help removal, mode and
    /// level, then the start. LoadGameplay enters it with false, the two button handlers with true.
    /// </summary>
    private IEnumerator OnClassicButton(bool IsDelayAdd)
    {
        yield return IsDelayAdd ? new WaitForSeconds(0.7f) : null;
        yield return ReviewRewardPopup();
        // Both helps live in helpObj, and isCustomizeHelpAvailable tells them apart. Just the
        // classic one is taken down here, which also removes the layer that lifts the classic
        // button.
        if (helpObj != null && !isCustomizeHelpAvailable) DestroyClassicButtonHelp();
        Profile.gameType = GameType.NormalMode;
        // Has to come before StartLevel, which reads Profile.LastUnlockLevel to decide whether the
        // level's data is there.
        ApplyTestLevel();
        Profile.CurrentModeType = LevelType.NORMAl;
        StartLevel(allowCreatorBypass: true);
    }

    private void OnIntermediateButton()
    {
        Profile.gameType = GameType.NormalMode;
        Profile.CurrentModeType = LevelType.INTERMEDIATE;
        StartLevel(allowCreatorBypass: false);
    }

    private void OnExpertButton()
    {
        Profile.gameType = GameType.NormalMode;
        ApplyTestLevel();
        Profile.CurrentModeType = LevelType.EXPERT;
        StartLevel(allowCreatorBypass: false);
    }

    /// <summary>In the test copy the typed level becomes the unlocked one; text that is not a number is ignored.</summary>
    private void ApplyTestLevel()
    {
        if (!Constants.CopyForTesting || Enter_Number?.GetComponentInChildren<InputField>() is not { } field) return;
        // A number below 1 is refused as well: "0" and "-3" parse but change nothing, while "12"
        // goes on to set both level values.
        if (!int.TryParse(field.text, out var level) || level < 1) return;
        // Both values move together because the content checks read LastUnlockLevel and the level
        // caption reads DisplayLastUnlockLevel; setting one alone would show a different number
        // from the level played.
        Profile.LastUnlockLevel = level;
        Profile.DisplayLastUnlockLevel = level;
    }

    /// <summary>Steps 5 to 7 of every mode flow: the language skip, the readiness check and the hand-off.</summary>
    private void StartLevel(bool allowCreatorBypass)
    {
        // Comes before the readiness check because that check reads Profile.LastUnlockLevel again.
        Profile.CheckForLevelNumber(ScreenServices.Content.MaxLocalizationLevel);
        // The check stands first in the condition on purpose of its side effect: it starts loading
        // missing data even when the creator bypass then lets the level open anyway.
        if (!IsDownloadingPopupRequired() || (allowCreatorBypass && Constants.isCretor))
        {
            Stack.OnBackButtonPressed(true);
            Stack.SpawnUIScreen("Gameplay", false, true);
            return;
        }
        MissingLevelHandOff();
    }

    /// <summary>
    /// Picks one window for a level that cannot start, and the first matching case wins: damaged
    /// built-in content, no more levels on the server, no connection, and otherwise a download in
    /// progress.
    /// </summary>
    private void MissingLevelHandOff()
    {
        int level = Profile.LastUnlockLevel;
        // the built-in levels cannot come from a download: say the content is damaged
        if (level <= Constants.TotalInGameLevels && Tolvane.Content.CsvDataReader.BuiltInTableDamaged)
        {
            Stack.ShowMessage("txtContentDamagedTitle", "txtContentDamaged", true);
            return;
        }
        // With a highest server level of 100, level 101 matches and level 100 does not. If the
        // maximum is unknown (null) or no spot ad is available, the connection check below decides
        // instead.
        if (ScreenServices.Content.ZipMaxValue(Config.TotalZipInServer) is { } max && max < level && ScreenServices.Ads.IsSpotAdAvailable)
        {
            // Set before the window is spawned; OnMoreAppsButton opens the same window with the
            // flag false, so the flag separates finishing the levels from a plain button tap.
            IsAllLevelCompleted = true;
            var more = Stack.SpawnUIScreen("MoreGamesMainMenu", false, true);
            if (more?.GetComponent<Canvas>() is { } c) { c.overrideSorting = true; c.sortingOrder = 7; }
            return;
        }
        if (!Profile.isInternetAvailable())
        {
            // The connection popup is also opened by the multiplayer, ad removal and Facebook
            // buttons; this call marks it as opened for a level download.
            Stack.SpawnUIScreen("ConnectionLostPopup", false, true)?.GetComponent<IDownloadingFlag>()?.SetForDownloading();
            return;
        }
        downloadingPopup = Stack.SpawnUIScreen("LevelDownloadingPopup", false, true);
    }

    /// <summary>Whether the current level's rows or pictures are missing; starts loading what is missing.</summary>
    public bool IsDownloadingPopupRequired()
    {
        var content = ScreenServices.Content;
        int level = Profile.LastUnlockLevel;
        bool required = false;
        // The two tables are checked one after the other without leaving early, so one call can
        // start both loads.
        if (!content.HasLevelRow(level)) { content.LoadCurrentLevelCSV(); required = true; }
        if (!content.HasLocalizationRow(level)) { content.LoadCurrentLevelLocalizationCSV(); required = true; }
        if (content.IsLevelDownloaded(level)) return required;
        // Missing pictures hold back just the levels beyond the built-in ones. If 50 levels were
        // built in, level 60 without pictures would fill the download list and return true, while
        // level 40 with both rows present would return false.
        if (level > Constants.TotalInGameLevels)
        {
            content.FillDownloadList_Google();
            return true;
        }
        return required;
    }

    /// <summary>Level data arrived: refresh the picture and close the downloading popup this menu opened.</summary>
    private void DownloadingDone()
    {
        var content = ScreenServices.Content;
        int level = Profile.LastUnlockLevel;
        bool missing = false;
        // Arrival of some data does not prove that this level is complete, so the rows are looked
        // up again and the next load is requested for each one still absent.
        if (!content.HasLevelRow(level)) { content.LoadNextCsvData(); missing = true; }
        if (!content.HasLocalizationRow(level)) { content.LoadNextLocalizeCsvData(); missing = true; }
        // A row requested just above counts as missing for this call, so the popup stays open
        // until a later call finds both rows and the pictures.
        if (missing || !content.IsLevelDownloaded(level)) return;
        ShowImageOnMainMenu();
        // The reference is dropped once Close reports success; after a failed close it is kept, so
        // the next call can try again.
        if (WindowCloser.Close(downloadingPopup)) downloadingPopup = null;
    }

    private IEnumerator ReviewRewardPopup() => ReviewRewardFlow.Run(Profile, Stack);

    // ---- other buttons ----

    public void OnDailyChallengeButtonPressed() => ButtonGuard.Press(this, nameof(OnDailyChallengeButton));
    private void OnDailyChallengeButton()
    {
        // Does nothing when another window has come to lie over the menu by the time the press is
        // carried out.
        if (!IsOnTop) return;
        PlayerPrefs.SetInt("dailychallangebtnclick", 1);
        DailyChallangeExmlanation?.SetActive(false);
        // A missing key reads as "Continue" and opens the challenge; the exact value "Complete"
        // leads to the disabled window.
        Stack.SpawnUIScreen(PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue") == "Complete" ? "DailyChallengeDisable" : "DailyChallenge", false, true);
    }

    public void OnMultiplayerButtonPressed() => ButtonGuard.Press(this, nameof(OnMultiplayerButton));
    private void OnMultiplayerButton()
    {
        if (!Profile.isInternetAvailable()) { Stack.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        // Three ways in: demo games left, the player's own unlock flag (set by
        // UpdateMultiplayerUnlock), or an unlock for everyone in Config. With 3 demo games, stored
        // counts 0 to 2 get in and a count of 3 needs one of the flags.
        if (PlayerPrefs.GetInt("multiplayer_demogame", 0) < Config.multiplayer_playdemogames
            || PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) != 0 || Config.multiplayer_Unlocked != 0)
        {
            Hooks.MultiplayerEntry?.Invoke();
            // Set before the opponent screen is spawned; the three mode flows set it back to
            // NormalMode when they start.
            Profile.gameType = GameType.MultiplayerMode;
            Stack.SpawnUIScreen("opponentFindScreen", false, true);
        }
        else Stack.SpawnUIScreen("UnlockMultiplayer", false, true);
    }

    public void OnRemoveAdsButtonPressed() => ButtonGuard.Press(this, nameof(OnRemoveAdsButton));
    private void OnRemoveAdsButton()
    {
        if (!Profile.isInternetAvailable()) { Stack.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        Shop.InAppDataManager.instance?.PurchaseProduct(RemoveAdsProductId);
        // Counts the tap and not the sale, since it is sent right after the request without
        // waiting for InAppPurchaseStatus.
        Hooks.Analytics?.Invoke("removeads_clicked", new[] { "mode", "mainmenu" });
    }

    /// <summary>The store's answer to a purchase: a successful ad removal hides its button.</summary>
    public void InAppPurchaseStatus(string productId, bool success)
    {
        if (success && productId == RemoveAdsProductId) btnRemoveAds?.SetActive(false);
    }

    public void disableRemoveAdBtn() => btnRemoveAds?.SetActive(false);

    public void OnFacebookButtonPressed() => ButtonGuard.Press(this, nameof(OnFacebookButton));
    private void OnFacebookButton()
    {
        // The connection is checked first; a player who is online and already logged in gets no
        // window and no second login.
        if (!Profile.isInternetAvailable()) Stack.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (!Hooks.IsFacebookLoggedIn()) Hooks.FacebookLogin?.Invoke();
    }

    public void OnAddCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnAddCoinButton), 1f);
    private void OnAddCoinButton() => Stack.SpawnUIScreen("CoinShopPopup", false, true);

    public void OnSpotShopButtonPressed() => ButtonGuard.Press(this, nameof(OnSpotShopButton));
    private void OnSpotShopButton()
    {
        // Opening the shop counts as having learned the help, so it is marked done even if no
        // overlay is showing. An overlay that is up is removed before the popup is spawned.
        PlayerPrefs.SetInt("CustomizeHelpDone", 1);
        if (isCustomizeHelpAvailable) DestroyCustomizeHelp(true);
        Stack.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false)?.GetComponent<ICustomizeShopTab>()?.setTab(9);
    }

    public void OnAchievementButtonPressed() => ButtonGuard.Press(this, nameof(OnAchievementButton));
    private void OnAchievementButton() => Stack.SpawnUIScreen("AchievementScreen", false, true);

    public void OnSettingButtonPressed() => ButtonGuard.Press(this, nameof(OnSettingButton));
    private void OnSettingButton() => Stack.SpawnUIScreen("SettingsPopup", false, true);

    public void OnEditProfileButtonPressed() => ButtonGuard.Press(this, nameof(OnEditProfileButton));
    private void OnEditProfileButton() => Stack.SpawnUIScreen("EditProfilePopup", false, true);

    public void OnMoreAppsButtonPressed() => ButtonGuard.Press(this, nameof(OnMoreAppsButton));
    private void OnMoreAppsButton()
    {
        IsAllLevelCompleted = false;
        // Without a spot ad to show, the offline version of the window takes its place.
        Stack.SpawnUIScreen(ScreenServices.Ads.IsSpotAdAvailable ? "MoreGamesMainMenu" : "MoreGamesOfflineFinal", false, true);
    }

    public void OnClassicInfoButtonPressed() => ButtonGuard.Press(this, nameof(OnClassicInfoButton));
    private void OnClassicInfoButton()
    {
        // The classic help is cleared before the popup opens; the customize help shares helpObj
        // and is left alone.
        if (helpObj != null && !isCustomizeHelpAvailable) DestroyClassicButtonHelp();
        Stack.SpawnUIScreen("ClassicInfoPopup", false, true);
    }

    public void OnIntermediateInfoButtonPressed() => ButtonGuard.Press(this, nameof(OnIntermediateInfoButton));
    private void OnIntermediateInfoButton() => Stack.SpawnUIScreen("IntermediateInfoPopup", false, true);

    public void OnExpertInfoButtonPressed() => ButtonGuard.Press(this, nameof(OnExpertInfoButton));
    private void OnExpertInfoButton() => Stack.SpawnUIScreen("ExpertInfoPopup", false, true);

    public void OnMultiplayerInfoButtonClick() => ButtonGuard.Press(this, nameof(OnMultiplayerInfoButton));
    private void OnMultiplayerInfoButton() => Stack.SpawnUIScreen("MultiplayerInfoPopup", false, true);

    /// <summary>The achievement bubble's background: hides the bubble at once, whatever the gate.</summary>
    public void OnAchievementHelpBG()
    {
        InputController.Instance.DisableInputForDelay(0.7f);
        AchievementHelp?.SetActive(false);
    }
}
