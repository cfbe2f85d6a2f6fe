using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;

namespace Tolvane.Tests.Support;

/// <summary>
/// The game on a headless host with a manual clock, driven the way a player drives it:
/// tap objects by path, press back, let time pass, and look at the window stack.
/// </summary>
public sealed class TestGame : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    /// <summary>The folder was made for this game and goes with it.</summary>
    private bool ownsDataDir;
    /// <summary>Every open/close the stack announced, as "+Name" or "-Name".</summary>
    public List<string> ScreenEvents { get; } = new();

    /// <summary>The game screen's tutorials, marked done for games whose tests are about something else.</summary>
    public static readonly string[] TutorialKeys =
        { "FirstTapHelpDone", "PowerHintHelpDone", "ShareHelpDone", "HardLevelHelpDone", "IsComboPowerHelpDone", "SpeakPowerFirstHelpDone", "SpeakPowerFreeHelp" };

    /// <summary>Marks the game screen's tutorials done for the host just made (window tests about other screens).</summary>
    public static void MarkTutorialsDone()
    {
        foreach (var key in TutorialKeys) Tolvane.Engine.Storage.PlayerPrefs.SetInt(key, 1);
    }

    /// <summary>Set by a test that wants the game screen's tutorials; reset for every new game.</summary>
    public static bool WithTutorials { get; set; }

    private TestGame(string dataDir, Dictionary<string, string>? settings)
    {
        DataDir = dataDir;
        ResetStatics();
        var options = new HostOptions { DataDir = dataDir };
        // the test store reports no currency unless a test names one (never the machine's region)
        options.Settings["store:currency"] = "none";
        if (settings != null) foreach (var (k, v) in settings) options.Settings[k] = v;
        Host = new HeadlessHost(options);
        if (!WithTutorials)
            foreach (var key in TutorialKeys) Tolvane.Engine.Storage.PlayerPrefs.SetInt(key, 1);
        WithTutorials = false;
        Tolvane.Engine.Random.Source = new System.Random(1234);
        StackManager.OnScreenStatusChangedEvent += (open, name) => ScreenEvents.Add((open ? "+" : "-") + name);
    }

    /// <summary>
    /// Destroys every object of the current world now, while its game's folder, preferences and managers are still
    /// current: what its objects write as they go (a result screen paying its coins) reaches that game's folder, not
    /// the next game's, whose host would otherwise destroy them after switching to its own folder.
    /// </summary>
    public static void EndWorld() => World.Reset(new World());

    /// <summary>Puts every process-wide value back as a fresh start has it (before a new host is made).</summary>
    public static void ResetStatics()
    {
        EndWorld();
        GameEntry.FirstScene = LoadingScene.SceneName;
        StackManager.ResetStatics();
        InputController.ResetStatics();
        Tolvane.Foundation.Palette.ResetListenersForTests();
        Tolvane.Foundation.Palette.ApplyTheme(null);   // an earlier game's theme colours
        Constants.ResetForTests();
        Tolvane.Play.Gameplay.ResetStatics();
        Tolvane.Multiplayer.NetworkManager.ResetStaticsForTests();
        Tolvane.Multiplayer.GameController.ResetStaticsForTests();
        Tolvane.Play.GamePlayContoller.ResetStatics();
        Tolvane.Profile.UserProfile.ResetStaticsForTests();
        Tolvane.Profile.RemoteConfig.ResetForTests();
        Tolvane.Cloud.GDPRController.ResetForTests();
        Tolvane.Shop.InAppDataManager.ResetForTests();
        Tolvane.Cloud.CloudStatics.ResetForTests();
        Tolvane.Ads.AdsAttemptCounter.ResetForTests();
        Tolvane.Ads.RewardedAdListener.ResetEventsForTests();
        Tolvane.Ads.BannerAdListener.ResetEventsForTests();
        Tolvane.Ads.AdsLog.Sink = null;
        Tolvane.Ads.StaticVideoAdsController.ResetEventsForTests();
        Tolvane.Screens.StaticBannerAdsController.ResetEventsForTests();
        Tolvane.Screens.HandleHouseAds.ResetForTests();
        Tolvane.Content.LevelDownloadHandler.ResetEventsForTests();
    }

    /// <summary>
    /// A fresh player: an empty data folder; the main scene is built straight away (no splash). The first window is a
    /// plain placeholder menu unless <paramref name="realMenu"/> (or <paramref name="registerExtra"/>) asks for the real one.
    /// </summary>
    public static TestGame Fresh(Action? registerExtra = null, string? dataDir = null, Dictionary<string, string>? settings = null, bool realMenu = false)
    {
        var game = new TestGame(dataDir ?? Directory.CreateTempSubdirectory("tolvane-test-").FullName, settings) { ownsDataDir = dataDir == null };
        GameEntry.Register();
        if (!realMenu) MainScene.FirstWindow = PlaceholderMainMenu.Build;
        registerExtra?.Invoke();
        SceneManager.LoadScene(MainScene.SceneName);
        game.Frames(2);
        return game;
    }

    /// <summary>A fresh start through the loading scene, as the game starts on a device.</summary>
    public static TestGame FromLoadingScene(Action? registerExtra = null)
    {
        var game = new TestGame(Directory.CreateTempSubdirectory("tolvane-test-").FullName, null) { ownsDataDir = true };
        GameEntry.Register();
        registerExtra?.Invoke();
        SceneManager.LoadScene(LoadingScene.SceneName);
        return game;
    }

    public void Frames(int n) => Host.Frames(n);
    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Taps an object found by path ("MainMenu/btnPlay"); fails the test when it does not exist.</summary>
    public bool Tap(string path)
    {
        var go = World.Current.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
        return Host.Tap(go);
    }

    public void TapAndSettle(string path, float seconds = 1f)
    {
        Tap(path);
        Advance(seconds);
    }

    public void PressBack() => Host.PressBack();

    /// <summary>Taps the current level's answer on the keyboard, letter by letter, and lets the letters land.</summary>
    public void TypeAnswer()
    {
        var screen = Tolvane.Play.Gameplay.Instance ?? throw new Xunit.Sdk.XunitException("no game screen");
        foreach (var ch in screen.CurrentLevelAnswer)
        {
            var key = screen.KeyboardDataList.First(k => k.IsVisible && k.Letter == ch.ToString());
            Assert.True(Host.Tap(key.BoxClone!.Find("Box")!), $"letter {ch} cannot be tapped");
            Advance(0.15f);
        }
        Advance(0.6f);
    }

    public StackManager Stack => StackManager.Instance;
    public string TopWindow => Stack.PeekScreenName();
    public List<string> WindowNames => Stack.GameWindowStack.Where(EngineObject.IsAlive).Select(w => w.name).ToList();
    public GameObject? Find(string path) => World.Current.Find(path);

    /// <summary>Window-pixel centre of an object (for taps at a point).</summary>
    public Vector2 PixelCentre(GameObject go) =>
        Tolvane.Engine.UI.Screen.FrameToWindow(go.transform.ScreenRect.center * (go.GetComponentInParent<Tolvane.Engine.UI.Canvas>()?.scaleFactor ?? 1f));

    public void Dispose()
    {
        // the objects go before their folder does, so that nothing they write makes it again
        EndWorld();
        Host.Dispose();
        if (!ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
