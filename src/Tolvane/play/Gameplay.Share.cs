using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform.Share;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>
/// Pause (the top bar's button and the app going to the background) and sharing: the share fan of installed
/// apps, a picture of the board without its answer, and the share sheet.
/// </summary>
public sealed partial class Gameplay
{
    public List<GameObject> shareButtons = new();
    public GameObject? sharing_BG, defaultShare, WhatsApp_ShareBtn, Insta_ShareBtn, FB_ShareBtn, Share_Opened, Share_Closed;
    public string targetPackage = "";
    public bool sharebuttonclick;
    /// <summary>The last share's outcome (true once the sheet took picture and text).</summary>
    public bool LastShareDone { get; private set; }

    public static readonly (string package, string field)[] ShareApps =
        { ("com.whatsapp", nameof(WhatsApp_ShareBtn)), ("com.instagram.android", nameof(Insta_ShareBtn)), ("com.facebook.katana", nameof(FB_ShareBtn)) };

    /// <summary>The share picture: ShareScreen/ in the data folder, named by the game's name as a plain file name.</summary>
    public static string SharePicturePath =>
        Path.Combine(Application.persistentDataPath, "ShareScreen", SharePictureName(Services.Text("txt_gamename")));

    public static string SharePictureName(string gameName) =>
        Path.ChangeExtension(Screens.NativeShareController.PictureFileName(gameName), ".png");

    // ---- pause ----

    public void OnPauseButtonPressed()
    {
        if (!InputController.canInput) return;
        ButtonGuard.Press(this, nameof(OnPause), 1f);
    }

    public void OnPause() => StackManager.Instance.SpawnUIScreen("PausePopup", false, true);

    /// <summary>The app goes to the background or comes back while the game screen is on top.</summary>
    public void OnAppPauseResumeHandle(bool IsPaused)
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (!Services.ShowingInterestitialAds && !TwoPlayer && StackManager.Instance.PeekScreenName() == gameObject.name)
        {
            // back with the game screen still on top: no pause popup was opened, so nothing was paused
            if (IsPaused) CallGamePauseScreen();
            else SaveLevelInProgress();
        }
        Services.ShowingInterestitialAds = false;
    }

    /// <summary>The background pause: the pause popup, unless a video, speech, the first tutorial or an overlay is up.</summary>
    public void CallGamePauseScreen()
    {
        bool speaking = SpeakPowerHandler.Instance?.isSpeakPowerInUse == true;
        bool overlay = helpObj != null && EngineObject.IsAlive(helpObj) && helpObj.activeInHierarchy;
        if (IsVideoWatching || DisablePauseForFirstTime || speaking || isLevelCompleted || overlay)
        {
            // nothing opens: the rings are left as they are and only the board is kept
            SaveLevelInProgress();
        }
        else if (!sharebuttonclick)
        {
            var dim = PowerBlackBg.GetOrAddComponent<Canvas>();
            dim.sortingOrder = 1;
            StackManager.Instance.SpawnUIScreen("PausePopup", false, true);
        }
        if (!isBannerAdShowForHelp) Invoke(nameof(HideBannerAndHouseAd), 0.7f);
        sharebuttonclick = false;
    }

    public void HideBannerAndHouseAd() => Services.HideBannerAndHouseAd();

    // ---- the share fan ----

    /// <summary>The fan: its background, the plain share, then one button per installed app.</summary>
    public void CheckForSharingAppsInstalled()
    {
        shareButtons = new List<GameObject>();
        if (sharing_BG != null) shareButtons.Add(sharing_BG);
        if (defaultShare != null) shareButtons.Add(defaultShare);
        foreach (var (package, field) in ShareApps)
        {
            var button = field switch { nameof(WhatsApp_ShareBtn) => WhatsApp_ShareBtn, nameof(Insta_ShareBtn) => Insta_ShareBtn, _ => FB_ShareBtn };
            if (button == null) continue;
            bool installed = Services.ShareSheet.IsAppInstalled(package);
            button.SetActive(installed);
            if (installed) shareButtons.Add(button);
        }
    }

    public void OnMainShareButtonPressed()
    {
        if (!InputController.canInput) return;
        CheckHintHelpTimer();
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        bool overlay = helpObj != null && EngineObject.IsAlive(helpObj) && helpObj.activeSelf;
        if (!overlay && shareButtons.Count > 2) Invoke(nameof(OnShareButtonsOpeningAnimation), 0.2f);
        else
        {
            targetPackage = "default";
            StartShare();
        }
    }

    /// <summary>The share entry of one app (the plain entry passes "default").</summary>
    public void OnStuckButtonPressed(string packageName)
    {
        if (!InputController.canInput) return;
        CheckHintHelpTimer();
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        targetPackage = packageName;
        StartShare();
    }

    public void OnShareParentClosing()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        Invoke(nameof(OnShareButtonsClosingAnimation), 0.5f);
    }

    private static readonly float[] FanTimes = { 0.12f, 0.16f, 0.32f, 0.48f };

    public void OnShareButtonsOpeningAnimation()
    {
        int n = shareButtons.Count;
        Share_Closed?.SetActive(false);
        Share_Opened?.SetActive(true);
        if (n == 0) return;
        Tween.Size(shareButtons[0], new Vector2(64, n * 55 - 15), Math.Max(0, n - 2) * 0.16f);
        for (int k = 1; k < n && k <= 4; k++)
            Tween.Move(shareButtons[k], new Vector2(5, -5 + 55 * k), FanTimes[k - 1]);
        FadeIcons(opening: true);
    }

    public void OnShareButtonsClosingAnimation()
    {
        int n = shareButtons.Count;
        if (n > 0)
            Tween.Size(shareButtons[0], new Vector2(64, 28), 0.48f).OnComplete(() =>
            {
                Share_Opened?.SetActive(false);
                Share_Closed?.SetActive(true);
            });
        else { Share_Opened?.SetActive(false); Share_Closed?.SetActive(true); }
        for (int k = 1; k < n && k <= 4; k++) Tween.Move(shareButtons[k], new Vector2(5, -10), FanTimes[k - 1]);
        FadeIcons(opening: false);
    }

    private void FadeIcons(bool opening)
    {
        var parent = Share_Closed?.Find("share_parent") ?? Share_Opened?.Find("share_parent");
        if (parent?.Find("share_icon")?.GetComponent<Graphic>() is { } icon) Tween.Alpha(icon, opening ? 0 : 1, 0.25f);
        if (parent?.Find("share_in")?.GetComponent<Graphic>() is { } close) Tween.Alpha(close, opening ? 1 : 0, 0.25f);
    }

    public void DisableShareButton() { }

    // ---- the share routine ----

    private void StartShare()
    {
        StopCoroutine("OnShareButton");
        StartCoroutine("OnShareButton");
    }

    public IEnumerator OnShareButton()
    {
        PlayerPrefs.SetInt("ShareHelpDone", 1);
        if (helpObj != null && EngineObject.IsAlive(helpObj) && helpObj.activeSelf) DestroyHintShuffleDeleteShareHelp();
        yield return new WaitForSeconds(Constants.MethodInvokeDelay);
        Services.HideBannerAndHouseAd();
        bool written = false;
        yield return CaptureBoard(ok => written = ok);
        InputController.Instance.DisableInputForDelay(0.7f);
        shareHasPicture = written;
        Invoke(nameof(OnNativeShare), 0.2f);
        Invoke(nameof(OnShareButtonsClosingAnimation), 0.25f);
    }

    private bool shareHasPicture;

    /// <summary>Draws the board (open pictures, empty boxes, keyboard letters) into the share picture.</summary>
    public IEnumerator CaptureBoard(Action<bool> written)
    {
        var textures = new List<Texture2D>();
        foreach (var slot in TopImagesSpriteGameObject)
            if (IsOpen(slot) && slot.Find("ParentObject/OrignalImageParent/OrignalImage")?.GetComponent<RawImage>()?.texture is Texture2D t)
                textures.Add(t);
        var letters = KeyboardDataList.Select(k => k.Letter).ToList();
        var capture = OffScreenCapturing.Instance ?? OffScreenCapturing.Build(gameObject);
        capture.gameObject.SetActive(true);
        capture.SetCurrentLevelData(AnswerKeyboardList.Count, letters, textures);
        bool ok = false;
        yield return capture.CaptureScreenShot(SharePicturePath, r => ok = r);
        capture.gameObject.SetActive(false);
        written(ok);
    }

    /// <summary>Hands the picture, the text and the store link to the share sheet.</summary>
    public void OnNativeShare()
    {
        string text = Services.Text("txtStuckShareDesc") + "\n" + Services.StoreLink;
        var path = SharePicturePath;
        bool picture = shareHasPicture && File.Exists(path);
        sharebuttonclick = true;
        LastShareDone = Services.ShareSheet.Share(new ShareRequest(picture ? path : "", Services.Text("txt_gamename"), Services.Text("txtStuckShareHdr"),
            text, 0, 0, null, string.IsNullOrEmpty(targetPackage) ? "default" : targetPackage));
        if (!LastShareDone)
        {
            sharebuttonclick = false;
            Log.Warn("Gameplay : the share did not go out");
            return;
        }
        Services.LogShare("done", Services.LastUnlockLevel);
        Services.LogShareLocation(ShareLocation(targetPackage));
    }

    public static string ShareLocation(string package) =>
        package.Contains("instagram") ? "instagram" : package.Contains("facebook") ? "facebook" : package.Contains("whatsapp") ? "whatsapp" : "native";
}

public sealed partial class Gameplay
{
    /// <summary>A next level row exists, so the level can be skipped.</summary>
    public bool CanSkipLevel => Mode != PlayMode.Daily && !TwoPlayer &&
        LevelFlow.CanSkip(Services.LevelDataList.Select(r => r.LvlNo).ToList(), Services.LastUnlockLevel);

    /// <summary>Takes the coins of a paid skip; false (nothing taken) when they do not cover it.</summary>
    public bool PaySkip(int coins)
    {
        if (Services.TotalCoins < coins) return false;
        Services.UpdateTotalCoin(-coins, SpentCoins);
        return true;
    }
}
