using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>
/// The game screen ("Gameplay"): plays one level at a time, from its set-up through letter taps and the answer
/// check to the level's end and the hand-over to the level-complete screen. At most one lives.
/// </summary>
public sealed partial class Gameplay : MonoBehaviour, IGameScreenState
{
    private static Gameplay? instance;
    /// <summary>The live game screen, or null while none exists.</summary>
    public static Gameplay? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>The answer boxes' colouring broadcast (see <see cref="RightMatchCode"/>).</summary>
    public static event Action<int>? OnRightMatch;

    /// <summary>The profile, content, language and sound the screen uses.</summary>
    public static IGameplayServices Services { get; set; } = Foundation.Seams.Fallback<IGameplayServices>(new LiveGameplayServices());

    /// <summary>Random source of the board (keyboard fillers, shuffles, gift places).</summary>
    public static System.Random Random => Tolvane.Engine.Random.Source;

    // ---- layout (set by the screen builder) ----
    public GameObject[] TopImagesSpriteGameObject = new GameObject[4];
    public GameObject MiddlePanel = null!;
    public GameObject BottomPanel = null!;
    public GameObject MainContent = null!;
    public GameObject PictureContainer = null!;
    public GameObject PowerBlackBg = null!;
    public GameObject FlightLayer = null!;
    public GameObject Rescue_Timer = null!;
    public GameObject GiftBar = null!;
    /// <summary>The level creator's controls (its two clocks); shown only in the creator build.</summary>
    public GameObject? CreatorObject;
    public GameObject NormalGamePlay = null!;
    public Text LoadLevelNo = null!;
    public Text CoinText = null!;
    public string RussianAlphabet = Alphabets.DefaultRussian;

    // ---- level ----
    public PlayLevel CurrentLevelData = new();
    public string CurrentLevelAnswer = "";
    public string CurrentLevelAnswerInEnglish = "";
    public int CurrentLevelKeyBoardLength;
    public string DifficultyPatten = "";
    public List<string> AlphabetList = new();

    // ---- board ----
    public List<KeyboardData> KeyboardDataList = new();
    public List<AnswerKeyboardData> AnswerKeyboardList = new();
    public List<CurrentLevelAnswerData> PreviousProgressForCurrentLevel = new();
    public List<PlayPicture> CurrentLevelImgDataList = new();
    public List<PlayPicture> TempCurrentImgDataList = new();
    public List<GameObject> ActiveImagesList = new();
    public int LoadedImageGlobalCount;
    /// <summary>The picture id shown in each slot ("" for none): what the shown-pictures record stores.</summary>
    public readonly string[] SlotPictureIds = { "", "", "", "" };

    // ---- flags ----
    public bool isLevelCompleted { get; set; }
    public bool isHomeButtonPressed { get; set; }
    public bool isHelpAvailable { get; set; }
    public bool IsLevelLoaded;
    public bool IsAssetBundleLoaded;
    public bool TimerCanStart;
    public bool IsAnswerMatchWithMisc;
    public bool IsCallFromRescue;
    public bool IsCallLevelFailWithExtraTime;
    public bool IsLevelFail;
    public bool IsRewardAvailableInCurrentLevel;
    public bool IsGiftRewardAvailableExpertMode;
    public bool IsGiftCollectedExpertMode;
    public bool IsComboPowerFree;
    public bool isBannerAdShowForHelp = true;
    public bool isShowLoading;
    public bool isShufflePower;
    public bool MultiplayerGameRedy;
    public bool OtherRushTimeFlag;
    public float RoundAnimationCallFlag;
    public bool giftBarShow;
    public float giftBarAmount = 1f;
    public int rescueCall;

    // ---- coins and timers ----
    public int CoinInCurrentLevel;
    public int TotalTimeForImageToReveal = 20;
    public int TotalTimerForImageClosedExpertMode = 7;
    public int TotalTimerForImageClosedIntermediateMode = 10;
    public int TotalTimeForImageRevealClassicHardLevel = 7;
    public float WatchVideoButtonAfterFillAmountPer_ExpertMode = 0.4f;
    public float WatchVideoButtonAfterFillAmountPer_IntermediateMode = 0.4f;
    public int WatchVideoExtraTimeForExpertMode = 20;
    public int WatchVideoExtraTimeForIntermediateMode = 30;
    public string WatchVideoPlaceName = "";
    public string LetterToRevealFromNotifi = "";
    public GameObject? CurrentImageReveal;

    private PlayMode Mode => Services.CurrentModeType;
    private bool TwoPlayer => Services.IsTwoPlayer;
    private string Language => Services.LanguageCode;

    /// <summary>Raises the colouring broadcast to every answer box, in the order they subscribed.</summary>
    public static void RaiseRightMatch(int code) => OnRightMatch?.Invoke(code);

    /// <summary>Registers the game screen.</summary>
    public static void Register()
    {
        ScreenRegistry.Register("Gameplay", GameplayScreen.Build);
        PlayEffects.Register(ParticleSpawner.SharedPool);
        ScreenRegistry.Register("PermissionPopup", PermissionPopup.Build);
        ScreenRegistry.Register("ComboHelp", ComboPowerHelp.Build);
        TimerOverlays.Register(ParticleSpawner.SharedPool);
        ScreenRegistry.Register("ExpertIntemediateClose", ExpertIntemediateClose.Build);
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(instance, this))
        {
            Log.Warn("Gameplay : a game screen is already live; the new one removes itself");
            EngineObject.Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(instance, this)) return;
        rescueCall = 0;
        Services.CoinsChanged += OnCoinsChanged;
        LocaleManager.OnLocaleChangedEvent += onLocalchange;
        OnCoinsChanged(Services.TotalCoins);
        Services.PowersChanged += OnPowersChanged;
        HelpObjScript.OnHelpSkip += HelpSkip;
        Services.OnAdVideoCompleted += AdMobAds_OnAdVideoCompleted;
        Services.OnAdVideoFailed += AdMobAds_OnAdVideoFailed;
        OrientationDetector.OnAppPauseResumeHandle += OnAppPauseResumeHandle;
        OnEnableMatch();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        IsLevelLoaded = false;
        IsCallLevelFailWithExtraTime = false;
        // back at home the menu may show its customise help
        Services.repeatInMainMenu = 2;
        SetPictureAndBottomPanelInMiddle();
        WatchVideoButtonAfterFillAmountPer_ExpertMode = RemoteFloat("WatchVideo_After_Fillamount_ExpertMode", 0.9f);
        WatchVideoButtonAfterFillAmountPer_IntermediateMode = RemoteFloat("WatchVideo_After_Fillamount_IntermediateMode", 0.9f);
        ReadTimerLengths();
        ActiveImagesList = new List<GameObject>();
        CheckForSharingAppsInstalled();
        StartCoroutine("LoadCurrentLevelData");
        CreatorObject?.SetActive(Constants.isCretor);
        Invoke(nameof(ShakePowerAnimation), 7f);
    }

    protected override void OnDisable()
    {
        Services.CoinsChanged -= OnCoinsChanged;
        LocaleManager.OnLocaleChangedEvent -= onLocalchange;
        Services.PowersChanged -= OnPowersChanged;
        HelpObjScript.OnHelpSkip -= HelpSkip;
        Services.OnAdVideoCompleted -= AdMobAds_OnAdVideoCompleted;
        Services.OnAdVideoFailed -= AdMobAds_OnAdVideoFailed;
        OrientationDetector.OnAppPauseResumeHandle -= OnAppPauseResumeHandle;
        OnDisableMatch();
        isHomeButtonPressed = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A language change relabels the level (outside the testing copy the level is not reloaded).</summary>
    public void onLocalchange(Locale locale)
    {
        if (LoadLevelNo != null) LoadLevelNo.text = LevelLabel();
        if (!Constants.CopyForTesting) return;
        var row = Services.LevelDataList.FirstOrDefault(l => l.LvlNo == Services.LastUnlockLevel);
        if (row != null && Services.LocalizedAnswer(row, false).Length > 0) NextLevelFromLevelComplete();
    }

    internal static string LevelLabel() =>
        GameplayScreen.TextOr("txt_levelNo", "Level ###").Replace("###", Services.DisplayLastUnlockLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void OnCoinsChanged(int total)
    {
        if (CoinText != null) CoinText.text = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The three picture-timer lengths from remote configuration (before each level and retry).</summary>
    private void ReadTimerLengths()
    {
        TotalTimerForImageClosedIntermediateMode = RingLength("Image_Closed_Time_IntermediateMode", 20);
        TotalTimerForImageClosedExpertMode = RingLength("Image_Closed_Time_ExpertMode", 15);
        TotalTimeForImageRevealClassicHardLevel = RingLength("Image_Closed_Time_ClassicHardLevel", 15);
    }

    internal static int RemoteInt(string key, int builtIn) =>
        ExtentionMenthods.TryParseInt(Services.Remote(key, builtIn.ToString(System.Globalization.CultureInfo.InvariantCulture)), builtIn);

    internal static float RemoteFloat(string key, float builtIn)
    {
        var text = Services.Remote(key, builtIn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try { return Constants.FloatParseHandle(text); }
        catch (FormatException) { return builtIn; }
    }

    internal static string RemoteText(string key, string builtIn) => Services.Remote(key, builtIn);

    /// <summary>
    /// Spreads the pictures, the answer row and the keyboard evenly over the height between the top bar and the
    /// bottom strip.
    /// </summary>
    public void SetPictureAndBottomPanelInMiddle()
    {
        var top = NormalGamePlay.Find("TopPanel")!.transform.rect.height;
        var strip = MainContent.Find("BottmBg")!.transform;
        var p = BoardLayout.Middle(MainContent.transform.rect.height, top, strip.rect.height, strip.anchoredPosition.Y,
            PictureContainer.transform.rect.height, MiddlePanel.transform.rect.height, BottomPanel.transform.rect.height);
        MiddlePanel.transform.anchoredPosition = new(0, p.answerRow);
        PictureContainer.transform.anchoredPosition = new(0, p.pictures);
        BottomPanel.transform.anchoredPosition = new(BottomPanel.transform.anchoredPosition.X, p.keyboard + 3);
    }

    /// <summary>The back button: the pause popup when there is one, otherwise straight home.</summary>
    public void OnBackButtonPressed() => ButtonGuard.Press(this, nameof(OnBackButton), 0.7f, closeSound: true);

    private void OnBackButton()
    {
        if (!ScreenRegistry.Has("PausePopup")) isHomeButtonPressed = true;
        StackManager.Instance.OnBackButtonPressed(true);
    }

    internal static void ResetStatics()
    {
        instance = null;
        OnRightMatch = null;
        HelpObjScript.ResetStatics();
    }
}
