using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>
/// The one player-profile object: owns the saved record and the run-time state every screen shares (play mode,
/// game type, working level numbers, opponent names, retry tables, pictures, two-player scratch data).
/// </summary>
public sealed partial class UserProfile : Singleton<UserProfile>
{
    public string ScreenName = "";
    /// <summary>The saved record; loaded on first use.</summary>
    public UserProfileData? _UserProfileData;
    public Tolvane.Shop.CustomiseData_Scriptable customiseData = Tolvane.Shop.CustomiseData_Scriptable.BuiltIn;
    /// <summary>The chosen theme's skin, kept current by <see cref="AllThemeScriptableSet"/>.</summary>
    public Tolvane.Shop.CustomiseThemeChanger? customiseThemeData;
    public int origin = 9;
    public GameType gameType = GameType.NormalMode;
    public bool isCustomizationDone;
    public int Combo_Power_Used_Cound;
    public bool IsSpeakPowerFreeForSession;
    public bool isAndroidOS30;
    public bool IsReviewRewardAvailable;
    public GameObject? BlackBg;
    public GameModes gameMode = GameModes.RegularMode;
    public GameObject? MainCanvas;
    public GameObject? OffScreenCapture;
    /// <summary>Raised with Coin and the new total after every coin change.</summary>
    public static event Action<GameDataType, int>? OnGameDataUpdatedEvent;
    public string PlatForm = "";
    public float GiftBarLevel_1 = 0.28f, GiftBarLevel_2 = 0.6f, GiftBarLevel_3 = 1f;
    public double DpEnableTime;
    public string? RateUsURL;
    public Sprite? playerDisplayImage;
    public Sprite? playerAvatarImage;
    public Sprite? defaultPhoto;
    public Sprite? OtherPlayerDefaultImage;
    public Sprite? OtherPlayerDP;
    public int PreUserRank;
    public List<string> AIPlayerNameList_M = new();
    public List<string> AIPlayerNameList_F = new();
    public List<Sprite?> LeagueStarList = new();
    public int multiplayer_betCoinValue = 50;
    public int currentRoundNo = 1;
    public bool AIEmojiDiplayFlag = true;
    public int RateUsCountOnLevelComplete;
    public bool isRobotModeMatchTied = true;
    public int AchHelpDisplayMaxCount;
    public bool singleCallForDailyPuzzle = true;
    public int LastUnlockLevel = 1;
    public int DisplayLastUnlockLevel = 1;
    public LevelType CurrentModeType = LevelType.NORMAl;
    public LevelDifficulty CurrentLevelDifficulty = LevelDifficulty.EASY;
    public int repeatInMainMenu;
    public List<RetryCountData> HardToEasy_Retry_Count_List = new();
    public List<RetryCountData> EasyToHard_Continue_Count_List = new();
    private static string _PersistentPath = "";
    public List<int> MultiplayerLevelNoPlayList = new();
    public List<byte[]> MultiPlayerCsvFileParameterbytesList = new();
    public Texture2D? defaultNativeShareBanner;
    public List<Texture2D> defaultNativeShareBannerList = new();
    public string jsonFileData = "";
    public List<Texture2D> displayTextureList = new();

    /// <summary>Random source of guest names and list shuffles (replaceable in tests).</summary>
    public static System.Random NameRandom { get; set; } = new();

    public GameType _GameType { get => gameType; set => gameType = value; }
    public GameModes _GameMode { get => gameMode; set => gameMode = value; }

    /// <summary>The app's persistent data folder, under which every local file lives.</summary>
    public static string PersistentPath
    {
        get
        {
            if (_PersistentPath != Application.persistentDataPath) _PersistentPath = Application.persistentDataPath;
            return _PersistentPath;
        }
    }

    /// <summary>
    /// The profile object of the scene, found and kept on first use; never made here, so no second record can start
    /// from a stray call. With none in the scene the call is an error of its caller.
    /// </summary>
    public static new UserProfile Instance
    {
        get
        {
            if (HasInstance || EngineObject.FindObjectOfType<UserProfile>() != null) return Singleton<UserProfile>.Instance;
            throw new InvalidOperationException("UserProfile : there is no profile object in the scene");
        }
    }

    /// <summary>The catalogue a new record takes its default items from.</summary>
    internal static Tolvane.Shop.CustomiseData_Scriptable CurrentCatalogue => HasInstance ? Instance.customiseData : Tolvane.Shop.CustomiseData_Scriptable.BuiltIn;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        PlatForm = "Google";
        RateUsURL = "market://details?id=" + Application.identifier;
        // the player's picture until a login brings a photo: the silhouette avatar 0 stands for
        defaultPhoto ??= Resources.LoadSprite(Tolvane.Shop.S_AvatarItem.OwnPictureStandIn);
        playerDisplayImage ??= defaultPhoto;
        if (_UserProfileData == null) GetUserDataFromXML();
        Application.targetFrameRate = 60;
    }

    protected override void OnEnable()
    {
        if (PlayerPrefs.GetInt("Dailypuzzle_Timer_Patch", 1) == 1)
        {
            Log.Info("Daily Puzzle patch===");
            PlayerPrefs.DeleteKey("Dailypuzzle_Timer");
            PlayerPrefs.SetInt("Dailypuzzle_Timer_Patch", 2);
        }
        isAndroidOS30 = getSDKInt() > 29;
        gameType = GameType.NormalMode;
        AIPlayerNameList_M = new List<string>(OpponentNames.Male);
        AIPlayerNameList_F = new List<string>(OpponentNames.Female);
        ShuffleGenericList(AIPlayerNameList_M);
        ShuffleGenericList(AIPlayerNameList_F);
        if (PlayerPrefs.GetString("CurrentVersion", "") != Application.version)
        {
            PlayerPrefs.SetString("CurrentVersion", Application.version);
            PlayerPrefs.SetInt("RateUsDone", 0);
            PlayerPrefs.SetInt("DoShowRateUs", 0);
            PlayerPrefs.SetInt("FeedBackGiven", 0);
        }
        AllThemeScriptableSet();
        RetryCountList();
    }

    /// <summary>The loaded record, loading it first when needed.</summary>
    public UserProfileData Data
    {
        get
        {
            if (_UserProfileData == null) GetUserDataFromXML();
            return _UserProfileData!;
        }
    }

    internal static void RaiseGameDataUpdated(GameDataType type, int value) => OnGameDataUpdatedEvent?.Invoke(type, value);

    internal static void ResetStaticsForTests() { OnGameDataUpdatedEvent = null; ResetForTests(); }

    /// <summary>True when the network is reachable (no request is made).</summary>
    public bool isInternetAvailable() => ProfileServices.IsNetworkReachable();

    /// <summary>The Android API level; a desktop build answers a modern level.</summary>
    public int getSDKInt() => Settings.Current.GetInt("device", "sdkInt", 33);

    public int GetDeviceBrightness() => ProfileServices.DeviceBrightness();

    public void ReleaseAllMemeory() => Resources.UnloadUnusedAssets();
    public void InvokeClearMemory() => Resources.UnloadUnusedAssets();
    public void ClearMemory(int Delay) => Invoke(nameof(InvokeClearMemory), Delay);

    public Sprite? GetProfilePicture() =>
        playerAvatarImage != null && playerAvatarImage != defaultPhoto ? playerAvatarImage : playerDisplayImage;

    public Sprite? getPlayerProfileForRed()
    {
        var p = GetProfilePicture();
        return p == defaultPhoto ? OtherPlayerDefaultImage : p;
    }

    public void OnRateus() => OpenApplicationReviewPage();

    public void OpenApplicationReviewPage()
    {
        if (RateUsURL != null) Application.OpenURL(RateUsURL);
        PlayerPrefs.SetInt("RateUsDone", 1);
    }

    public void ShowRateUSManag()
    {
        if (PlayerPrefs.GetInt("FeedBackGiven", 0) != 0 || PlayerPrefs.GetInt("RateUsDone", 0) != 0) return;
        bool star = RemoteConfig.instance.abtest_rateus_flow == 1;
        var screen = PlayerPrefs.GetInt("DoShowRateUs", 0) == 1
            ? (star ? "RateUsStarPopup" : "RateUsPopup")
            : (star ? "LikeTheGame" : "LoveOurGame");
        ProfileServices.OpenScreen(screen);
    }

    public void CallingFacebookCoinCollectPopup() => ProfileServices.FacebookLoginPopUp?.Invoke();

    /// <summary>Shuffles a list in place.</summary>
    public static void ShuffleGenericList<T>(IList<T> list)
    {
        var rng = new System.Random(NameRandom.Next());
        for (int k = list.Count - 1; k >= 0; k--)
        {
            int j = rng.Next(k, list.Count);
            (list[k], list[j]) = (list[j], list[k]);
        }
    }

    public static string ListToStringConvert<T>(IEnumerable<T> list, char separator) => string.Join(separator, list);

    public static List<string> StringToListConvert(string? text, char separator) =>
        (text ?? "").Split(separator, StringSplitOptions.RemoveEmptyEntries).ToList();
}
