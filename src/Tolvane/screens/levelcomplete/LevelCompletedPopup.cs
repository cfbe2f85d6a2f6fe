/*
 * Runs the screen shown when a level ends, from the coin count to the buttons that lead on. Start
 * launches StartRoutine, which reads the coins from the game screen, lays out the answer row,
 * plays the extra reward if there is one and then starts IntroAnim, which credits the coins.
 * CoinInCurrentLevel is the shared total: rewardCoinAndPower may raise it, so the draw has to come
 * before CreditLevelCoins. OnDisable calls the same credit method, and the CoinsCredited flag
 * keeps the two routes from paying twice. A rewarded video later pays the same amounts once more
 * through AdMobAds_OnAdVideoCompleted.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>
/// The level-complete screen, over the game screen: credits the level's coins (the only place they are credited,
/// once per showing), pays a rewarded level's extra reward, grows the gift bar and hands over to the next level.
/// </summary>
public sealed partial class LevelCompletedPopup : MonoBehaviour
{
    private static LevelCompletedPopup? _instance;
    /// <summary>The live level-complete screen, or null.</summary>
    public static LevelCompletedPopup? Instance
    {
        get
        {
            // The field can still hold a destroyed screen, so it is tested for life before use and
            // looked up again if dead. The second test turns a failed search into null.
            if (!EngineObject.IsAlive(_instance)) _instance = EngineObject.FindObjectOfType<LevelCompletedPopup>();
            return EngineObject.IsAlive(_instance) ? _instance : null;
        }
    }

    public string levelCompleteSound = "level_complete", levelCompleterewardSound = "bar_fill", AllTimeLevelCompleteSound = "", CoinCollectSound = "coin_collect";
    public GameObject withRewardObj, giftReward, gifts_shadows, BarFillParticles, MainContent, feedbackObject, multiPlayerBtn, videoButton;
    public GameObject RewardCoin, AnimTarget, welldone;
    public Image barImage;
    /// <summary>
    /// PayPower picks icons from this array by index (0 swap, 1 hint, 2 delete, 3 life), so
    /// reordering it changes which icon goes with which power.
    /// </summary>
    public string[] power_sprites = { "swap", "hint", "delete", "life" };
    public Text LevelText, coin_text, unlocklevel_text;
    public GameObject NextLevel_New, ContinueNew_dailyChallnge, ClassicBtn, AnswerPanel;
    public PopUpTrasitionAnim? _PopUpTrasitionAnim;
    public List<Text> GiftBar_Value = new();
    public GameObject? btn_claim;
    public string giftSprite = "";
    public float currStarFillPercentage;
    /// <summary>
    /// Holds the last power drawn as name and count joined by an underscore, such as Hint_2, or an
    /// empty text when no power was drawn. The video handler splits it again to pay the power a
    /// second time.
    /// </summary>
    public string RewardPower = "";
    /// <summary>
    /// Read by AnswerRowPosition to lift the answer row by 30, so it must be set before a layout
    /// call for the lift to take effect.
    /// </summary>
    public bool IsOtherModeBannerToShow;
    public GameObject MultiplayerMode, OtherMode;
    public int LevelNo;
    public float PreBarFillValue, starValue;
    public string GiftValue = "1,1,1", giftname = "shadow_green";
    public bool VideoWatched, AdsShowFromNext;

    /// <summary>The level's coins as this screen credits them (the game screen's amount plus a coin reward).</summary>
    public int CoinInCurrentLevel { get; private set; }
    /// <summary>The level's coins were credited.</summary>
    public bool CoinsCredited { get; private set; }
    /// <summary>
    /// Set on the first accepted video completion, so a repeated completion event cannot pay the
    /// coins and power again.
    /// </summary>
    private bool videoDoubled;
    private float remembered_width = 640;
    private GameObject? downloadingPopup;

    private static IMenuProfile Profile => ScreenServices.Profile;
    private static MenuConfig Config => ScreenServices.Config;
    private static MenuHooks Hooks => ScreenServices.Hooks;
    private static StackManager Stack => StackManager.Instance;
    /// <summary>
    /// Asked anew at each use and null when there is no game screen. Callers then fall back to 0
    /// coins, no reward and the laid-out row position.
    /// </summary>
    private static IMenuGameScreen? Game => ScreenServices.Game();

    /// <summary>
    /// Takes the slot without checking for an earlier screen, so the instance that woke last is the
    /// one Instance returns.
    /// </summary>
    protected override void Awake() => _instance = this;

    /// <summary>
    /// The daily heading is chosen from DailyPuzzleLastPlayedMode here, before StartRoutine reaches
    /// DailyChallengeButtons, which moves that stored value on. Read after that step, the first
    /// puzzle of the day would be headed as the second.
    /// </summary>
    protected override void OnEnable()
    {
        videoButton?.SetActive(false);
        // a daily puzzle is headed by its place in the day, not by the classic level
        LevelText.text = Profile.CurrentModeType == LevelType.DAILYCHALLANGE
            ? Hooks.Text(PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue") == "Classic" ? "txt_dailyPuzzle2" : "txt_dailyPuzzle1")
            : Hooks.Text("txt_levelNo").Replace("###", (Constants.CopyForTesting ? Profile.DisplayLastUnlockLevel : Profile.DisplayLastUnlockLevel - 1).ToString());
        // The unlock counter is taken to stand one past the level just finished: a counter of 13
        // gives level 12.
        LevelNo = Profile.DisplayLastUnlockLevel - 1;
        Hooks.EntryInLastLevelTable?.Invoke(LevelNo, Config.TotalZipInServer * 25 + 100, Profile.GetTotalInApps() > 0);
        _PopUpTrasitionAnim = GetComponent<PopUpTrasitionAnim>();
        // These three subscriptions are undone in OnDisable. One left behind would keep calling a
        // closed screen, and enabling it again would run its handler twice for one event.
        ScreenServices.Ads.OnAdVideoCompleted += AdMobAds_OnAdVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += AdMobAds_OnAdVideoFailed;
        ScreenServices.Content.OnDownloadingDone += DownloadingDone;
    }

    protected override void OnDisable()
    {
        // a close during the intro (the back key) still pays the level, exactly once
        CreditLevelCoins();
        InterstitialDisplay();
        // VideoWatched is set when the video is requested, so a showing in which the player asked
        // for one does not raise the attempt count.
        if (!VideoWatched) ScreenServices.Ads.IncreaseAttemptCount();
        if (Profile.gameType == GameType.MultiplayerMode) Hooks.MultiplayerLeave?.Invoke();
        ScreenServices.Ads.OnAdVideoCompleted -= AdMobAds_OnAdVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed -= AdMobAds_OnAdVideoFailed;
        ScreenServices.Content.OnDownloadingDone -= DownloadingDone;
    }

    protected override void Start() => StartCoroutine(StartRoutine(), "StartRoutine");

    // ---- the entry sequence ----

    private IEnumerator StartRoutine()
    {
        var game = Game;
        // This copy is what gets credited. Later changes to the game screen's amount do not reach
        // it, which is why rewardCoinAndPower adds a coin reward to both.
        CoinInCurrentLevel = game?.CoinInCurrentLevel ?? 0;
        InputController.Instance.DisableInput(true);
        Invoke(nameof(checkOtherModeBanner), 1f);
        if (Profile.DisplayLastUnlockLevel == Config.Unlock_Expert_Intermediate_Levelno) Hooks.ShowModeUnlockNotification?.Invoke(false);
        if (Profile.DisplayLastUnlockLevel == Config.multiplayer_UnlockAfterLevels) Hooks.ShowModeUnlockNotification?.Invoke(true);
        // Applies when the flag was already set before this point. A banner chosen by
        // checkOtherModeBanner comes a second later and does its own layout through ShowBanner.
        if (IsOtherModeBannerToShow) PositionSetForOtherMode();
        AnswerFillInLevelcomplete();
        if (!Constants.CopyForTesting) Profile.CheckForLevelNumber(ScreenServices.Content.MaxLocalizationLevel);
        // The button is hidden when both the player's flag and the config flag are 0; either one
        // being set keeps it.
        if (PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) == 0 && Config.multiplayer_Unlocked == 0) multiPlayerBtn?.SetActive(false);
        RewardPower = "";
        FillGiftValue();
        remembered_width = 640;
        yield return null;

        MainContent.transform.sizeDelta = new Vector2(remembered_width, 0);
        var mode = Profile.CurrentModeType;
        bool rewarded = (game?.IsRewardAvailableInCurrentLevel ?? false) || (game?.IsCallFromRescue ?? false);
        // the content waits off screen on the right: every path slides it in
        Tween.MoveX(MainContent, 0, 0.5f);
        // In normal mode the reward sequence plays for a HARD level and not for other
        // difficulties; in the other modes any rewarded level gets it. A rescue counts as rewarded
        // here, but rewardCoinAndPower still draws nothing unless IsGiftCollectedExpertMode is
        // set.
        if (rewarded && (mode != LevelType.NORMAl || Profile.CurrentLevelDifficulty == LevelDifficulty.HARD))
        {
            // Shows the amount before the reward. The draw follows 2.7 seconds later (0.4 + 2.3)
            // and rewrites the label if coins come out.
            coin_text.text = CoinInCurrentLevel.ToString();
            Hooks.PlaySound?.Invoke(levelCompleteSound, 0);
            var rewardParent = withRewardObj.Find("RewardParent")!;
            rewardParent.SetActive(true);
            rewardParent.transform.localScale = Vector3.One;
            yield return new WaitForSeconds(0.4f);
            RewardCoin.Find("coin/image_coins_force_field")?.SetActive(true);
            yield return new WaitForSeconds(2.3f);
            rewardCoinAndPower();
        }
        else
        {
            yield return new WaitForSeconds(0.1f);
            coin_text.text = CoinInCurrentLevel.ToString();
        }

        DailyChallengeButtons();
        InputController.Instance.DisableInputForDelay(1.2f);
        // IntroAnim runs on its own, so the coins are credited even while another window covers
        // this one. The loop below holds back the gift bar, the review request and the logging
        // until this popup is on top of the stack.
        StartCoroutine(IntroAnim(), "IntroAnim");
        while (!Stack.PeekScreenName().Contains("LevelCompletedPopup")) yield return null;

        if (mode != LevelType.DAILYCHALLANGE) Invoke(nameof(GiftBarFillMethod), 0.1f);
        if (ScreenServices.Review.IsFirstReviewAvailable(LevelNo) || ScreenServices.Review.IsSecondRateUsFlow(LevelNo))
            StartCoroutine(LaunchNativeRate(0.5f), "LaunchNativeRate");
        LogCompletion();
        // The counterpart of the test in IntroAnim: with an expert gift the coin flight is skipped
        // there and played here 3 seconds later, so one showing does not play it from both places.
        if (game?.IsGiftCollectedExpertMode ?? false)
        {
            yield return new WaitForSeconds(3f);
            StartCoroutine(CoinCollectingAnimation(RewardCoin.Find("coin")!, AnimTarget), "CoinCollectingAnimation");
        }
        LogChapterAndLevelUp();
    }

    /// <summary>
    /// Steps the stored daily state on by one and shows the matching button. Stored "Continue"
    /// shows the continue button and becomes "Classic"; on the next daily completion "Classic"
    /// shows the classic button and becomes "Complete". "Complete" matches no case, so the ordinary
    /// next button stays. Other modes return before the state is touched.
    /// </summary>
    private void DailyChallengeButtons()
    {
        if (Profile.CurrentModeType != LevelType.DAILYCHALLANGE) return;
        switch (PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue"))
        {
            case "Continue":
                NextLevel_New.SetActive(false);
                ContinueNew_dailyChallnge.SetActive(true);
                // The replacement button takes the place of the next button, which
                // AnswerFillInLevelcomplete may already have moved with the answer row.
                ContinueNew_dailyChallnge.transform.anchoredPosition = NextLevel_New.transform.anchoredPosition;
                PlayerPrefs.SetString("DailyPuzzleLastPlayedMode", "Classic");
                break;
            case "Classic":
                NextLevel_New.SetActive(false);
                withRewardObj.Find("nextLevel")?.SetActive(false);
                ClassicBtn.SetActive(true);
                ClassicBtn.transform.anchoredPosition = NextLevel_New.transform.anchoredPosition;
                PlayerPrefs.SetString("DailyPuzzleLastPlayedMode", "Complete");
                break;
        }
    }

    /// <summary>Pops the elements in, then credits the level's coins.</summary>
    private IEnumerator IntroAnim()
    {
        yield return new WaitForSeconds(0.3f);
        yield return new WaitForSeconds(0.7f);
        // The loop waits between children, so it walks a copy of the list: a child added or
        // removed during a wait would otherwise break the enumeration.
        foreach (var child in withRewardObj.Children.ToList())
        {
            // Elements already at full size are left alone, such as the reward block that
            // StartRoutine set to scale 1. Each element that does pop in delays the crediting
            // below by another 0.2 seconds.
            if (!child.activeSelf || child.transform.localScale.X == 1) continue;
            Tween.Scale(child, Vector3.One, 0.3f).SetEase(Ease.OutBack);
            yield return new WaitForSeconds(0.2f);
        }
        foreach (var go in new[] { NextLevel_New, ContinueNew_dailyChallnge, feedbackObject })
            if (go.activeSelf) Tween.Scale(go, Vector3.One, 0.3f).SetEase(Ease.OutBack);
        // The flight is skipped for 0 coins. Crediting below does not depend on it and also runs
        // for 0, because the completed level still has to be counted.
        if (CoinInCurrentLevel != 0 && !(Game?.IsGiftCollectedExpertMode ?? false))
            StartCoroutine(CoinCollectingAnimation(RewardCoin.Find("coin")!, AnimTarget), "CoinCollectingAnimation");
        CreditLevelCoins();
        InputController.Instance.DisableInputForDelay(0.5f);
    }

    /// <summary>Credits the level's coins unless this showing already did.</summary>
    private void CreditLevelCoins()
    {
        if (CoinsCredited) return;
        // Raised before the payment call, so a call that comes back here while the payment is
        // under way finds the flag set and returns.
        CoinsCredited = true;
        // the held coins go with the forgetting of their hold, in one write
        Profile.PayLevelCoins(CoinInCurrentLevel);
        RateUs_Manage.CountLevelComplete();
    }

    // ---- the extra reward ----

    /// <summary>Draws one option of the reward list and pays it; coins join the level's coins.</summary>
    public void rewardCoinAndPower()
    {
        // Without a collected expert gift nothing is drawn, and RewardPower keeps the empty text
        // that StartRoutine gave it.
        if (!(Game?.IsGiftCollectedExpertMode ?? false)) return;
        bool coins = false, powers = false;
        var powerText = RewardCoin.Find("power/Text")?.GetComponent<Text>();
        // the reward's powers and its coins (held with the level's) reach the player record in one write
        using var payment = Profile.BeginPayment(null);
        foreach (var (name, count) in LevelCompleteReward.Draw(Config.LevelComplete_Reward_Coin_Power, n => Engine.Random.Range(0, n)))
        {
            if (powerText != null) powerText.text = count.ToString();
            if (name == "Coin")
            {
                // A coin reward goes to three places: this screen's total, the game screen's
                // amount and the profile's hold. It is not credited here; CreditLevelCoins pays
                // the raised total later. With 20 level coins and a reward of 50, the label shows
                // 70 and 70 is paid.
                CoinInCurrentLevel += count;
                if (Game is { } g) g.CoinInCurrentLevel += count;
                Profile.HoldLevelBonus(count);
                coin_text.text = CoinInCurrentLevel.ToString();
                coins = true;
                continue;
            }
            RewardPower = name + "_" + count;
            PayPower(name, count);
            powers = true;
        }
        var anim = RewardCoin.GetComponent<Animator>();
        // The trigger depends on what was drawn, and an empty draw fires none. The video button is
        // moved just for the combined case.
        if (coins && powers)
        {
            anim?.SetTrigger("CoinAndPower");
            videoButton.transform.anchoredPosition = new Vector2(212, -89);
        }
        else if (coins) anim?.SetTrigger("Coin");
        else if (powers) anim?.SetTrigger("Power");
    }

    /// <summary>
    /// Called once when the reward is drawn and again with the same count after a finished video.
    /// Names are matched exactly, including case, and an unknown name pays nothing and shows no
    /// icon. Energy is handed to the life hook, while the other powers go to the profile.
    /// </summary>
    private void PayPower(string name, int count)
    {
        var icon = RewardCoin.Find("power/PowerObject");
        switch (name)
        {
            case "Delete": Profile.SetTotalDeletePowerCount(count); ScreenStyle.ShowIcon(icon, power_sprites[2]); break;
            case "Swap": Profile.SetTotalSwapPowerCount(count); ScreenStyle.ShowIcon(icon, power_sprites[0]); break;
            case "Hint": Profile.SetTotalHint(count); ScreenStyle.ShowIcon(icon, power_sprites[1]); break;
            case "Energy": Hooks.OnLifeRefilled?.Invoke(count); ScreenStyle.ShowIcon(icon, power_sprites[3]); break;
        }
    }

    // ---- coin flight, banners, answer row ----

    /// <summary>Nine coins fly from the origin to the target; decoration only.</summary>
    public IEnumerator CoinCollectingAnimation(GameObject origin, GameObject target_ImgCoin)
    {
        // There is no yield in this method, so the sound plays at the moment of the call and the
        // flight's own enumerator is handed to StartCoroutine.
        Hooks.PlaySound?.Invoke(CoinCollectSound, 0);
        return ScreenStyle.CoinFlight(gameObject, origin, target_ImgCoin);
    }

    private void checkOtherModeBanner()
    {
        // Being offline stops the banner only while a spot ad is available; offline without one,
        // the checks below still decide.
        if (!Profile.isInternetAvailable() && ScreenServices.Ads.IsSpotAdAvailable) return;
        if (Profile.CurrentModeType == LevelType.DAILYCHALLANGE) return;
        int completed = Profile.LastUnlockLevel - 1;
        if (!ModeBannerSchedule.Qualifies(Config.banner_for_mode_in_levelcomplete, completed)) return;
        bool mpUnlocked = PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) == 1;
        bool otherOpen = Profile.LastUnlockLevel > Config.Unlock_Expert_Intermediate_Levelno;
        // BannerForMode alternates between 0 and 1 at each qualifying showing, even if no banner
        // appears. With both modes open, the turn at 0 shows OtherMode and the turn at 1 shows
        // MultiplayerMode. With just one of them open, the turn at 0 shows nothing and the turn at
        // 1 shows the open one.
        if (PlayerPrefs.GetInt("BannerForMode", 0) == 0)
        {
            PlayerPrefs.SetInt("BannerForMode", 1);
            if (mpUnlocked && otherOpen) ShowBanner(OtherMode);
        }
        else
        {
            if (mpUnlocked) ShowBanner(MultiplayerMode);
            else if (otherOpen) ShowBanner(OtherMode);
            PlayerPrefs.SetInt("BannerForMode", 0);
        }
    }

    private void ShowBanner(GameObject banner)
    {
        // Must come before the layout call below, since AnswerRowPosition adds the 30 only when
        // this flag is set.
        IsOtherModeBannerToShow = true;
        banner.SetActive(true);
        // the banner takes the room under the next button: the row and the button move up to make it
        PositionSetForOtherMode();
        ScreenServices.Ads.HideBannerAndHouseAd();
    }

    /// <summary>The layout while a mode banner shows: the answer row 30 higher, the next buttons with it.</summary>
    public void PositionSetForOtherMode()
    {
        // Worked out from the game row and not from the panel's present position, so repeated
        // calls do not add up: a game row at -100 gives -70 however many times this runs.
        float y = AnswerRowPosition().Y;
        AnswerPanel.transform.anchoredPosition = new Vector2(AnswerPanel.transform.anchoredPosition.X, y);
        PlaceNextButtons(y);
    }

    /// <summary>The game row's place (30 higher while a banner shows), or the laid-out place without a game screen.</summary>
    private Vector2 AnswerRowPosition()
    {
        var row = Game?.AnswerRow;
        var p = row != null ? row.transform.anchoredPosition : new Vector2(0, AnswerRowY);
        // The with expression changes a copy, so the game screen's own row stays where it is.
        return IsOtherModeBannerToShow ? p with { Y = p.Y + 30 } : p;
    }

    /// <summary>
    /// Moves all three buttons, shown or not, so whichever one DailyChallengeButtons activates is
    /// already in place. They sit 120 below the answer row: a row at -70 puts them at -190.
    /// </summary>
    private void PlaceNextButtons(float answerY)
    {
        foreach (var b in new[] { NextLevel_New, ContinueNew_dailyChallnge, ClassicBtn })
            b.transform.anchoredPosition = new Vector2(0, answerY - 120);
        PlaceCoinRow(answerY);
    }

    /// <summary>
    /// The level's coins keep a gap above the answer row wherever the row lands (it takes the game row's place,
    /// higher on some window shapes), and the reward above them keeps clear of the coins.
    /// </summary>
    private void PlaceCoinRow(float answerY)
    {
        if (withRewardObj?.Find("CoinRow") is not { } coins) return;
        var grid = AnswerPanel.GetComponent<GridLayoutGroup>();
        // Half the row's height is added to its centre to find its top edge. A row at -100 with
        // cells 70 high and padding of 5 above and below is 80 high, so its top is at -60. Without
        // a grid, a height of 80 is assumed.
        float rowTop = answerY + (grid != null ? grid.cellSize.Y + grid.padding.top + grid.padding.bottom : 80) / 2;
        // Leaves 20 between the row's top and the coins' lower edge, but does not let the coins
        // sink below CoinRowY. With the row's top at -60 and coins 40 high, they need at least
        // -20.
        float y = MathF.Max(CoinRowY, rowTop + 20 + coins.transform.rect.height / 2);
        coins.transform.anchoredPosition = new Vector2(coins.transform.anchoredPosition.X, y);
        if (withRewardObj.Find("RewardParent") is { } reward)
        {
            // The same stacking one step up, with a gap of 10: coins centred at -20 and 40 high
            // under a reward 200 high put the reward's centre at 110 or above, and not below
            // RewardY.
            float clear = y + coins.transform.rect.height / 2 + 10 + reward.transform.rect.height / 2;
            reward.transform.anchoredPosition = new Vector2(reward.transform.anchoredPosition.X, MathF.Max(RewardY, clear));
        }
    }

    /// <summary>Copies the solved answer into the answer row, in the game row's place and cell size.</summary>
    public void AnswerFillInLevelcomplete()
    {
        var game = Game;
        if (game == null) return;
        // The child named Dummy must exist for the row to be filled, and it survives the clean-up
        // below. Without it, or without a game screen, the method returns and the buttons keep
        // their place too.
        var dummy = AnswerPanel.Find("Dummy");
        if (dummy == null) return;
        var grid = AnswerPanel.GetComponent<GridLayoutGroup>()!;
        if (game.AnswerRow is { } row)
        {
            AnswerPanel.transform.anchoredPosition = AnswerRowPosition();
            AnswerPanel.transform.sizeDelta = row.transform.sizeDelta;
            if (row.GetComponent<GridLayoutGroup>() is { } rowGrid)
            {
                grid.cellSize = rowGrid.cellSize;
                grid.spacing = rowGrid.spacing;
                grid.padding = rowGrid.padding;   // the theme's board padding
            }
        }
        // Runs after the grid values are copied, because PlaceCoinRow measures the row from this
        // grid's cell height and padding.
        PlaceNextButtons(AnswerPanel.transform.anchoredPosition.Y);
        // Clears the cells of an earlier fill, so calling the method again does not append the
        // answer twice. The list is copied first because destroying children can change the
        // collection being walked.
        foreach (var old in AnswerPanel.Children.Where(c => c.name != "Dummy").ToList()) EngineObject.Destroy(old);
        foreach (var letter in game.CurrentLevelAnswer)
        {
            var cell = AnswerCell(letter.ToString());
            AnswerPanel.Children.Add(cell);
        }
    }

    // ---- doubling by video ----

    public void onDoubleRewardBtnPressed() => ButtonGuard.Press(this, nameof(onDoubleRewardBtn));

    /// <summary>
    /// Tried in order: offline opens the connection popup, an available ad is shown, and otherwise
    /// the player is told that no video is ready.
    /// </summary>
    private void onDoubleRewardBtn()
    {
        if (!Profile.isInternetAvailable()) { Stack.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        if (ScreenServices.Ads.IsAdAvailable())
        {
            // Set before the ad starts, because the completion handler ignores a video while this
            // is false, even if the event arrives during the call.
            VideoWatched = true;
            ScreenServices.Ads.ShowRewardedAd(AdPlacement.LevelCompletedPopup);
            return;
        }
        Stack.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    /// <summary>A finished video of this screen's own request doubles the level's coins and the reward's power, once.</summary>
    private void AdMobAds_OnAdVideoCompleted(int placement)
    {
        if (placement != AdPlacement.LevelCompletedPopup || !VideoWatched || videoDoubled) return;
        videoDoubled = true;
        Hooks.Analytics?.Invoke("watchvideo_other_location", new[] { "location", "levelcomplete_2x" });
        // The label shows double, but just one more share is paid below, since the first is
        // credited by CreditLevelCoins. For 40 coins the label reads 80 and this handler adds 40.
        coin_text.text = (2 * CoinInCurrentLevel).ToString();
        // the doubled coins and the doubled power in one write
        using var payment = Profile.BeginPayment(null);
        Profile.UpdateTotalCoin(CoinInCurrentLevel, CoinType.freeCoins);
        var thanks = Stack.SpawnUIScreen("ThanksForWatchingPopup", false, true);
        thanks?.GetComponent<IThanksForWatching>()?.Show(CoinInCurrentLevel, fromLevelComplete: true);
        if (thanks?.GetComponent<Canvas>() is { } c) { c.overrideSorting = true; c.sortingOrder = 4; }
        videoButton.SetActive(false);
        // Matches only text with exactly one underscore and a whole number after it, so an empty
        // RewardPower pays no power. For Hint_2, PayPower gets 2 again and the label shows 4.
        if (RewardPower.Split('_') is [var name, var countText] && int.TryParse(countText, out var count))
        {
            PayPower(name, count);
            if (RewardCoin.Find("power/Text")?.GetComponent<Text>() is { } t) t.text = (2 * count).ToString();
        }
    }

    private void AdMobAds_OnAdVideoFailed(int placement) { }
}

/// <summary>Small fluent helper for optional layout parts.</summary>
internal static class LetExtension
{
    /// <summary>
    /// Written as part?.Let(...), the action is skipped when the part is null; called with a plain
    /// dot it runs and receives the null.
    /// </summary>
    public static void Let<T>(this T value, Action<T> act) => act(value);
}
