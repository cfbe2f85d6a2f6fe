/*
 * Keeps a small stock of downloaded house videos and plays one of them as a rewarded ad. Start
 * reads the cached catalogue or downloads it; Parse turns it into rows, and
 * initVideoAfterConstantValue marks those already on disk and starts a chain that downloads others
 * one at a time. SetValueFromAWS can announce a newer version, which empties the lists and loads
 * the catalogue again. Call isVideoAviableToShow before showRewardVideoForWSA, because only the
 * former refills the pool the latter draws from. After a clip has ended, the outcome event still
 * waits until the viewer closes the panel.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform.Video;

namespace Tolvane.Ads;

/// <summary>One promoted video of the house-video catalogue.</summary>
public sealed class VideoDetailsForWSA
{
    public int id;
    public string gameName = "", windowStoreId = "", gameVideoName = "", gameImageName = "";
    /// <summary>
    /// isVideoDownloadedFailed is set before the first attempt and stays set after a success, so it
    /// really means "already tried"; Parse makes new rows and so clears it.
    /// </summary>
    public bool isVideoDownloaded, isVideoDownloadedFailed;
    public Texture2D? gameIconImage;
}

/// <summary>
/// House video ads: a catalogue of the maker's own short videos in the object store, a few downloaded with an icon
/// each, one played full-window with a progress bar and a close button that asks before the end; the result comes
/// through its own two events with the placement the rewarded video was asked for. Off unless "ads:houseVideos".
/// </summary>
public sealed class StaticVideoAdsController : MonoBehaviour
{
    public static StaticVideoAdsController? Instance { get; private set; }
    /// <summary>Reads one object: (bucket/folder, key, reply(ok, bytes)).</summary>
    public static Action<string, string, Action<bool, byte[]?>> Fetch { get; set; } = null!;
    /// <summary>
    /// Read in OnEnable, so a host that wants the test bucket has to set it before the controller
    /// is enabled.
    /// </summary>
    public static Func<bool> IsLiveEnvironment { get; set; } = () => true;

    /// <summary>
    /// While this is empty, no row is left out as the running title's own advert.
    /// </summary>
    public string gameWindowStoreId = "";
    /// <summary>
    /// lastStoreVideoVersion is the version the parsed catalogue belongs to; when it is below
    /// currentVersion, the catalogue is out of date. The two "sucessfully" counters are compared
    /// with the limits and go back to 0 in initVideoAfterConstantValue.
    /// </summary>
    public int currentVersion, lastStoreVideoVersion, currentVersionVideoCount, sessionWiseVideoDownloadLimit = 5, sucessfullyDownloadCount,
        sessionWiseShowVideoLimit = 2, sucessfullyShowVideoCount;
    public string storeVideoPath = "";
    /// <summary>
    /// isGetValueFromConstant is true from the arrival of a newer version until the catalogue
    /// request replies. GamePauseEnable is true while a video is on screen, which also means that
    /// EnsurePanel has run and the panel fields below are set.
    /// </summary>
    public bool isGetValueFromConstant, isWatchVideoCompleted, GamePauseEnable, isEscapeEnable;
    public VideoDetailsForWSA? currentActiveVideoDetails;
    /// <summary>
    /// The second list holds the same row objects as the first: clips that are downloaded and not
    /// yet drawn in this round.
    /// </summary>
    public List<VideoDetailsForWSA> lstVideoDetails = new(), lstRemainingToDisplayVideo = new();
    public string dynamicLinkBucket = "", dynamicLinkPathInBucket = "video";

    public static event Action<AdPlacement>? OnAdVideoCompleted;
    public static event Action<AdPlacement>? OnAdVideoFailed;

    public GameObject goVideoPlayerMain = null!, ui_AskForClose = null!, ui_CancelButton = null!;
    public VideoPlayer thisVideoPlayer = null!;
    public Image VideoFillBar = null!;
    public Text TimerText = null!, setGameName = null!;
    public RawImage setGameIcon = null!;

    /// <summary>The promoted title's product page in the Windows Store, before its id ("houseVideos:storePage").</summary>
    public const string StorePage = "ms-windows-store://pdp/?ProductId=";

    public static bool Enabled => Settings.Current.GetBool("ads", "houseVideos", false);
    /// <summary>
    /// Looked up at the moment an event is raised, not when the video starts, so currentAd must
    /// keep its value until the panel is closed.
    /// </summary>
    private static AdPlacement Placement => RewardedAdListener.Instance?.currentAd ?? AdPlacement.Other;

    protected override void Awake()
    {
        Instance = this;
        gameWindowStoreId = Settings.Current.Get("houseVideos", "windowsStoreId", "");
        dynamicLinkBucket = Settings.Current.Get("houseVideos", "liveBucket", "");
    }

    protected override void OnDestroy()
    {
        // A newer controller may have taken over Instance in its Awake; destroying the older one
        // must not clear it.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Static events outlive the controller, so handlers from one test would otherwise still run in
    /// the next.
    /// </summary>
    public static void ResetEventsForTests() { OnAdVideoCompleted = null; OnAdVideoFailed = null; }

    protected override void OnEnable()
    {
        if (!IsLiveEnvironment())
        {
            // Falls back to the live bucket read in Awake when no test bucket is configured; the
            // folder changes in either case.
            dynamicLinkBucket = Settings.Current.Get("houseVideos", "testBucket", dynamicLinkBucket);
            dynamicLinkPathInBucket = "videoads";
        }
    }

    protected override void Start()
    {
        storeVideoPath = Path.Combine(Application.persistentDataPath, "VideoAdsWSA");
        // off unless the setting asks for house videos: no folder, no catalogue
        if (!Enabled) return;
        Directory.CreateDirectory(storeVideoPath);
        currentVersion = lastStoreVideoVersion = PlayerPrefs.GetInt("currentVersionForVideoWSA", 0);
        currentVersionVideoCount = PlayerPrefs.GetInt("currentVersionVideoCountForVideoWSA", 0);
        sessionWiseVideoDownloadLimit = PlayerPrefs.GetInt("sessionWiseVideoDownloadLimitForVideoWSA", 5);
        sessionWiseShowVideoLimit = PlayerPrefs.GetInt("sessionWiseShowVideoLimitForVideoWSA", 2);
        // Version 0 means that no version has been saved yet; the first one to reach
        // SetValueFromAWS is higher and starts the download.
        if (currentVersion == 0) return;
        var csv = Path.Combine(storeVideoPath, "VideoWSA.csv");
        if (!File.Exists(csv)) { CallDownloadCatalogue(); return; }
        // The cached file is encrypted, while Parse wants plain text. Parse runs inside the try as
        // well, so an IOException while it reads icons from disk also leads to a new download.
        try { Parse(DataEncryptor.Decrypt(Tolvane.Engine.Storage.RegularFile.ReadAllText(csv))); }
        catch (Exception e) when (e is IOException or FormatException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warn($"StaticVideoAdsController : catalogue unreadable ({e.GetType().Name}); downloading it again");
            CallDownloadCatalogue();
        }
    }

    // ---- constants ----

    public void SetValueFromAWS(string key, string value)
    {
        if (key.Contains("currentVersionForVideoWSA"))
        {
            // A further version value is ignored while a catalogue reload is pending, so the lists
            // are not cleared and a second request is not queued.
            if (isGetValueFromConstant) return;
            // The value is "version,count": "4,12" gives version 4 and count 12, and "4" alone
            // gives count 0.
            var parts = (value ?? "").Split(',');
            int version = ExtentionMenthods.TryParseInt(parts[0], 1);
            int count = parts.Length > 1 ? ExtentionMenthods.TryParseInt(parts[1], 0) : 0;
            PlayerPrefs.SetInt("currentVersionForVideoWSA", version);
            PlayerPrefs.SetInt("currentVersionVideoCountForVideoWSA", count);
            currentVersion = version;
            currentVersionVideoCount = count;
            // With 3 loaded, "4,12" reloads and another "4,12" after that does nothing. If the
            // download fails, lastStoreVideoVersion stays 3, so the next "4,12" tries again.
            if (lastStoreVideoVersion < currentVersion)
            {
                isGetValueFromConstant = true;
                // Start assumes that the cached file belongs to the saved version. If the old file
                // stayed and the download failed, the next launch would take the old catalogue for
                // the new version.
                try { File.Delete(Path.Combine(storeVideoPath, "VideoWSA.csv")); } catch (IOException) { }
                lstVideoDetails.Clear();
                lstRemainingToDisplayVideo.Clear();
                sucessfullyDownloadCount = 0;
                Invoke(nameof(CallDownloadCatalogue), 2f);
            }
        }
        else if (key.Contains("sessionWiseVideoDownloadLimitForVideoWSA"))
        {
            // A new limit does not restart a finished chain; it counts the next time
            // DownloadVideoFromS3 checks it.
            sessionWiseVideoDownloadLimit = ExtentionMenthods.TryParseInt(value, sessionWiseVideoDownloadLimit);
            PlayerPrefs.SetInt("sessionWiseVideoDownloadLimitForVideoWSA", sessionWiseVideoDownloadLimit);
        }
        else if (key.Contains("sessionWiseShowVideoLimitForVideoWSA"))
        {
            int n = ExtentionMenthods.TryParseInt(value, sessionWiseShowVideoLimit);
            // Parse starts no downloads while the show limit is 0, so going from 0 to 2 has to
            // start them here. Going from 2 to 3 only raises the limit and keeps the counters.
            bool start = n > 0 && sessionWiseShowVideoLimit == 0;
            sessionWiseShowVideoLimit = n;
            PlayerPrefs.SetInt("sessionWiseShowVideoLimitForVideoWSA", n);
            if (start) initVideoAfterConstantValue();
        }
    }

    // ---- catalogue ----

    private string Bucket => dynamicLinkBucket + "/" + dynamicLinkPathInBucket;

    public void CallDownloadCatalogue()
    {
        var local = Path.Combine(storeVideoPath, "VideoWSA.csv");
        Log.Error("StaticVideoAdsController:callDownloadVideoFileFromS3:" + local + " | " + dynamicLinkBucket + " | " + dynamicLinkPathInBucket);
        Fetch(Bucket, "VideoWSA.csv", (ok, bytes) =>
        {
            // Cleared on failure too, before the early return; otherwise later version values
            // would be ignored for the rest of the session.
            isGetValueFromConstant = false;
            if (!EngineObject.IsAlive(this) || !ok || bytes == null) return;
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            File.WriteAllText(local, DataEncryptor.Encrypt(text));
            Parse(text);
        });
    }

    /// <summary>A downloaded file name: the catalogue's base name and the extension, plain characters only.</summary>
    private static bool Plain(string name) => SpotAdCatalogue.IsSafeName(name) && !name.StartsWith('.');

    public void Parse(string text)
    {
        lstVideoDetails.Clear();
        bool header = true;
        foreach (var line in text.Split('\n'))
        {
            if (header) { header = false; continue; }
            if (line.Length == 0) continue;
            var f = line.Split(',');
            // Rows with fewer than five columns or no numeric id are skipped, which also drops a
            // line holding only a carriage return.
            if (f.Length < 5 || !int.TryParse(f[0].Replace(" ", ""), out var id)) continue;
            // Spaces are taken out of file names and store id, and TrimEnd removes the carriage
            // return of a Windows line end: "my clip" becomes "myclip" and "icon 1\r" becomes
            // "icon1". The game name keeps its inner spaces.
            var row = new VideoDetailsForWSA
            {
                id = id, gameName = f[1].TrimEnd(), gameVideoName = f[2].Replace(" ", "").TrimEnd(),
                windowStoreId = f[3].Replace(" ", "").TrimEnd(), gameImageName = f[4].Replace(" ", "").TrimEnd(),
            };
            if (row.windowStoreId == gameWindowStoreId && gameWindowStoreId.Length > 0) continue;
            // The names become paths under storeVideoPath, so a separator must not get through. An
            // empty name turns into ".mp4" and is refused for its leading dot. The 120-character
            // limit includes the extension, leaving 116 for the base name.
            if (!Plain(row.gameVideoName + ".mp4") || !Plain(row.gameImageName + ".png"))
            {
                Log.Warn($"StaticVideoAdsController : row {id} refused, its file names are not plain names");
                continue;
            }
            lstVideoDetails.Add(row);
        }
        // Marks the catalogue as current before initVideoAfterConstantValue compares the versions;
        // otherwise the check of files on disk would be skipped after an update.
        lastStoreVideoVersion = currentVersion;
        if (sessionWiseShowVideoLimit > 0) initVideoAfterConstantValue();
    }

    public void initVideoAfterConstantValue()
    {
        sucessfullyDownloadCount = 0;
        sucessfullyShowVideoCount = 0;
        if (lastStoreVideoVersion >= currentVersion) checkVideoAtStorePath();
        DownloadVideoFromS3();
    }

    private string VideoFile(VideoDetailsForWSA v) => Path.Combine(storeVideoPath, v.gameVideoName + ".mp4");
    private string IconFile(VideoDetailsForWSA v) => Path.Combine(storeVideoPath, v.gameImageName + ".png");

    /// <summary>
    /// A row counts as downloaded only when both its video and its icon are on disk. The icons are
    /// loaded here, so showing a video later needs no file read for them.
    /// </summary>
    public void checkVideoAtStorePath()
    {
        foreach (var v in lstVideoDetails)
        {
            if (File.Exists(VideoFile(v))) v.isVideoDownloaded = true;
            if (File.Exists(IconFile(v))) v.gameIconImage = Texture2D.FromBytes(Tolvane.Engine.Storage.RegularFile.ReadAllBytes(IconFile(v)), v.gameImageName);
            else v.isVideoDownloaded = false;
        }
    }

    public void DownloadVideoFromS3()
    {
        // Only successful downloads of this run count. With a limit of 5, twelve rows and three of
        // them on disk, up to nine are tried until five succeed.
        if (sucessfullyDownloadCount >= sessionWiseVideoDownloadLimit || lstVideoDetails.Count == 0) return;
        var next = lstVideoDetails.FirstOrDefault(v => !v.isVideoDownloaded && !v.isVideoDownloadedFailed);
        if (next == null) return;
        // Set before the request so that a failing row is not picked again; this is what makes the
        // chain come to an end.
        next.isVideoDownloadedFailed = true;
        if (next.windowStoreId == gameWindowStoreId && gameWindowStoreId.Length > 0) { DownloadVideoFromS3(); return; }
        // Remembered so that a reply for an older catalogue can be told apart. Such a reply is
        // dropped and ends its chain; the new catalogue starts its own.
        int version = currentVersion;
        if (File.Exists(IconFile(next))) { DownloadVideo(next, version); return; }
        Fetch(Bucket, next.gameImageName + ".png", (ok, bytes) =>
        {
            if (!EngineObject.IsAlive(this) || version != currentVersion) return;
            // Bytes without a readable image header are not saved, because an existing icon file
            // is later used without another request. The video is fetched even if the icon failed.
            if (ok && bytes != null && ImageHeader.ReadSize(bytes) != null)
            {
                File.WriteAllBytes(IconFile(next), bytes);
                next.gameIconImage = Texture2D.FromBytes(bytes, next.gameImageName);
            }
            DownloadVideo(next, version);
        });
    }

    private void DownloadVideo(VideoDetailsForWSA v, int version)
    {
        if (File.Exists(VideoFile(v))) { DownloadVideoFromS3(); return; }
        Fetch(Bucket, v.gameVideoName + ".mp4", (ok, bytes) =>
        {
            if (!EngineObject.IsAlive(this) || version != currentVersion) return;
            if (ok && bytes != null)
            {
                File.WriteAllBytes(VideoFile(v), bytes);
                sucessfullyDownloadCount++;
                v.isVideoDownloaded = true;
            }
            // Runs after success and failure alike, so one missing clip does not stop the ones
            // behind it.
            DownloadVideoFromS3();
        });
    }

    // ---- showing ----

    public bool isVideoAviableToShow()
    {
        // Only clips watched to the end count towards the limit; one closed early does not use it
        // up.
        if (sucessfullyShowVideoCount >= sessionWiseShowVideoLimit) return false;
        // Refilled only when empty, so each downloaded clip gets its turn before one is repeated.
        if (lstRemainingToDisplayVideo.Count == 0) lstRemainingToDisplayVideo.AddRange(lstVideoDetails.Where(v => v.isVideoDownloaded));
        if (lstRemainingToDisplayVideo.Count == 0) return false;
        bool any = false, gone = false;
        foreach (var v in lstRemainingToDisplayVideo)
        {
            if (File.Exists(VideoFile(v))) any = true;
            else { v.isVideoDownloaded = false; gone = true; }
        }
        // Removed after the loop, since changing a list inside its own foreach throws.
        if (gone) lstRemainingToDisplayVideo.RemoveAll(v => !v.isVideoDownloaded);
        return any;
    }

    /// <summary>
    /// Draws at random and removes what it draws, so a clip is not repeated within a round. With A
    /// and B in the pool and A's file gone, drawing A drops it and the next pass returns B. An
    /// empty string means that nothing playable was left.
    /// </summary>
    public string getVideoPathForPlay()
    {
        int n = lstRemainingToDisplayVideo.Count;
        for (int i = 0; i < n && lstRemainingToDisplayVideo.Count > 0; i++)
        {
            var v = lstRemainingToDisplayVideo[Engine.Random.Range(0, lstRemainingToDisplayVideo.Count)];
            lstRemainingToDisplayVideo.Remove(v);
            if (File.Exists(VideoFile(v))) { currentActiveVideoDetails = v; return VideoFile(v); }
        }
        return "";
    }

    public void showRewardVideoForWSA()
    {
        currentActiveVideoDetails = null;
        var path = getVideoPathForPlay();
        // Ends the routines of an earlier show; a leftover CloseButtonRoutine could bring up the
        // close button too soon.
        StopAllCoroutines();
        isEscapeEnable = false;
        if (path.Length < 2) { OnAdVideoFailed?.Invoke(Placement); return; }
        EnsurePanel();
        isWatchVideoCompleted = false;
        // Has to be true before Progress starts, as its loop ends as soon as this is false.
        GamePauseEnable = true;
        ui_CancelButton.SetActive(false);
        ui_AskForClose.SetActive(false);
        VideoFillBar.fillAmount = 0;
        thisVideoPlayer.url = path;
        setGameIcon.texture = currentActiveVideoDetails!.gameIconImage;
        setGameName.text = currentActiveVideoDetails.gameName;
        goVideoPlayerMain.SetActive(true);
        goVideoPlayerMain.SetAsLastSibling();
        // Input and sound are switched here and switched back in onWatchVideoAfterCloseButton, so
        // every way of ending a video must go through that method.
        InputController.isLoading = true;
        AudioManager.StopSoundWhenPlayVideo(false);
        thisVideoPlayer.Play();
        StartCoroutine(Progress());
        StartCoroutine(CloseButtonRoutine());
    }

    private IEnumerator Progress()
    {
        while (GamePauseEnable && !isWatchVideoCompleted)
        {
            yield return new WaitForSeconds(0.1f);
            // The length can still be 0 before the player knows it; waiting for the next tick
            // avoids dividing by zero.
            if (thisVideoPlayer.length <= 0) continue;
            VideoFillBar.fillAmount = (float)(thisVideoPlayer.time / thisVideoPlayer.length);
            // The cast cuts off the fraction: at 12.4 of 30 seconds, 17 is shown, and during the
            // last second the text is empty.
            int left = (int)(thisVideoPlayer.length - thisVideoPlayer.time);
            TimerText.text = left > 0 ? ScreenTexts.Text("txtSecondsRemaining").Replace("###", left.ToString()) : "";
        }
    }

    private IEnumerator CloseButtonRoutine()
    {
        yield return new WaitForSeconds(1f);
        ui_CancelButton.SetActive(true);
        isEscapeEnable = true;
    }

    private void OnVideoPlayFinished(VideoPlayer _)
    {
        Log.Info("VIDEO COMPLETED----------");
        VideoFillBar.fillAmount = 1;
        TimerText.text = "";
        isWatchVideoCompleted = true;
        sucessfullyShowVideoCount++;
        // A clip shorter than one second ends before CloseButtonRoutine has shown the button. No
        // event is raised here; that happens when the viewer closes the panel.
        ui_CancelButton.SetActive(true);
    }

    private void OnVideoErrorReceived(VideoPlayer _, string why) => onWatchVideoAfterCloseButton();

    public void onCloseButtonClicked()
    {
        if (isWatchVideoCompleted) { onWatchVideoAfterCloseButton(); return; }
        thisVideoPlayer.Pause();
        ui_AskForClose.SetActive(true);
    }

    public void onKeepWatchButtonClicked()
    {
        ui_AskForClose.SetActive(false);
        thisVideoPlayer.Resume();
    }

    public void onAskCloseButtonClicked()
    {
        ui_AskForClose.SetActive(false);
        onWatchVideoAfterCloseButton();
    }

    public void onDownloadButtonClicked()
    {
        if (currentActiveVideoDetails is { } v && Platform.StoreLinks.IsStoreId(v.windowStoreId))
            Application.OpenURL(Settings.Current.Get("houseVideos", "storePage", StorePage) + v.windowStoreId);
    }

    private void onWatchVideoAfterCloseButton()
    {
        // Handlers run while the panel is still open. Start a following video only after this
        // method has returned, because the lines below would close it again.
        if (isWatchVideoCompleted) OnAdVideoCompleted?.Invoke(Placement);
        else OnAdVideoFailed?.Invoke(Placement);
        goVideoPlayerMain.SetActive(false);
        GamePauseEnable = false;
        thisVideoPlayer.Stop();
        ui_AskForClose.SetActive(false);
        AudioManager.StopSoundWhenPlayVideo(true);
        InputController.isLoading = false;
        isEscapeEnable = false;
    }

    protected override void Update()
    {
        if (!Input.backKeyDown || !isEscapeEnable || !GamePauseEnable) return;
        Log.Info("ON ESCAPE---------");
        // With the question open, the back key means "keep watching"; otherwise it acts as the
        // close button. Two presses in mid-video therefore ask and then resume.
        if (ui_AskForClose.activeSelf) onKeepWatchButtonClicked(); else onCloseButtonClicked();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!GamePauseEnable || isWatchVideoCompleted) return;
        // On return to the app the video stays paused if the question is open, since
        // onCloseButtonClicked paused it and the viewer has yet to answer.
        if (paused) thisVideoPlayer.Pause();
        else if (!ui_AskForClose.activeSelf) thisVideoPlayer.Resume();
    }

    /// <summary>The video panel, made on first use above the window stack.</summary>
    private void EnsurePanel()
    {
        // A living panel is reused, so the player's handlers are attached once per player. If the
        // panel was destroyed, a new one is built.
        if (EngineObject.IsAlive(goVideoPlayerMain)) return;
        var panel = new GameObject("VideoAdsWSA") { Components = { new Image(new Color(0.04f, 0.05f, 0.06f, 1)) } };
        var layer = panel.AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 61;
        if (StackManager.Instance.UICanvas is { } canvas) panel.SetParent(canvas); else World.Current.Add(panel);
        panel.transform.Stretch();
        var video = new GameObject("Video") { Components = { new RawImage() } };
        // The 140 matches the height of videoBottomPanel; change them together.
        video.transform.Stretch(0, 140, 0, 0);
        panel.Children.Add(video);
        thisVideoPlayer = video.AddComponent<VideoPlayer>();
        thisVideoPlayer.target = video.GetComponent<RawImage>();
        thisVideoPlayer.loopPointReached += OnVideoPlayFinished;
        thisVideoPlayer.errorReceived += OnVideoErrorReceived;
        var bottom = UIFactory.Panel("videoBottomPanel", Palette.PrimaryDark, 0);
        bottom.transform.Place(new Vector2(0.5f, 0), new Vector2(640, 140), Vector2.Zero, new Vector2(0.5f, 0));
        var icon = new GameObject("setGameIcon") { Components = { new RawImage() } };
        icon.transform.Place(new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(70, 0), new Vector2(0.5f, 0.5f));
        bottom.Children.Add(icon);
        var name = UIFactory.Label("setGameName", null, 32, Palette.TextLight, bold: true, align: TextAnchor.MiddleLeft, literal: "");
        name.transform.Place(new Vector2(0, 0.5f), new Vector2(260, 50), new Vector2(135, 20), new Vector2(0, 0.5f));
        bottom.Children.Add(name);
        var timer = UIFactory.Label("TimerText", null, 22, Palette.Soft, align: TextAnchor.MiddleLeft, literal: "");
        timer.transform.Place(new Vector2(0, 0.5f), new Vector2(260, 36), new Vector2(135, -24), new Vector2(0, 0.5f));
        bottom.Children.Add(timer);
        var get = UIFactory.Button("btnDownload", "txtAdPlayNow", onDownloadButtonClicked, Palette.Accent, new Vector2(180, 70), 26, Palette.Text);
        get.transform.Place(new Vector2(1, 0.5f), new Vector2(180, 70), new Vector2(-20, 0), new Vector2(1, 0.5f));
        bottom.Children.Add(get);
        var bar = new GameObject("VideoFillBar") { Components = { new Image(Palette.Accent) { type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0 } } };
        bar.transform.Place(new Vector2(0.5f, 1), new Vector2(640, 6), Vector2.Zero, new Vector2(0.5f, 1));
        bottom.Children.Add(bar);
        panel.Children.Add(bottom);
        var close = UIFactory.CloseButton(onCloseButtonClicked);
        close.name = "ui_CancelButton";
        close.transform.Place(new Vector2(1, 1), new Vector2(80, 80), new Vector2(-50, -50), new Vector2(0.5f, 0.5f));
        panel.Children.Add(close);
        var ask = new GameObject("ui_AskForClose") { Components = { new Image(Palette.Dim) } };
        ask.transform.Stretch();
        var card = UIFactory.Panel("Card", Palette.Panel);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 400), Vector2.Zero, new Vector2(0.5f, 0.5f));
        card.Children.Add(UIFactory.Label("txtAsk", "txtAdCloseAsk", 34, Palette.Text, bold: true).At(0, 120, 460, 160));
        card.Children.Add(UIFactory.Button("btnKeepWatching", "txtAdKeepWatching", onKeepWatchButtonClicked, Palette.Positive, new Vector2(380, 84)).At(0, 250, 380, 84));
        card.Children.Add(UIFactory.Button("btnCloseVideo", "txtAdCloseVideo", onAskCloseButtonClicked, Palette.Negative, new Vector2(380, 70), 28).At(0, 340, 380, 70));
        ask.Children.Add(card);
        panel.Children.Add(ask);
        // Assigned only once everything is built, so a failure on the way leaves the check at the
        // top false and the next show builds the panel again.
        goVideoPlayerMain = panel;
        ui_AskForClose = ask;
        ui_CancelButton = close;
        VideoFillBar = bar.GetComponent<Image>()!;
        TimerText = timer.GetComponent<Text>()!;
        setGameName = name.GetComponent<Text>()!;
        setGameIcon = icon.GetComponent<RawImage>()!;
    }

    private static class ScreenTexts
    {
        /// <summary>
        /// Without a LocaleManager, or when its text is null or empty, the id itself is shown.
        /// </summary>
        public static string Text(string id) => LocaleManager.Instance?.GetTextFromID(id) is { Length: > 0 } t ? t : id;
    }
}
