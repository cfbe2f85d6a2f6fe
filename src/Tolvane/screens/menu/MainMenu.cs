/*
 * Runs the life of the menu and links it to its surroundings. Awake publishes the instance and
 * fills the static hooks through which other screens call in; OnEnable subscribes to the stack,
 * locale and purchase events and starts the show steps, and OnDisable undoes both. Start runs the
 * creation coroutine, which puts the menu on the window stack, opens a consent popup if one is due
 * and sets the popup queue going. From then on OnScreenStatus reacts to screens opening and
 * closing. Delayed steps are invoked by method name, and progress flags are read from PlayerPrefs.
 */
using System.Collections;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>
/// The home screen and the only way into a level. It lives in the main scene for the whole run: a full screen
/// over it hides it, and it is shown again (the same object) on the way back, so its show steps run on every
/// return while its creation steps run once.
/// </summary>
public sealed partial class MainMenu : MonoBehaviour, IMainMenuBackHandler
{
    private static MainMenu? _instance;
    public static MainMenu? Instance
    {
        get
        {
            // A destroyed engine object can still be a non-null reference, hence IsAlive and not a
            // null test. The search lets callers reach the menu before Awake has set the field,
            // and it may find nothing, so the result is tested again.
            if (!EngineObject.IsAlive(_instance)) _instance = EngineObject.FindObjectOfType<MainMenu>();
            return EngineObject.IsAlive(_instance) ? _instance : null;
        }
    }

    // ---- fields (layout handles first) ----
    public GameObject facebookBtn, btnRemoveAds;
    public RectTransform middlecontainer, imgLogoRect;
    public RectTransform btnSetting, btnDailyChallange, btnAchievement, btnCoin, btnCustomization;
    public Text coinText, entryFeeText;
    public GameObject[] Logo_Local_EN = new GameObject[3];
    public List<GameObject> ButtonanimatorList = new();
    public List<GameObject> MiddleButtonPanel = new();
    public List<Animator> infoList = new();
    public bool IsAllLevelCompleted = true;
    public GameObject SpotAdObject;
    public GameObject achievementNotification, AchievementHelp;
    public GameObject CurrentLevelImage;
    /// <summary>
    /// Null until the queue or one of its openers first needs it, so users create it with ??=
    /// before reading.
    /// </summary>
    public List<string>? PopUpShowInSessionList;
    public GameObject DownloadingText;
    public GameObject Creator, HorizontalButtonPanel, LowerPanel;
    public GameObject btnMultiplayerRect, Enter_Number;
    public List<RectTransform> ButtonForScaleAnim = new();
    /// <summary>
    /// Replaced by 0 and 1 on each show.
    /// </summary>
    public List<int> rndNo = new() { 0, 1, 2, 3 };
    public Text LevelText;
    public string MainMenuLogo_1 = "logo_en", MainMenuLogo_2 = "logo_alt", MainMenuLocalLogoSound = "logo_local";
    public GameObject? helpObj;
    public bool AnimationShowed = true;
    public bool isCustomizeHelpAvailable { get; set; }
    public bool requestedNativeReview;
    public GameObject LevelNumberAnim;
    public GameObject DailyChallangeExmlanation;
    public bool ShowLanguageScreen;
    public int notificationStatus;

    /// <summary>
    /// Pairs OnShown with OnHidden. A second OnShown without a hide between them would subscribe
    /// the handlers twice and start the coroutines twice.
    /// </summary>
    private bool shown;
    /// <summary>
    /// Starts at -1, which no frame count equals, so the first pass is let through.
    /// </summary>
    private int lastQueuePassFrame = -1;

    /// <summary>
    /// Looked up on each use and not stored, so a service exchanged in ScreenServices takes effect
    /// at once.
    /// </summary>
    private static IMenuProfile Profile => ScreenServices.Profile;
    private static MenuConfig Config => ScreenServices.Config;
    private static MenuHooks Hooks => ScreenServices.Hooks;
    private static StackManager Stack => StackManager.Instance;

    /// <summary>The menu is on top of the window stack.</summary>
    public bool IsOnTop => Stack.PeekScreenName() == gameObject.name;

    protected override void Awake()
    {
        _instance = this;
        WireNeighbours();
    }

    /// <summary>The consent screens, the system popups and the language screen call back into the menu through these.</summary>
    private static void WireNeighbours()
    {
        // The hooks go through Instance and do not capture this object, so after the menu is
        // destroyed such a call does nothing instead of reaching a dead one.
        MainMenuHooks.CheckForOtherPopups = () => Instance?.CheckForOtherPopups();
        MainMenuHooks.CheckForDelete = () => Instance?.CheckForDelete();
        MainMenuHooks.OnClassicModeCallingFromDownload = () => Instance?.OnClassicModeCallingFromDownload();
        Cloud.PrivacyHooks.ShowNumberOfLevels = () => Instance?.ShowNumberOfLevels();
        Cloud.PrivacyHooks.LoadGameplay = () => Instance?.LoadGameplay();
        Cloud.PrivacyHooks.MainMenuPopupCall = () => Instance?.PopupCall();
        // HasInstance is asked first, so without an initializer the answer is false and Instance
        // is not touched.
        Hooks.SdkShowLanguageScreen = () => SDKInitializer.HasInstance && SDKInitializer.Instance.ShowLanguageScreen;
        Hooks.LanguagepopupCall = () => SDKInitializer.Instance.LanguagepopupCall();
    }

    protected override void OnEnable()
    {
        // Held just while the menu is enabled. Each line needs its counterpart in OnDisable with
        // the same method, or the handler would run twice after the next return. While Gameplay
        // hides the menu, closing screens do not reach it.
        StackManager.OnScreenStatusChangedEvent += OnScreenStatus;
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        Shop.InAppDataManager.OnPurchaseCompleted += InAppPurchaseStatus;
        OnShown();
    }

    protected override void OnDisable()
    {
        StackManager.OnScreenStatusChangedEvent -= OnScreenStatus;
        LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;
        Shop.InAppDataManager.OnPurchaseCompleted -= InAppPurchaseStatus;
        OnHidden();
    }

    protected override void Start() => StartCoroutine(OnCreated(), "OnCreated");

    private void OnLocaleChanged(Locale _) => onLocalchange();

    // ---- showing ----

    private void OnShown()
    {
        if (shown) return;
        shown = true;
        Invoke(nameof(CheckForDelete), 0.1f);
        requestedNativeReview = false;
        Invoke(nameof(DisaplayLevelNo), 0.1f);
        // With the flag at 1 the popups follow on each show. With 0, OnCreated opens the GDPRPopup
        // instead.
        if (PlayerPrefs.GetInt("GDPRShow", 0) == 1) PopupCall();
        rndNo = new List<int> { 0, 1 };
        ScreenServices.Ads.OnAdVideoCompleted += IgnoreVideo;
        ScreenServices.Content.OnDownloadingDone += DownloadingDone;
        // Coin changes are missed while the menu is hidden, which is why the total is read afresh
        // at the end of this method.
        Hooks.CoinsChanged += OnCoinsChanged;
        StartCoroutine(setFacebookBtn(), "setFacebookBtn");
        Invoke(nameof(OnNotificationStatus), 2f);
        // Started by name so that OnHidden can stop them by the same name. Renaming either
        // coroutine means changing both strings, which the compiler does not check.
        StartCoroutine("ButtonAnim");
        StartCoroutine("InfoAnim");
        SpotAdShow();
        Invoke(nameof(SetUpUI), 0.1f);
        // The help returns on later shows until DestroyCustomizeHelp(true) stores it as done;
        // ending it with false leaves this test open.
        if (Profile.repeatInMainMenu >= 2 && PlayerPrefs.GetInt("CustomizeHelpDone", 0) == 0)
            StartCoroutine(FunctionForCustomizeHelp(), "FunctionForCustomizeHelp");
        if (PlayerPrefs.GetInt("isFirstTimeLaunch", 0) == 1) Invoke(nameof(LanguagePopUp), 2.5f);
        if (coinText != null) coinText.text = Profile.GetTotalCoin().ToString();
    }

    private void OnHidden()
    {
        if (!shown) return;
        shown = false;
        // The chain stops quietly at the first missing part, so hiding works even if the card or
        // its Animator is not there.
        middlecontainer?.gameObject.Find("menu_mask_anim")?.GetComponent<Animator>()?.SetTrigger("ImageDown");
        StopCoroutine("ButtonAnim");
        StopCoroutine("InfoAnim");
        ScreenServices.Ads.OnAdVideoCompleted -= IgnoreVideo;
        ScreenServices.Content.OnDownloadingDone -= DownloadingDone;
        Hooks.CoinsChanged -= OnCoinsChanged;
    }

    private static void IgnoreVideo(int placement) { }

    private void OnCoinsChanged(int total)
    {
        if (coinText != null) coinText.text = total.ToString();
    }

    /// <summary>Follows the stack: a full screen over the menu hides it; closing the queue's popups runs the queue again.</summary>
    private void OnScreenStatus(bool opened, string name)
    {
        if (opened)
        {
            // Switching the object off runs OnDisable, so the menu leaves this event while it is
            // being raised. A C# event carries on with the handler list it began with.
            if (name == "Gameplay" && gameObject.activeSelf) gameObject.SetActive(false);
            return;
        }
        switch (name)
        {
            // These names must equal the ones the openers pass to SpawnUIScreen. The reward popup
            // also refreshes the badge, as the number of waiting rewards may have changed.
            case "DailyRewardPopup":
                CheckForOtherPopups();
                OnNotificationStatus();
                break;
            case "LoginToFacebookPopup":
                CheckForOtherPopups();
                break;
            case "AchievementScreen":
                OnNotificationStatus();
                break;
        }
    }

    // ---- creation ----

    private IEnumerator OnCreated()
    {
        // The bubble stays until a value other than 0 is stored for the daily button's click.
        DailyChallangeExmlanation?.SetActive(PlayerPrefs.GetInt("dailychallangebtnclick", 0) == 0);
        Hooks.MenuMusic?.Invoke();
        if (Enter_Number != null)
        {
            // The number field shows in test copies alone, filled with the last unlocked level.
            Enter_Number.SetActive(Constants.CopyForTesting);
            if (Constants.CopyForTesting && Enter_Number.GetComponentInChildren<Text>() is { } t) t.text = Profile.LastUnlockLevel.ToString();
        }
        Profile.repeatInMainMenu = 1;
        if (!Constants.IsFacebookAvailable) facebookBtn?.SetActive(false);
        // Has to come before any popup is spawned: popups belong above the menu, and IsOnTop
        // compares the top window's name with this object's.
        Stack.PushScreen(gameObject);
        if (PlayerPrefs.GetInt("GDPRShow", 0) == 0) Stack.SpawnUIScreen("GDPRPopup", false, true);
        else if (PlayerPrefs.GetInt("PersonalizeOfferAcceptSet", -1) == 0) Stack.SpawnUIScreen("PersonalizeOfferAccept", false, true);
        yield return new WaitForSeconds(0.1f);
        if (Profile.singleCallForDailyPuzzle)
        {
            Profile.Daily_Puzzle_timer();
            // Cleared after use, so the timer is not started from here again unless something sets
            // the flag anew.
            Profile.singleCallForDailyPuzzle = false;
        }
        if (coinText != null) coinText.text = Profile.GetTotalCoin().ToString();
        // Counted from after the short wait, so the first queue pass comes about 3.1 s after
        // creation.
        Invoke(nameof(CheckForOtherPopups), 3f);
        Invoke(nameof(DP_1hourRemainingPopup), 3f);
        SetFacebookReward();
        yield return new WaitForSeconds(1f);
    }

    // ---- back key ----

    /// <summary>Ends the customise help; with true it is stored as done.</summary>
    public void DestroyCustomizeHelp(bool isPrefSet)
    {
        isCustomizeHelpAvailable = false;
        // Stored permanently, so OnShown does not start the help again. Without it, the help is
        // ended for this visit alone.
        if (isPrefSet) PlayerPrefs.SetInt("CustomizeHelpDone", 1);
        Unlift(btnCustomization?.gameObject);
        if (helpObj != null) EngineObject.Destroy(helpObj);
        // Forgetting the destroyed overlay lets this method be called again without destroying it
        // twice.
        helpObj = null;
    }

    // ---- registration ----

    /// <summary>Makes the main menu the main scene's first window.</summary>
    public static void Register() => MainScene.FirstWindow = Build;
}
