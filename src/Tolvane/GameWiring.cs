using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane;

/// <summary>
/// Joins the subsystems: registers every window, puts the managers into the main scene and fills every seam
/// through which one part of the game reaches another, with the real part or a named stand-in from platform/.
/// </summary>
public static class GameWiring
{
    // the outside services this build does not have: one honest stand-in each
    private static readonly TestStore store = new(() => Application.persistentDataPath);
    private static readonly Shop.OfflinePurchaseRows purchaseRows = new(() => Application.persistentDataPath);
    private static readonly Ads.AdsForScreens ads = new();

    /// <summary>Whether a build without the "build:development" setting is a development build: a Debug build is.</summary>
#if DEBUG
    public const bool DevelopmentBuildDefault = true;
#else
    public const bool DevelopmentBuildDefault = false;
#endif

    /// <summary>Registers the windows and the main scene's managers, fills the seams and checks that none is left unset.</summary>
    public static void Register()
    {
        WatchSeams();
        RegisterFonts();
        RegisterScreens();
        RegisterManagers();
        ConnectHooks();
        ConnectPlatform();
        Seams.RequireAllSet();
    }

    /// <summary>What the kana font holds: basic Latin, CJK punctuation, hiragana and katakana.</summary>
    public static readonly (int first, int last)[] KanaRanges = { (0x20, 0x7E), (0x3000, 0x303F), (0x3040, 0x309F), (0x30A0, 0x30FF) };

    /// <summary>Names in hiragana or katakana (opponent names) draw with the kana font.</summary>
    private static void RegisterFonts()
    {
        if (Resources.LoadFont("Fonts/NotoSansKana-Regular") is { } kana) FontFallbacks.Add(kana, KanaRanges);
        else Log.Error("GameWiring : Fonts/NotoSansKana-Regular is missing from Resources");
    }

    /// <summary>
    /// The hook and service classes whose every member the start check looks at. A subsystem that lands adds a line
    /// for its own hook class here (Seams.WatchClass, or WatchOne for a single member), sets each member below, and
    /// replaces the stand-ins it makes real.
    /// </summary>
    internal static void WatchSeams()
    {
        Seams.WatchClass(typeof(ServiceHooks));
        Seams.WatchClass(typeof(AudioHooks));
        Seams.WatchClass(typeof(DeviceHooks));
        Seams.WatchClass(typeof(LanguageScreenHooks));
        Seams.WatchClass(typeof(MainMenuHooks));
        Seams.WatchClass(typeof(ButtonGuard));
        Seams.WatchOne("StackManager.CrashKey", () => StackManager.CrashKey, v => StackManager.CrashKey = (Action<string, string>?)v);
        Seams.WatchOne("StackManager.GameType", () => StackManager.GameType, v => StackManager.GameType = (Func<int>?)v);
        Seams.WatchOne("StackManager.SendToBackground", () => StackManager.SendToBackground, v => StackManager.SendToBackground = (Action?)v);
        Seams.WatchOne("MainScene.FirstWindow", () => MainScene.FirstWindow, v => MainScene.FirstWindow = (Func<GameObject>?)v);
        Seams.WatchClass(typeof(PrivacyHooks));
        Seams.WatchClass(typeof(ProfileServices));
        Seams.WatchClass(typeof(LevelContentServices));
        Seams.WatchClass(typeof(PlayContent));
        Seams.WatchClass(typeof(AchievementHooks));
        Seams.WatchOne("Gameplay.Services", () => Gameplay.Services, v => Gameplay.Services = (IGameplayServices)v!);
        Seams.WatchClass(typeof(SpeakPowerHandler));
        Seams.WatchClass(typeof(ScreenServices));
        Seams.WatchClass(typeof(ResultServices));
        Seams.WatchOne("AlreadyClaimedReward.CallingFacebookCoinCollectPopup", () => Screens.AlreadyClaimedReward.CallingFacebookCoinCollectPopup);
        Seams.WatchObject("ScreenServices.Hooks", () => ScreenServices.Hooks, "CoinsChanged");
        Seams.WatchClass(typeof(OutsideServices));
        Seams.WatchClass(typeof(Shop.ShopHooks));
        Seams.WatchOne("SingleDaySaleController.LocalNow", () => Shop.SingleDaySaleController.LocalNow, v => Shop.SingleDaySaleController.LocalNow = (Func<DateTime>)v!);
        Seams.WatchClass(typeof(AnalyticsServices));
        Seams.WatchClass(typeof(ServiceStarters));
        Seams.WatchClass(typeof(CloudSeams));
        Seams.WatchOne("FacebookManager.Sdk", () => FacebookManager.Sdk, v => FacebookManager.Sdk = (Platform.Social.ISocialSdk?)v);
        Seams.WatchOne("IpAddressManager.Device", () => IpAddressManager.Device, v => IpAddressManager.Device = (IDeviceInfo)v!);
        Seams.WatchClass(typeof(Multiplayer.MatchScreenHooks));
        Seams.WatchClass(typeof(Multiplayer.MatchServices));
        Seams.WatchOne("GoogleAdMobController.Network", () => Ads.GoogleAdMobController.Network, v => Ads.GoogleAdMobController.Network = (Platform.Ads.IAdNetwork)v!);
        Seams.WatchOne("GoogleAdMobController.IsOnline", () => Ads.GoogleAdMobController.IsOnline, v => Ads.GoogleAdMobController.IsOnline = (Func<bool>)v!);
        Seams.WatchOne("GoogleAdMobController.AdsPersonalized", () => Ads.GoogleAdMobController.AdsPersonalized, v => Ads.GoogleAdMobController.AdsPersonalized = (Func<bool>)v!);
        Seams.WatchOne("SpotAdController.Fetch", () => Ads.SpotAdController.Fetch, v => Ads.SpotAdController.Fetch = (Action<string, string, string, Ads.SpotAdController.FetchReply>)v!);
        Seams.WatchOne("SpotAdController.Bucket", () => Ads.SpotAdController.Bucket, v => Ads.SpotAdController.Bucket = (Func<string>)v!);
        Seams.WatchOne("StaticVideoAdsController.Fetch", () => Ads.StaticVideoAdsController.Fetch, v => Ads.StaticVideoAdsController.Fetch = (Action<string, string, Action<bool, byte[]?>>)v!);
        Seams.WatchOne("NetworkManager.Service", () => Multiplayer.NetworkManager.Service, v => Multiplayer.NetworkManager.Service = (IMatchService)v!);
    }

    private static void RegisterScreens()
    {
        ConsentScreens.Register();
        SelectLanguage.Register();
        SystemPopups.Register();
        LevelDownloadingPopup.Register();
        ScreenRegistry.Register(CellularDataWindow.ScreenName, CellularDataWindow.Build);
        ScreenRegistry.Register(ReplaceSounds.ScreenName, ReplaceSounds.Build);
        Gameplay.Register();
        DataBaseManager.RegisterScreens();
        ErasureScreens.Register();
        Screens.Social.SocialScreens.Register();
        // the game screen answers the result screens through a small bridge on its window
        ScreenRegistry.Register("Gameplay", () =>
        {
            var window = GameplayScreen.Build();
            window.AddComponent<Wiring.GameScreenForMenus>();
            return window;
        });
        Screens.ScreensModule.Register();
        Screens.EngagementScreens.Register();
        ScreenRegistry.Register("MoreGamesMainMenu", Screens.MoreGamesMainMenu.Build);
        ScreenRegistry.Register("MoreGamesOfflineFinal", Screens.MoreGamesMainMenu1.Build);
        ScreenRegistry.Register("NewMoreGamesScreen", Screens.NewMoreGamesScreen.Build);   // the alternative design; nothing opens it
        ScreenRegistry.Register("RedirectHouseAdPopup", () => Screens.RedirectToStorePopup.Build("RedirectHouseAdPopup"));
        ScreenRegistry.Register("RedirectionWarningScreen", () => Screens.RedirectToStorePopup.Build("RedirectionWarningScreen"));
        Shop.ShopModule.Register();
        Shop.CustomiseModule.Register();
        Multiplayer.MatchScreens.Register();
        ScreenServices.Profile = new UserProfileMenuAdapter();
        ScreenServices.Content = new Wiring.MenuContentFromTables();
        ScreenServices.Ads = ads;
        ScreenServices.Review = new Screens.NativeReview_Manager(new Platform.Review.ReviewStandIn());
        ScreenServices.ConfigSource = () => Wiring.MenuConfigFromRemote.Of(RemoteConfig.instance);
        ScreenServices.Game = ScreenServices.FindGameScreen;
        ConnectMenuHooks(ScreenServices.Hooks);
        ConnectResultScreens();
        // the consent screens and system popups call back into the main menu
        MainMenuHooks.CheckForOtherPopups = () => Screens.MainMenu.Instance?.CheckForOtherPopups();
        MainMenuHooks.CheckForDelete = () => Screens.MainMenu.Instance?.CheckForDelete();
        MainMenuHooks.OnClassicModeCallingFromDownload = () => Screens.MainMenu.Instance?.OnClassicModeCallingFromDownload();
        PrivacyHooks.ShowNumberOfLevels = () => Screens.MainMenu.Instance?.ShowNumberOfLevels();
        PrivacyHooks.LoadGameplay = () => Screens.MainMenu.Instance?.LoadGameplay();
        PrivacyHooks.MainMenuPopupCall = () => Screens.MainMenu.Instance?.PopupCall();
        // every coin change (the game screen's and the shops' too) reaches the menus' coin counters
        UserProfile.OnGameDataUpdatedEvent += (type, value) =>
        {
            if (type == GameDataType.Coin) ScreenServices.Hooks.CoinsChanged?.Invoke(value);
        };
    }

    /// <summary>The menus' sound names, mapped onto the game's own sounds.</summary>
    private static readonly Dictionary<string, string> menuSounds = new()
    {
        ["level_complete"] = GameSounds.LevelComplete, ["bar_fill"] = GameSounds.Power, ["coin_collect"] = GameSounds.Coin,
        ["gift_green"] = GameSounds.Gift, ["gift_open"] = GameSounds.Gift, ["reward"] = GameSounds.Coin,
        ["logo_en"] = GameSounds.Notification, ["logo_alt"] = GameSounds.Notification, ["logo_local"] = GameSounds.Notification,
    };

    private static void ConnectMenuHooks(MenuHooks h)
    {
        h.Text = id => LocaleManager.Instance?.GetTextFromID(id) is { Length: > 0 } t ? t : MenuTexts.English(id);
        h.LanguageCode = () => ProfileServices.CurrentLanguageCode();
        h.PlaySound = (name, delay) =>
        {
            var clip = GameSounds.Load(menuSounds.TryGetValue(name, out var mapped) ? mapped : name);
            if (clip != null) UIAudioController.Instance.OnPlayAudioOneShot(clip, delay);
        };
        h.MenuMusic = () => UIAudioController.Instance.EnableBGSoundForMainMenu();
        h.IsDeleteRequestInProcess = GDPRController.IsDeleteRequestInProcess;
        h.SdkShowLanguageScreen = () => SDKInitializer.HasInstance && SDKInitializer.Instance.ShowLanguageScreen;
        h.LanguagepopupCall = () => SDKInitializer.Instance.LanguagepopupCall();
        h.IsFacebookLoggedIn = () => OutsideServices.IsFacebookLoggedIn();
        h.FacebookLogin = () => OutsideServices.FacebookLogin();
        h.ShareWithImage = text => OutsideServices.ShareWithImage(text);
        h.OnRateus = () => OutsideServices.OnRateUs();
        h.OnLifeRefilled = n => Screens.LifeController.instance?.OnLifeRefilled(n, false);
        h.livesCount = () => Screens.LifeController.instance?.livesCount ?? 0;
        h.UpdateAchievementsProgress = (id, value) => ReportAchievement(id, value, false);
        h.PendingAchievementRewards = () => UserDataManager.HasInstance ? UserDataManager.Instance.PendingAchievementRewards() : 0;
        h.ShowModeUnlockNotification = Screens.ModeUnlockNotification.Show;
        h.isDailyRewardAvailable = () => Screens.DailyRewardManager.Instance.isDailyRewardAvailable;
        h.EntryInLastLevelTable = (level, total, paying) => LastLevelController.Instance?.EntryInLastLevelTable(level, total, paying);
        // two-player entry: every entry button clears a pending rematch; the result screens connect early
        h.MultiplayerEntry = () => Multiplayer.GameController.Instance.doRematch = false;
        h.MultiplayerConnect = () => Multiplayer.NetworkManager.Connect(true);
        h.MultiplayerLeave = () => Multiplayer.NetworkManager.Instance.ClearRoomDataAndDisconnect(true);
        h.BannerReady = ads.BannerReady;
        h.ExtraScreenHeight = () => UserProfile.HasInstance ? UserProfile.Instance.CalculateHelpPosition() : 0;
        h.LevelUpEvent = level => FirebaseController.analytics?.LevelUpEvent(level);
        h.LevelEnd_Common = level => FirebaseController.analytics?.LevelEnd_Common(level);
        h.TutorialEnd = () => FirebaseController.analytics?.TutorialEnd();
        // the screens' events as name/value pairs, sent only after consent like every other event
        h.Analytics = (name, pairs) =>
        {
            if (!FirebaseController.IsGateOpen) return;
            var parameters = new List<AnalyticsParameter>();
            for (int i = 0; i + 1 < pairs.Length; i += 2) parameters.Add(new AnalyticsParameter(pairs[i], pairs[i + 1]));
            AnalyticsServices.Current.LogEvent(name, parameters);
        };
    }

    /// <summary>The rescue, fail, lives, daily and chest windows and what they reach of the game.</summary>
    private static void ConnectResultScreens()
    {
        Screens.RewardScreensModule.Register();
        Wiring.ResultScreensWiring.Connect(new Multiplayer.MatchCallsForScreens());
        Screens.AlreadyClaimedReward.CallingFacebookCoinCollectPopup = () => UserProfile.Instance.CallingFacebookCoinCollectPopup();
    }

    private static void RegisterManagers()
    {
        var m = MainScene.ManagerFactories;
        m.Clear();
        // the consent record first: it may wipe the device before the profile reads its file
        m.Add(() => new GDPRController());
        m.Add(() => new OrientationDetector());
        ProfileWiring.Connect();
        m.Add(() => new LocaleManager());
        m.Add(() => new CsvDataReader());
        m.Add(() => new GoogleAssetBundleManager());
        m.Add(() => new LevelDownloadHandler());
        m.Add(() => new DownloadLevelsFromServer());
        m.Add(() => new AudioReplaceManager());
        m.Add(() => new SessionManager());
        m.Add(() => new SDKInitializer());
        m.Add(() => new IpAddressManager());
        m.Add(() => new AWSManager());
        m.Add(() => new DataBaseManager());
        m.Add(() => new FacebookManager());
        m.Add(() => new AwsRest());
        m.Add(() => new LastLevelController());
        m.Add(() => new TrimMemoryController());
        // the ad wrapper before its three listeners, which attach to its hooks when enabled
        m.Add(() => new Ads.GoogleAdMobController());
        m.Add(() => new Ads.InterstitalAdListener());
        m.Add(() => new Ads.RewardedAdListener());
        m.Add(() => new Ads.BannerAdListener());
        m.Add(() => new Ads.SpotAdController());
        m.Add(() => new Ads.StaticVideoAdsController());   // serves rewarded videos only with the setting ads:houseVideos
        m.Add(() => new ResolutionManager());
        m.Add(() => new Screens.LifeController());
        m.Add(() => new Screens.DailyRewardManager());
        m.Add(() => new Shop.InAppDataManager());
        m.Add(() => new Shop.StartupOfferController());
        m.Add(() => new Shop.SingleDaySaleController());
        MainScene.AfterBuild.Clear();
        MainScene.AfterBuild.Add(() =>
        {
            if (!UIAudioController.HasInstance) World.Current.Add(UIAudioController.Build());
            if (FirebaseController.Instance == null) World.Current.Add(FirebaseController.Build());
            // coins of a level solved just before the game closed
            PendingLevelCoins.Recover(UserProfile.Instance);
            // the match link pumps the service's callbacks every frame
            _ = Multiplayer.NetworkManager.Instance;
            _ = Multiplayer.GameController.Instance;
            _ = Multiplayer.AIManager.Instance;
            ProfileKeyPopup.ShowIfNeeded();
            // feedback and support rows a closed game left unsent
            Tolvane.Engine.Tweening.Tween.DelayedCall(5f, Screens.FormOutbox.SendKept);
            Screens.FormOutbox.SendWhenCloudReady();
            Screens.InAppUpdateController.Service = new Platform.Update.UpdateStandIn();
            _ = Screens.InAppUpdateController.Instance;   // asks the store once per start
            // purchases paid before the game closed, then the store (its connection waits for consent)
            Shop.InAppDataManager.instance?.RecoverLedger();
            if (!GDPRController.IsGDRPShow()) Shop.InAppDataManager.instance?.StartStoreConnection();
            Tolvane.Screens.LevelCompletedPopup.RecoverGiftBar(UserProfile.Instance.LastUnlockLevel, Tolvane.Screens.Seams.ScreenServices.Config);
        });
    }

    private static void ConnectHooks()
    {
        // buttons, stack and input gate
        ButtonGuard.TapSound = () => UIAudioController.Instance.OnButtonTap();
        ButtonGuard.CloseSound = () => UIAudioController.Instance.PlayButtonCloseSound();
        StackManager.CrashKey = FirebaseController.LogCrashlyticsCustomKeys;
        StackManager.GameType = () => UserProfile.HasInstance ? (int)UserProfile.Instance.gameType : 0;
        StackManager.SendToBackground = Application.SendToBackground;
        InputController.OnInputLockChanged += locked =>
        {
            if (!OrientationDetector.HasInstance) return;
            if (locked) OrientationDetector.Instance.LockOrientation(false);
            else OrientationDetector.Instance.UnlockOrientation(false);
        };

        // consent
        PrivacyHooks.StartFirstSession = () => SessionManager.Instance.Init();
        PrivacyHooks.InitializeSDKs = () => SDKInitializer.Instance.InitializeSDKs();

        // services, sessions and analytics
        ServiceHooks.ConsentRecord = () => (GDPRController.UserGDPR_Data.ads_personalized_status, GDPRController.UserGDPR_Data.GDPR_user);
        ServiceHooks.IsOtherLanguageDetected = () => LocaleManager.Instance?.IsOtherLanguageDetected ?? false;
        ServiceHooks.LanguagePopCall = () => LocaleManager.Instance?.ISLanguagePopCall ?? false;
        ServiceHooks.CurrentLanguageName = () => LocaleManager.Instance?.currentLocale?.languageName ?? "";
        ServiceHooks.DisableInputForDelay = d => InputController.Instance.DisableInputForDelay(d);
        ServiceHooks.SpawnUIScreen = (name, _, _) => StackManager.Instance.SpawnUIScreen(name, false, true);
        ServiceHooks.TopWindowName = () => StackManager.Instance.PeekScreenName();
        ServiceHooks.AdsSessionUpdate = Ads.AdsAttemptCounter.OnSessionUpdate;
        StackManager.OnScreenStatusChangedEvent += ServiceHooks.RaiseScreenStatusChanged;

        // language screen
        LanguageScreenHooks.SpawnUIScreen = name => StackManager.Instance.SpawnUIScreen(name, false, true);
        LanguageScreenHooks.CloseTopWindow = _ => StackManager.Instance.OnBackButtonPressed(true);
        LanguageScreenHooks.CanInput = () => InputController.canInput;
        LanguageScreenHooks.DisableInputForDelay = d => InputController.Instance.DisableInputForDelay(d);
        LanguageScreenHooks.PlayTapSound = () => UIAudioController.Instance.OnButtonTap();
        LanguageScreenHooks.PlayCloseSound = () => UIAudioController.Instance.PlayButtonCloseSound();
        LanguageScreenHooks.OnLanguageScreenHidden = () =>
        {
            if (SDKInitializer.HasInstance && SDKInitializer.Instance.ShowLanguageScreen)
            {
                SDKInitializer.Instance.ShowLanguageScreen = false;
                MainMenuHooks.CheckForOtherPopups?.Invoke();
            }
        };

        // device and sound
        DeviceHooks.Platform = new DesktopDevicePlatform();
        DeviceHooks.WindowCanvas = () => StackManager.Instance.UICanvas;
        DeviceHooks.MainCanvas = () => UserProfile.HasInstance ? UserProfile.Instance.MainCanvas : null;
        DeviceHooks.UnloadUnusedAssets = Resources.UnloadUnusedAssets;
        // switching music on during a level plays the game screen's own track
        AudioHooks.PlayGameScreenMusic = () =>
        {
            if (Gameplay.Instance is not { } screen) return false;
            screen.SetGameplaySound();
            return true;
        };
        AudioHooks.ReplacementClip = name => AudioReplaceManager.HasInstance ? AudioReplaceManager.Instance.Find(name) : null;
        // a development build (a setting, on by default in a Debug build): stored replacement sounds load at start and
        // an erasure ends exactly a week after its request
        Application.isDebugBuild = Settings.Current.GetBool("build", "development", DevelopmentBuildDefault);
        // the level creator's build and its tools (a setting); the creator's countdown fails the live level
        Constants.isCretor = Settings.Current.GetBool("creator", "enabled", false);
        LevelFailTimerController.LevelFailFromTimer = () => Gameplay.Instance?.LevelFailFromTimer();
        DownloadLevelsFromServer.StatusText = text => Screens.MainMenu.Instance?.SetDownloadingText(text);

        // profile and content
        ProfileServices.AnswerTables = new CsvAnswerTables();
        ProfileServices.CurrentLanguageCode = () => LocaleManager.Instance?.currentLocale?.languageLocale is { Length: > 0 } code ? code : "EN";
        ProfileServices.OpenScreen = name => StackManager.Instance.SpawnUIScreen(name, false, true);
        ServiceHooks.RemoteConfigOf = go => go.GetComponent<RemoteConfig>() ?? go.AddComponent<RemoteConfig>();
        ServiceHooks.FetchRemoteConfig = () => RemoteConfig.instance.FetchDataAsync();
        ServiceHooks.UpdateTotalPlayedDays = reset => UserProfile.Instance.UpdateTotalPlayedDays(reset);
        ServiceHooks.ResetComboPowerUsed = () => { if (UserProfile.HasInstance) UserProfile.Instance.Combo_Power_Used_Cound = 0; };
        ProfileServices.CurrentSessionCount = () => SessionManager.HasInstance ? SessionManager.Instance.GetSessionInfo()?.currentSessionCount ?? 1 : 1;
        ProfileServices.Cloud = new CloudProfile();                                      // offline (logged) without a cloud endpoint
        ProfileServices.SetUserProperty = Analytics.SetUserPropertyByName;
        ProfileServices.LogVirtualCurrencySpent = (location, amount) => FirebaseController.analytics?.LogVirtualCurrencySpent(VirtualCurrency.Coin, location, amount);
        ProfileServices.IsExtraTallScreen = () => ResolutionManager.HasInstance && ResolutionManager.Instance.isExtraTallResolutionDetected;
        ProfileServices.ScreenAspectRatio = () => ResolutionManager.HasInstance ? ResolutionManager.Instance.screenAspectRatio : 1.775f;
        ProfileServices.LoadThemeAsset = Shop.CustomiseThemeChanger.Load;          // skins from Resources/ThemeScriptable
        Shop.SingleDaySaleController.LocalNow = Shop.SaleClock.FromSettings(Settings.Current);   // the device clock unless sales:now is set
        ProfileServices.FacebookLoginPopUp = () => DataBaseManager.Instance?.FacebookLoginPopUp();
        ProfileServices.IsNetworkReachable = () => Settings.Current.GetBool("device", "online", true);
        ProfileServices.DeviceBrightness = () => Settings.Current.GetInt("device", "brightness", 80);
        LevelContentServices.Profile = new ProfileForContent();
        LevelContentServices.Cipher = new FileCipher();
        LevelContentServices.Downloader = new KeeperDownloader();
        LevelContentServices.ContentStore = new CloudContentStore();
        LevelContentServices.KeeperHost = new ShippedLevelKeeperHost();
        LevelContentServices.AssetPacks = new FolderAssetPackService(Settings.Current);   // packs from the AssetPacks folder

        // the game screen
        Gameplay.Services = new LiveGameplayServices();
        var speech = new Platform.Speech.TypedSpeechStandIn();
        SpeakPowerHandler.Recognizer = speech;
        SpeakPowerHandler.Permission = speech;
        PlayContent.ZipDataDownloadRequestFromLevelComplete = () => LevelDownloadHandler.Live?.ZipDataDownloadRequestFromLevelComplete();
        // a match round's level and pictures come from the profile's match levels
        PlayContent.CurrentRoundLevel = () => UserProfile.Instance.CurrentRoundLevelData is { } round ? LiveGameplayServices.ToPlayLevel(round) : null;
        PlayContent.RoundPictures = () => UserProfile.Instance.CurrentRoundLevelData?.MultiPlayerImagesList.OfType<Texture2D>().ToList() ?? new List<Texture2D>();

        // two-player matches: our match server when one is set, else a service whose connect never completes
        var matchServer = Settings.Current.Get("multiplayer", "serverUrl", "");
        Multiplayer.NetworkManager.Service = string.IsNullOrWhiteSpace(matchServer) ? new OfflineMatchService() : new SignalRMatchService(matchServer);
        Multiplayer.NetworkManager.SearchScreenExists = () => Multiplayer.opponentFindScreen.instance != null;
        Multiplayer.MatchServices.Lives = () => Screens.LifeController.instance;
        Play.MatchScreenLink.Install();
        PlayContent.UpdateAchievementsProgress = ReportAchievement;
        AchievementHooks.Notify = Screens.AchievementNotification.Show;
    }

    /// <summary>The outside services: analytics writes its local file; the rest are the stand-ins above.</summary>
    private static void ConnectPlatform()
    {
        AnalyticsServices.Current = new JsonLinesAnalyticsService();
        ServiceStarters.Current = new CloudServiceStarters(new Ads.AdNetworkStarters(new OfflineServiceStarters()));  // InitAWS starts the cloud layer, InitAdmob the ad wrapper
        // the ad network of this build draws adverts of our own over the window
        Ads.GoogleAdMobController.Network = new Platform.Ads.DrawnAdNetwork(Settings.Current);
        Ads.GoogleAdMobController.IsOnline = ProfileServices.IsNetworkReachable;
        Ads.GoogleAdMobController.AdsPersonalized = () => GDPRController.UserGDPR_Data.ads_personalized_status;

        // the social network: the local stand-in with its own login window
        FacebookManager.Sdk = new Platform.Social.SocialNetworkStandIn();
        OutsideServices.IsFacebookLoggedIn = () => FacebookManager.Instance?.IsUserLoggedIn ?? false;
        OutsideServices.FacebookLogin = () => { if (FacebookManager.Instance is { } fb) fb.Login(); else OutsideServices.RaiseFacebookLogin(false); };
        OutsideServices.OnFacebookLoginResponse -= TellMainMenuLogin;
        OutsideServices.OnFacebookLoginResponse += TellMainMenuLogin;
        FacebookManager.OnLoginResponse -= PendingLogoutCheck;
        FacebookManager.OnLoginResponse += PendingLogoutCheck;
        Shop.ShopHooks.Store = store;
        store.Describe = id => Shop.InAppDataManager.instance?.GetSkuDataForKey(id) is { } e ? (e.inappdescription == "coins" ? e.rewardtext + " coins" : e.inappdescription, e.price) : (id, "");
        // every purchase row is kept in the data folder, and sent to the purchase table when the cloud is there
        Shop.ShopHooks.InsertNewPurchaseDataInAWS = row =>
        {
            purchaseRows.Record(row);
            DataBaseManager.Instance?.InsertNewPurchaseDataInAWS(row.OrderId, row.Sku, row.InAppType, row.BasePrice, row.Price, row.CurrencyCode,
                row.Platform, row.PlayingDay, row.PurchasedCoins, row.SessionCount, row.ShopOpenCount, row.FbLogin, row.EventName, row.TotalInApps);
        };
        OutsideServices.OnRateUs = store.OpenStorePage;
        Screens.NativeShareController.Sheet = new Platform.Share.ShareSheetStandIn();
        OutsideServices.ShareWithImage = message => Screens.NativeShareController.Instance.Share(message);
        OutsideServices.UniqueId = () => AWSManager.Instance?.UniqueId ?? "";
        OutsideServices.ShortUniqueId = () => AWSManager.Instance?.GetShortUniqueId() ?? "";
        OutsideServices.IsTestEnvironment = () => IpAddressManager.HasInstance && IpAddressManager.Instance.gameUserType == GameUser.Local;
        OutsideServices.LeaveMatchRoom = Multiplayer.NetworkManager.LeaveMatchRoom;
        OutsideServices.IsRewardedAdAvailable = ads.IsAdAvailable;
        OutsideServices.ShowRewardedAd = ads.ShowRewardedAd;

        PrivacyHooks.SetPersonalizeStatus = _ => Ads.GoogleAdMobController.Instance?.SetPersonalizeStatus();
        PrivacyHooks.LoadSpotAd = () => Ads.SpotAdController.instance?.LoadSpotAd();
        // the house-ad catalogue reads the house-ad bucket through the cloud layer (offline answers -1 at once)
        Ads.SpotAdController.Bucket = () => OutsideServices.IsTestEnvironment()
            ? Settings.Current.Get("cloud", "spotAdBucketTest", Settings.Current.Get("cloud", "spotAdBucket", ""))
            : Settings.Current.Get("cloud", "spotAdBucket", "");
        Ads.SpotAdController.Fetch = (bucket, folder, key, reply) =>
        {
            if (AWSManager.Instance is not { } aws || bucket.Length == 0) { reply(-1, null); return; }
            aws.DownSpotAdLoadDataFromS3(bucket, folder, key, (status, answer) =>
            {
                byte[]? bytes = null;
                if (status == 1 && answer?.ResponseStream is { } stream)
                {
                    using var copy = new MemoryStream();
                    stream.CopyTo(copy);
                    bytes = copy.ToArray();
                }
                reply(status, bytes, answer?.Error);
            });
        };
        // house videos read the object store through the signed REST client
        Ads.StaticVideoAdsController.Fetch = (bucket, key, reply) =>
        {
            if (!AwsRest.HasInstance) { reply(false, null); return; }
            AwsRest.Instance.GetS3Object(bucket, key, false, "us-west-2", (ok, bytes, _) => reply(ok, bytes));
        };
        Ads.StaticVideoAdsController.IsLiveEnvironment = () => !AwsRest.HasInstance || AwsRest.Instance.isLiveEnvironment;
        Ads.BannerAdListener.IsSpotAdAvailable = () => Ads.SpotAdController.instance?.IsSpotAdAvailable ?? false;
        Ads.BannerAdListener.SpawnHouseAdStrip = top => Ads.SpotAdController.instance?.SpawnLevelCompleteBannerAds(top);
        PrivacyHooks.UpdatePersonalizeData = _ => AWSManager.Instance?.UpdatePersonalizeData();

        // the cloud layer's neighbours
        IpAddressManager.Device = new DeviceInfoStandIn(Settings.Current);
        CloudSeams.MeId = () => FacebookManager.Instance?.meId ?? PlayerPrefs.GetString("FacebookId", "1");
        CloudSeams.SetMeId = id => FacebookManager.Instance?.SetMeIdFromCloud(id);
        CloudSeams.CheckMultiplayerSlotNo = () => LevelDownloadHandler.Live?.CheckMultiplayerSlotNo();
        CloudSeams.CheckForDowloadAfterSync = () => LevelDownloadHandler.Live?.CheckForDowloadAfterSync();
        PrivacyHooks.StartStoreConnection = () => Shop.InAppDataManager.instance?.StartStoreConnection();
        PrivacyHooks.IsFacebookLoggedIn = () => FacebookManager.Instance?.IsUserLoggedIn ?? false;
        PrivacyHooks.FacebookLogout = () => FacebookManager.Instance?.Logout();
    }

    /// <summary>The main menu hides its login button while a user is logged in.</summary>
    private static void TellMainMenuLogin(bool loggedIn) => Screens.MainMenu.Instance?.FacebookManager_OnLoginResponse(loggedIn);

    /// <summary>The consent controller's pending logout after a wipe runs on every login answer.</summary>
    private static void PendingLogoutCheck(bool _)
    {
        if (GDPRController.Instance != null) GDPRController.CheckFacebookLogoutStatus();
    }

    /// <summary>An event reported to the achievement store by its id ("1" to "13").</summary>
    private static void ReportAchievement(string id, int value, bool reset)
    {
        if (int.TryParse(id, out var n) && UserDataManager.HasInstance) UserDataManager.Instance.UpdateAchievementsProgress(n, value, reset);
    }

    /// <summary>The player's profile as level content sees it.</summary>
    private sealed class ProfileForContent : ILevelContentProfile
    {
        public int LastUnlockLevel => UserProfile.HasInstance ? UserProfile.Instance.LastUnlockLevel : 1;
        public string CurrentLanguageCode => ProfileServices.CurrentLanguageCode();
        public string PersistentPath => UserProfile.PersistentPath;
    }

    /// <summary>Stored tables use the record files' cipher.</summary>
    private sealed class FileCipher : ITableCipher
    {
        public string Encrypt(string plain) => DataEncryptor.Encrypt(plain);
        public string Decrypt(string cipherText) => DataEncryptor.Decrypt(cipherText);
    }
}
