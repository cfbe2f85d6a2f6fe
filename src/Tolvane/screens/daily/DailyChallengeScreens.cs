/*
 * Runs the daily challenge: a screen with two puzzles, a popup that counts down once both are
 * done, and a popup that leads into the screen. The stored mode decides which buttons
 * DailyChallenge shows: "Continue" offers the first puzzle, "Classic" the second, and other values
 * leave only the lock. Playing the first puzzle, paying coins and finishing a video all end in
 * StartGame, which runs once per screen. A timer ticks each second, lets the profile move the
 * period on and reloads the screen when the time is up.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// "DailyChallenge": the two puzzles of the 24-hour period with their previews and rewards, the first free, the
/// second for coins or a video, and the countdown to the period's end.
/// </summary>
public sealed class DailyChallenge : MonoBehaviour
{
    public GameObject? FirstRewardText, SecondRewardText, txt_24HoutTimer, FirstRewardImg, SecondRewardImg;
    public GameObject? Play_btn, lock_btn, video_btn, tick_btn, coin_btn, Play2_btn;
    /// <summary>
    /// The price of the second puzzle. It is replaced by the number on the button's label at each
    /// press and kept when the label holds none.
    /// </summary>
    public int coinvalue = 10;
    /// <summary>The list indexes the two previews show.</summary>
    public int[] PreviewIndexes = { -1, -1 };
    /// <summary>
    /// videoAsked marks a video requested from this screen, and videoDone that its reward was
    /// taken, which is not undone, so one screen accepts one video. starting is set once a game
    /// start is under way, and priceWarned limits the price warning to one.
    /// </summary>
    private bool videoAsked, videoDone, starting, priceWarned;
    /// <summary>
    /// The result screen under this one, or null when the challenge was not opened from a daily
    /// result. OnDisable uses it to close that screen too.
    /// </summary>
    private GameObject? resultBelow;
    /// <summary>
    /// The screen owns these textures: LoadData releases one before replacing it, and OnDestroy
    /// releases what is left.
    /// </summary>
    private readonly Texture2D?[] previews = new Texture2D?[2];

    private static IMenuProfile Profile => ScreenServices.Profile;
    private static IDailyPuzzles? Daily => ResultServices.Daily;
    /// <summary>
    /// Nothing stored counts as "Continue", so a new player is offered the first puzzle.
    /// </summary>
    private static string Mode => PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue");

    protected override void OnEnable()
    {
        // opened by a daily result screen's Continue: closing this screen closes that result too
        resultBelow = Profile.CurrentModeType == LevelType.DAILYCHALLANGE ? LevelCompletedPopup.Instance?.gameObject : null;
        // Paired with the removal in OnDisable. A handler left behind would let a screen that is
        // no longer shown react to a video's end.
        ScreenServices.Ads.OnAdVideoCompleted += OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += OnVideoFailed;
        LoadData();
        // Two levels up from the label is the whole timer panel, so label, background and panel
        // disappear together unless the mode is "Complete".
        txt_24HoutTimer?.parent?.parent?.SetActive(PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "") == "Complete");
        CancelInvoke(nameof(DP24HoursTimer));
        // The first tick comes at once, so the label does not show its built-in text for a second.
        InvokeRepeating(nameof(DP24HoursTimer), 0f, 1f);
    }

    protected override void OnDisable()
    {
        ScreenServices.Ads.OnAdVideoCompleted -= OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed -= OnVideoFailed;
        CancelInvoke(nameof(DP24HoursTimer));
        // When a game is starting, StartGame deals with the screens itself, so the result is
        // closed only if the player simply leaves.
        if (!starting && resultBelow is { } result)
        {
            // the result was seen and its coins paid: the player goes home, as its own back button takes them
            resultBelow = null;
            // Put off until after the current disable step. The stack may have changed by then, so
            // the result is closed only if it still exists and is on top.
            World.Current.Post(() =>
            {
                if (EngineObject.IsAlive(result) && ReferenceEquals(Say.Stack.PeekScreen(), result)) Say.Stack.OnBackButtonPressed(true);
            });
        }
    }

    protected override void OnDestroy()
    {
        foreach (var t in previews) t?.Release();
    }

    public void LoadData()
    {
        // Everything is switched off first, so the cases below only switch on. This lets the
        // method run again on an open screen when the period changes.
        foreach (var b in new[] { tick_btn, video_btn, coin_btn, Play2_btn, Play_btn, lock_btn }) b?.SetActive(false);
        var c = ResultServices.Config;
        Say.Set(FirstRewardText, Say.F("txtGetCoins", DailyChallengeRules.RewardSum(c.DailyChallange_First_Reward)));
        Say.Set(SecondRewardText, Say.F("txtGetCoins", DailyChallengeRules.RewardSum(c.DailyChallange_Second_Reward)));
        // The "Classic" case hides these two, so they are shown again here in case an earlier load
        // hid them.
        FirstRewardText?.parent?.SetActive(true);
        FirstRewardImg?.Find("questionmark")?.SetActive(true);
        string mode = Mode;
        switch (mode)
        {
            case "Continue":
                Play_btn?.SetActive(true);
                lock_btn?.SetActive(true);
                break;
            case "Classic":
                // The first puzzle is done: tick instead of play, and its reward and question mark
                // go away. The second is offered with a play button if it is paid for or a
                // connection is there for a video, otherwise for coins.
                tick_btn?.SetActive(true);
                FirstRewardText?.parent?.SetActive(false);
                FirstRewardImg?.Find("questionmark")?.SetActive(false);
                if (PlayerPrefs.GetInt("CoinUsed", 0) == 1 || Profile.isInternetAvailable()) Play2_btn?.SetActive(true);
                else coin_btn?.SetActive(true);
                break;
            // Covers "Complete" and values not known here: the second card is locked and the first
            // has no button.
            default:
                lock_btn?.SetActive(true);
                break;
        }
        var daily = Daily;
        // Without a puzzle source the buttons and reward texts are still right; only the previews
        // stay as they are.
        if (daily == null) return;
        var rows = daily.Rows;
        int size = rows.Count;
        // The stored pointer follows the completed count as long as that lies within the list.
        // With 30 puzzles, 7 is stored and 31 is not.
        if (daily.DailyChallangeCompleted <= size) PlayerPrefs.SetInt("DailyChallangeLastUnlock", daily.DailyChallangeCompleted);
        // Starts over at 1 when a new round finds the stored pointer beyond the list, for example
        // 31 with 30 puzzles.
        if (mode == "Continue" && PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1) > size) PlayerPrefs.SetInt("DailyChallangeLastUnlock", 1);
        int pointer = PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1);
        bool english = ScreenServices.Hooks.LanguageCode() == "EN";
        int previous = -1;
        // Pass 0 fills the first card and pass 1 the second. An empty list skips the loop, as
        // there would be no row to read.
        for (int pass = 0; pass < 2 && size > 0; pass++)
        {
            // The second pass is given the first one's index, and -1 stands for no earlier pick.
            int index = DailyChallengeRules.PreviewIndex(english, mode, pointer, pass, previous, size, daily.CheckForDailyRewardLevelSkip);
            previous = index;
            PreviewIndexes[pass] = index;
            var row = rows[index];
            var pattern = pass == 0 ? c.LevelDifficulty_Pattern_First_DailyChallange : c.LevelDifficulty_Pattern_Second_DailyChallange;
            var id = DailyChallengeRules.PictureId(row.PrimaryImages, row.Pictures, pattern);
            // An empty picture id is not loaded. A missing texture leaves the card and the earlier
            // preview untouched, though the index has already been recorded.
            var texture = id.Length == 0 ? null : daily.LoadPreview(index, id);
            if (texture == null) continue;
            previews[pass]?.Release();
            previews[pass] = texture;
            texture.name = id;
            // The true argument includes inactive objects in the search, so the picture is found
            // even while its card is hidden.
            if ((pass == 0 ? FirstRewardImg : SecondRewardImg)?.GetComponentInChildren<RawImage>(true) is { } raw)
            {
                raw.texture = texture;
                // The picture area is built with a sand colour as placeholder; white shows the
                // texture without a tint.
                raw.color = Color.white;
            }
        }
    }

    /// <summary>One second of the period countdown; the period itself moves on here too.</summary>
    public void DP24HoursTimer()
    {
        // Called before the remaining time is read, so a period that has just moved on is already
        // counted down from its new start.
        Profile.Daily_Puzzle_timer();
        // Rounded down to whole seconds, so 0.4 seconds left counts as finished. Without a puzzle
        // source the system's UTC time is used.
        double left = Math.Floor(DailyChallengeRules.Remaining(Daily?.PeriodStart, Daily?.Now ?? DateTime.UtcNow));
        Say.Set(txt_24HoutTimer, DailyChallengeRules.Clock(left));
        if (left > 0) return;
        // Each tick at zero cancels the waiting reload and sets it two seconds ahead again. Ticks
        // come every second, so the reload runs only after the countdown is positive again: zero
        // at ticks 10 and 11 and time left at 12 means a reload around 13.
        CancelInvoke(nameof(LoadData));
        Invoke(nameof(LoadData), 2f);
    }

    // ---- buttons ----

    public void onPlayBtnPressed() => ButtonGuard.Press(this, nameof(onPlayBtn), closeSound: true);
    private void onPlayBtn() => StartCoroutine(StartGame(0.3f), "StartGame");

    /// <summary>The second puzzle's offer: straight in when paid for in this period, else by a video.</summary>
    public void OnPlay2ButtonPressed()
    {
        // CoinUsed at 1 means the coins were already paid, so the puzzle starts without a video.
        if (PlayerPrefs.GetInt("CoinUsed", 0) == 1) onPlayBtnPressed();
        else OnWatchVideoBtnPressed();
    }

    public void OnInfoButtonPressed() => ButtonGuard.Press(this, nameof(OnInfoBttn), closeSound: true);
    private void OnInfoBttn() => Say.Stack.SpawnUIScreen("DailyChallengeEnable", false, true);

    public void OnWatchVideoBtnPressed() => ButtonGuard.Press(this, nameof(OnVideoButton), 2f);
    private void OnVideoButton()
    {
        // No connection and no available video each show their own message, and both then replace
        // the video offer with the one for coins.
        if (!Profile.isInternetAvailable()) { Say.Offline(); videoBtnFade(); }
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            // Set before the video is shown, so a completion that arrives during the call is still
            // recognised as asked for.
            videoAsked = true;
            ScreenServices.Ads.ShowRewardedAd(ResultPlacements.Other);
        }
        else { Say.NoVideo(); videoBtnFade(); }
    }

    private void OnVideoCompleted(int placement)
    {
        // placement 1 also serves the lives refill: only the video asked for here, once
        if (placement != ResultPlacements.Other || !videoAsked || videoDone) return;
        videoDone = true;
        // Two seconds without input cover the 0.2 before the handler below and the 0.3 that
        // StartGame waits.
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(OnVideoAdCompleted), 0.2f);
    }

    private void OnVideoAdCompleted()
    {
        StartCoroutine(StartGame(0.3f), "StartGame");
        Say.VideoLocation("daily_challange_unlock");
    }

    private void OnVideoFailed(int placement)
    {
        // A failure of another placement leaves a video asked for here still expected.
        if (placement == ResultPlacements.Other) videoAsked = false;
        videoBtnFade();
    }

    private void videoBtnFade()
    {
        // Someone who has paid gets the play button back; others get the coin price. The video and
        // lock buttons make room for it.
        if (PlayerPrefs.GetInt("CoinUsed", 0) == 1) Play2_btn?.SetActive(true);
        else coin_btn?.SetActive(true);
        video_btn?.SetActive(false);
        lock_btn?.SetActive(false);
    }

    /// <summary>The coin unlock; the price is the number on the label (a label that is not a price keeps the last one).</summary>
    public void CoinButtonPressed(GameObject? label)
    {
        // A missing label, or one without text, is passed on as null, and the current price then
        // stays.
        var text = label == null ? null : PopupFrame.TextOf(label)?.text;
        int price = DailyChallengeRules.Price(text, coinvalue);
        // Logs a price that was kept because the label could not be read, and only once: the last
        // condition sets the flag as it is tested. With 10 stored, "abc" warns, while "10" and
        // "25" do not.
        if (price == coinvalue && text != price.ToString() && !priceWarned && (priceWarned = true)) Log.Warn($"DailyChallenge : price label \"{text}\" is not a price; {coinvalue} coins kept");
        coinvalue = price;
        ButtonGuard.Press(this, nameof(OnCoinButton), 2f);
    }

    private void OnCoinButton()
    {
        // Too few coins opens the coin shop and ends here, with nothing taken and nothing marked
        // as paid.
        if (Profile.GetTotalCoin() < coinvalue)
        {
            Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);
            return;
        }
        // The coins are taken and the payment is stored before the game starts, so a player who
        // comes back to this screen finds the second puzzle paid for.
        Profile.UpdateTotalCoin(-coinvalue, CoinType.spentCoins);
        PlayerPrefs.SetInt("CoinUsed", 1);
        StartCoroutine(StartGame(0.3f), "StartGame");
    }

    public void onCloseBtnPressed() => ButtonGuard.Close(this);

    /// <summary>The one way into a daily puzzle: from the menu a new game screen, from a result screen the same one again.</summary>
    public IEnumerator StartGame(float delay)
    {
        // The play button, the coins and a finished video can each get here, and a second start
        // ends at once. OnDisable reads the same flag to leave the result screen to this method.
        if (starting) yield break;
        starting = true;
        yield return new WaitForSeconds(delay);
        // Game type and level type are set before either way into the puzzle, so that the new or
        // restarted game already finds the daily mode.
        Profile.gameType = GameType.NormalMode;
        Profile.CurrentModeType = LevelType.DAILYCHALLANGE;
        Daily?.CheckForLevelNumberDailyChallange(Daily.LocalizationCount);
        var stack = Say.Stack;
        Say.Remove(gameObject);
        var game = ResultServices.Game();
        // Without a running game a new game screen is opened. Otherwise the existing one is used
        // again: its completed flag is cleared before the retry, since it still stands from the
        // last puzzle.
        if (game == null)
        {
            stack.OnBackButtonPressed(true);
            stack.SpawnUIScreen("Gameplay", false, true);
        }
        else
        {
            game.isLevelCompleted = false;
            stack.OnBackButtonPressed(true);
            game.LevelRetry(0);
        }
    }

    public static GameObject Build()
    {
        // The close handler is handed over before the component exists, so it reads this variable
        // when pressed.
        DailyChallenge? self = null;
        var (root, p, main) = PopupFrame.Build<DailyChallenge>("DailyChallenge", new Vector2(600, 900), "txt_dailyChallengeTitle", () => self!.onCloseBtnPressed());
        self = p;
        main.Children.Add(RoundButton("btnInfo", "info", Sage, new Vector2(0, 1), 60, p.OnInfoButtonPressed, new Vector2(50, -50)));
        // the title keeps clear of the info and close buttons in the corners, smaller when it is long
        if (main.Find("Title") is { } title)
        {
            // 350 of the 600 wide frame, which leaves 125 free on each side for the corner
            // buttons.
            title.transform.sizeDelta = new Vector2(600 - 250, title.transform.sizeDelta.Y);
            if (title.GetComponent<Text>() is { } words)
            {
                // The normal size is the upper limit, so a title only shrinks, down to 22 at the
                // least.
                words.resizeTextForBestFit = true;
                words.resizeTextMinSize = 22;
                words.resizeTextMaxSize = words.fontSize;
            }
        }
        var panel = new GameObject("timerPanel");
        panel.transform.Place(new Vector2(0.5f, 1), new Vector2(420, 70), new Vector2(0, -135));
        var timerBg = Panel("timerBg", Paper, PopupFrame.Centre, new Vector2(420, 64), Vector2.Zero, 32);
        var timer = Label("txt_24HoutTimer", null, "24:00:00", 34, Ink, bold: true, anchor: PopupFrame.Centre, box: new Vector2(380, 56));
        timerBg.Children.Add(timer);
        panel.Children.Add(timerBg);
        main.Children.Add(panel);

        // Makes one card. At 250 wide and x -135 and 135 the two leave a gap of 20. LoadData finds
        // the picture as the card's RawImage, so a second RawImage in a card could be picked in
        // its place.
        GameObject Puzzle(string name, string caption, float x)
        {
            var card = Panel(name, Paper, PopupFrame.Centre, new Vector2(250, 400), new Vector2(x, 40), 28);
            card.Children.Add(Label("caption", caption, "", 28, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(230, 50), position: new Vector2(0, -35)));
            var img = new GameObject("Picture") { Components = { new RawImage { color = Sand } } };
            img.transform.Place(PopupFrame.Centre, new Vector2(210, 210), new Vector2(0, 20));
            card.Children.Add(img);
            return card;
        }
        var first = Puzzle("FirstRewardImg", "txt_dailyPuzzle1", -135);
        var question = new GameObject("questionmark") { Components = { new Image(Teal) { shape = ShapeKind.Circle } } };
        // A child of the first card and found by its name, so that LoadData can hide it once that
        // puzzle is done.
        question.transform.Place(new Vector2(1, 1), new Vector2(56, 56), new Vector2(-10, -212));
        question.Children.Add(Label("mark", null, "?", 34, Color.white, bold: true));
        first.Children.Add(question);
        var second = Puzzle("SecondRewardImg", "txt_dailyPuzzle2", 135);
        // The label sits inside its background, and LoadData hides the label's parent. Giving the
        // label another parent would change what disappears.
        GameObject Reward(string name)
        {
            var bg = Panel(name + "Bg", Sand, new Vector2(0.5f, 0), new Vector2(210, 54), new Vector2(0, 70), 27);
            bg.Children.Add(Label(name, null, "", 26, Ink, bold: true, anchor: PopupFrame.Centre, box: new Vector2(200, 48)));
            return bg;
        }
        var firstReward = Reward("FirstRewardText");
        first.Children.Add(firstReward);
        var secondReward = Reward("SecondRewardText");
        second.Children.Add(secondReward);
        main.Children.Add(first);
        main.Children.Add(second);

        var play = Button("Play_btn", "txt_play", "", Teal, new Vector2(0.5f, 0), new Vector2(210, 74), p.onPlayBtnPressed, new Vector2(-135, 60), 32);
        var tick = Panel("tick_btn", Sage, new Vector2(0.5f, 0), new Vector2(210, 74), new Vector2(-135, 60), 36);
        tick.Children.Add(GameArt.IconImage("check", Color.white, 0.12f, "Text"));
        var lockBtn = Panel("lock_btn", Ink, new Vector2(0.5f, 0), new Vector2(210, 74), new Vector2(135, 60), 36);
        lockBtn.Children.Add(GameArt.IconImage("lock", Color.white, 0.12f, "Text"));
        var video = Button("video_btn", "txtGetFree", "", Gold, new Vector2(0.5f, 0), new Vector2(210, 74), p.OnWatchVideoBtnPressed, new Vector2(135, 60), 28, Ink);
        var play2 = Button("Play2_btn", "txt_play", "", Gold, new Vector2(0.5f, 0), new Vector2(210, 74), p.OnPlay2ButtonPressed, new Vector2(135, 60), 32, Ink);
        var coin = Panel("coin_btn", Teal, new Vector2(0.5f, 0), new Vector2(210, 74), new Vector2(135, 60), 36);
        coin.Children.Add(Coin("coin", 40, new Vector2(0, 0.5f), new Vector2(45, 0)));
        // The text is also the price: a press reads the number from this label. It matches the
        // starting value of coinvalue, and changing the label changes what is charged.
        var price = Label("Text", null, "10", 32, Color.white, bold: true, anchor: PopupFrame.Centre, box: new Vector2(110, 56), position: new Vector2(20, 0));
        coin.Children.Add(price);
        coin.AddComponent(new Engine.UI.Button { Pressed = () => p.CoinButtonPressed(price) });
        // play and tick share one spot under the first card, and lock, video, play2 and coin one
        // under the second. All start hidden, and LoadData chooses what to show.
        foreach (var b in new[] { play, tick, lockBtn, video, play2, coin }) { b.SetActive(false); main.Children.Add(b); }

        // The reward fields hold the labels, not their backgrounds, because the code writes the
        // text there and reaches the background as the parent.
        p.FirstRewardText = firstReward.Find("FirstRewardText");
        p.SecondRewardText = secondReward.Find("SecondRewardText");
        p.txt_24HoutTimer = timer;
        p.FirstRewardImg = first;
        p.SecondRewardImg = second;
        p.Play_btn = play;
        p.tick_btn = tick;
        p.lock_btn = lockBtn;
        p.video_btn = video;
        p.Play2_btn = play2;
        p.coin_btn = coin;
        return root;
    }
}

/// <summary>"DailyChallengeDisable": both puzzles are done; counts down to the next period and then opens the challenge.</summary>
public sealed class DailyChallengeDisable : MonoBehaviour
{
    public GameObject? txt_24HoutTimer;

    /// <summary>
    /// Ticks from the first moment, which fills the label that Build leaves empty.
    /// </summary>
    protected override void Start() => InvokeRepeating(nameof(DP24HoursTimer1), 0f, 1f);

    public void DP24HoursTimer1()
    {
        var daily = ResultServices.Daily;
        double left = DailyChallengeRules.Remaining(daily?.PeriodStart, daily?.Now ?? DateTime.UtcNow);
        if (left <= 0)
        {
            // The repeat is stopped first, so the step that closes this popup and opens the
            // challenge runs only once.
            CancelInvoke(nameof(DP24HoursTimer1));
            // The period is moved on before the challenge screen opens, so that screen loads the
            // mode and puzzles of the new period.
            ScreenServices.Profile.Daily_Puzzle_timer();
            Say.Stack.OnBackButtonPressed(false);
            Say.Stack.SpawnUIScreen("DailyChallenge", false, true);
            Say.Set(txt_24HoutTimer, "00:00:00");
            return;
        }
        Say.Set(txt_24HoutTimer, DailyChallengeRules.Clock(left));
    }

    public void onCloseBtnPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        // Set after the frame is built; the close handler looks it up only when pressed.
        DailyChallengeDisable? self = null;
        var (root, p, main) = PopupFrame.Build<DailyChallengeDisable>("DailyChallengeDisable", new Vector2(560, 560), "txt_dailyChallengeTitle", () => self!.onCloseBtnPressed());
        self = p;
        main.Children.Add(PopupFrame.Body("Description", "txt_dailyDoneDesc", "", new Vector2(470, 120), new Vector2(0, 80), 30));
        var timerBg = Panel("timerBg", Paper, PopupFrame.Centre, new Vector2(400, 80), new Vector2(0, -50), 40);
        var timer = Label("txt_24HoutTimer", null, "", 40, Ink, bold: true, anchor: PopupFrame.Centre, box: new Vector2(360, 70));
        timerBg.Children.Add(timer);
        main.Children.Add(timerBg);
        main.Children.Add(Button("btnOk", "txt_ok", "", Teal, new Vector2(0.5f, 0), new Vector2(260, 80), p.onCloseBtnPressed, new Vector2(0, 60)));
        p.txt_24HoutTimer = timer;
        return root;
    }
}

/// <summary>"DailyChallengeEnable": a daily challenge is waiting; its button goes into the challenge screen.</summary>
public sealed class DailyChallengeEnable : MonoBehaviour
{
    public void onNextButtonPressed() => ButtonGuard.Press(this, nameof(onNextButton), closeSound: true);
    private void onNextButton()
    {
        // This popup is closed before the stack is checked, so the name read is that of the screen
        // below. If that is already the challenge, as when its info button opened this popup, no
        // second one is opened.
        Say.Stack.OnBackButtonPressed(true);
        if (Say.Stack.PeekScreenName() != "DailyChallenge") Say.Stack.SpawnUIScreen("DailyChallenge", false, true);
    }

    public void onCloseBtnPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        // Filled once the frame returns the component, as the close handler has to be passed in
        // earlier.
        DailyChallengeEnable? self = null;
        var (root, p, main) = PopupFrame.Build<DailyChallengeEnable>("DailyChallengeEnable", new Vector2(560, 600), "txt_dailyChallengeTitle", () => self!.onCloseBtnPressed());
        self = p;
        var sun = new GameObject("sun") { Components = { new Image(Gold) { shape = ShapeKind.Circle } } };
        sun.transform.Place(PopupFrame.Centre, new Vector2(140, 140), new Vector2(0, 100));
        sun.Children.Add(GameArt.IconImage("daily", Color.white, 0.22f, "glyph"));
        main.Children.Add(sun);
        main.Children.Add(PopupFrame.Body("Description", "txt_dailyWaitingDesc", "", new Vector2(470, 120), new Vector2(0, -50), 30));
        main.Children.Add(Button("btnNext", "txt_play", "", Teal, new Vector2(0.5f, 0), new Vector2(280, 84), p.onNextButtonPressed, new Vector2(0, 60), 34));
        return root;
    }
}
