using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane;

/// <summary>
/// Joins the subsystems: registers every window, puts the managers into the main scene and connects the
/// hooks through which one part of the game reaches another.
/// </summary>
public static class GameWiring
{
    /// <summary>Registers the windows and the main scene's managers, and connects the hooks.</summary>
    public static void Register()
    {
        RegisterScreens();
        RegisterManagers();
        ConnectHooks();
    }

    private static void RegisterScreens()
    {
        ConsentScreens.Register();
        SelectLanguage.Register();
        SystemPopups.Register();
        LevelDownloadingPopup.Register();
        Gameplay.Register();
        // the game screen answers the result screens through a small bridge on its window
        ScreenRegistry.Register("Gameplay", () =>
        {
            var window = GameplayScreen.Build();
            window.AddComponent<Wiring.GameScreenForMenus>();
            return window;
        });
        Screens.ScreensModule.Register();
        Screens.ScreensModule.UseGameServices();
        Multiplayer.MatchScreens.Register();
        Screens.Seams.ScreenServices.Content = new Wiring.MenuContentFromTables();
        Screens.Seams.ScreenServices.ConfigSource = () => Wiring.MenuConfigFromRemote.Of(RemoteConfig.instance);
        ConnectMenuHooks(Screens.Seams.ScreenServices.Hooks);
        // every coin change (the game screen's and the shops' too) reaches the menus' coin counters
        UserProfile.OnGameDataUpdatedEvent += (type, value) =>
        {
            if (type == GameDataType.Coin) Screens.Seams.ScreenServices.Hooks.CoinsChanged?.Invoke(value);
        };
    }

    /// <summary>The menus' sound names, mapped onto the game's own sounds.</summary>
    private static readonly Dictionary<string, string> menuSounds = new()
    {
        ["level_complete"] = GameSounds.LevelComplete, ["bar_fill"] = GameSounds.Power, ["coin_collect"] = GameSounds.Coin,
        ["gift_green"] = GameSounds.Gift, ["gift_open"] = GameSounds.Gift, ["reward"] = GameSounds.Coin,
        ["logo_en"] = GameSounds.Notification, ["logo_alt"] = GameSounds.Notification, ["logo_local"] = GameSounds.Notification,
    };

    private static void ConnectMenuHooks(Screens.Seams.MenuHooks h)
    {
        h.PlaySound = (name, delay) =>
        {
            var clip = GameSounds.Load(menuSounds.TryGetValue(name, out var mapped) ? mapped : name);
            if (clip != null) UIAudioController.Instance.OnPlayAudioOneShot(clip, delay);
        };
        h.MenuMusic = () => UIAudioController.Instance.EnableBGSoundForMainMenu();
        h.IsDeleteRequestInProcess = GDPRController.IsDeleteRequestInProcess;
        h.SdkShowLanguageScreen = () => SDKInitializer.HasInstance && SDKInitializer.Instance.ShowLanguageScreen;
        h.LanguagepopupCall = () => SDKInitializer.Instance.LanguagepopupCall();
        h.IsFacebookLoggedIn = () => Platform.OutsideServices.IsFacebookLoggedIn();
        h.FacebookLogin = () => Platform.OutsideServices.FacebookLogin();
        h.PurchaseProduct = id => Platform.OutsideServices.PurchaseProduct(id);
        h.ShareWithImage = text => Platform.OutsideServices.ShareWithImage(text);
        h.OnRateus = () => Platform.OutsideServices.OnRateUs();
        // two-player entry: every entry button clears a pending rematch; the result screens connect early
        h.MultiplayerEntry = () => Multiplayer.GameController.Instance.doRematch = false;
        h.MultiplayerConnect = () => Multiplayer.NetworkManager.Connect(true);
        h.MultiplayerLeave = () => Multiplayer.NetworkManager.Instance.ClearRoomDataAndDisconnect(true);
        h.livesCount = () => Multiplayer.MatchServices.Lives.livesCount;
        // the screens' events as name/value pairs, sent only after consent like every other event
        h.Analytics = (name, pairs) =>
        {
            if (!FirebaseController.IsGateOpen) return;
            var parameters = new List<Platform.AnalyticsParameter>();
            for (int i = 0; i + 1 < pairs.Length; i += 2) parameters.Add(new Platform.AnalyticsParameter(pairs[i], pairs[i + 1]));
            Platform.AnalyticsServices.Current.LogEvent(name, parameters);
        };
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
        m.Add(() => new SessionManager());
        m.Add(() => new SDKInitializer());
        m.Add(() => new TrimMemoryController());
        m.Add(() => new ResolutionManager());
        MainScene.AfterBuild.Clear();
        MainScene.AfterBuild.Add(() =>
        {
            if (!UIAudioController.HasInstance) World.Current.Add(UIAudioController.Build());
            if (FirebaseController.Instance == null) World.Current.Add(FirebaseController.Build());
            // the match link pumps the service's callbacks every frame
            _ = Multiplayer.NetworkManager.Instance;
            _ = Multiplayer.GameController.Instance;
            _ = Multiplayer.AIManager.Instance;
            // coins of a level solved just before the game closed
            PendingLevelCoins.Recover(UserProfile.Instance);
        });
    }

    private static void ConnectHooks()
    {
        // buttons, stack and input gate
        ButtonGuard.TapSound = () => UIAudioController.Instance.OnButtonTap();
        ButtonGuard.CloseSound = () => UIAudioController.Instance.PlayButtonCloseSound();
        StackManager.CrashKey = FirebaseController.LogCrashlyticsCustomKeys;
        StackManager.GameType = () => UserProfile.HasInstance ? (int)UserProfile.Instance.gameType : 0;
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
        DeviceHooks.WindowCanvas = () => StackManager.Instance.UICanvas;
        AudioHooks.PlayGameScreenMusic = () => Gameplay.Instance != null;

        // profile and content
        ProfileServices.CurrentSessionCount = () => SessionManager.HasInstance ? SessionManager.Instance.GetSessionInfo()?.currentSessionCount ?? 1 : 1;
        LevelContentServices.Profile = new ProfileForContent();
        LevelContentServices.Cipher = new FileCipher();

        // two-player matches: our match server when one is set, else a service whose connect never completes
        var matchServer = Settings.Current.Get("multiplayer", "serverUrl", "");
        Multiplayer.NetworkManager.Service = string.IsNullOrWhiteSpace(matchServer) ? new Platform.OfflineMatchService() : new Platform.SignalRMatchService(matchServer);
        Platform.OutsideServices.LeaveMatchRoom = Multiplayer.NetworkManager.LeaveMatchRoom;
        Multiplayer.NoMatchScreen.Install();
        Multiplayer.MatchServices.Lives = new Platform.LivesStandIn();
        // the game screen plays a match round from the profile's match levels
        PlayContent.CurrentRoundLevel = () => UserProfile.Instance.CurrentRoundLevelData is { } round ? LiveGameplayServices.ToPlayLevel(round) : null;
        PlayContent.RoundPictures = () => UserProfile.Instance.CurrentRoundLevelData?.MultiPlayerImagesList.OfType<Texture2D>().ToList() ?? new List<Texture2D>();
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
