/*
 * Runs the screen after a match, from showing the result to starting the next game. Awake takes
 * over the last result, OnEnable writes it out and subscribes to messages, and the Entrance
 * coroutine then plays the effects, advances the gift bar and unlocks input. A rematch needs a
 * request from both sides in either order: OnRematchBtnPressed handles the own one,
 * OnRematchMessage the other one, and whichever comes second starts StartGameAgain. Refusals and
 * timeouts end in Refused. The flag doLeaveRoom is shared by these paths and decides whether
 * closing the screen also leaves the match room.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using static Tolvane.Multiplayer.NetworkManager;

namespace Tolvane.Multiplayer;

/// <summary>
/// The match result: score and result line, the gift bar after a win, the life of a won match, the league change,
/// and the rematch (a handshake with a human, remote-tuned chances against the computer), a new opponent, sharing,
/// the coin shop, the league information and the emojis.
/// </summary>
public sealed class WinnerScreen : MonoBehaviour, IBackButtonAnswer
{
    private static WinnerScreen? live;
    /// <summary>
    /// Reads as null once the object has been destroyed, even if the field still refers to it.
    /// </summary>
    public static WinnerScreen? Instance => EngineObject.IsAlive(live) ? live : null;

    public Text? resultText, uWinText, txtPlayerResponse, txtOtherPlayerResponse;
    public GameObject? LeftCrown, RightCrown, confeti, btnShare, BackButton, ChatButton, RematchButton, PlayButton, EenrgyPlusAnim;
    public GameObject? EmojiContainer, Emoji_UserLeft, Emoji_UserRight;
    public Image? GiftFillImg;
    /// <summary>The coin total beside the shop button.</summary>
    public Text? coinText;
    /// <summary>
    /// Starts at -1 so that the first Update writes the label even when the player has 0 coins.
    /// </summary>
    private int shownCoins = -1;
    public setPlayerLeague? League;
    public string Level_Complete_Multiplayer = "level_complete", Chat_sound = "chat";
    /// <summary>
    /// gotRematchStatus means that the other side has asked. doLeaveRoom is cleared as soon as a
    /// rematch or a search for a new opponent begins. isRematchBtnPressed stops the computer from
    /// asking after the player did. AdsShowFromNext tells OnDisable that NewOpponent has already
    /// requested the ad.
    /// </summary>
    public bool gotRematchStatus, doLeaveRoom = true, isAICanRematch, isRematchBtnPressed, AdsShowFromNext;
    public int IWon;
    public Coroutine? PlayerEmoji;
    public readonly int[] EmojiIdWin = { 1, 2, 4, 5, 8, 11 }, EmojiIdLos = { 3, 5, 7 }, EmojiIdTied = { 1, 2, 4, 5, 7, 8 };
    /// <summary>The result shown (from the match's end).</summary>
    public MatchResult Result = new(0, 0, 0, true);
    public const int InterstitialLocation = 1;

    private static RemoteConfig Rc => RemoteConfig.instance;
    private static UserProfile Profile => UserProfile.Instance;
    private static bool Computer => Constants.isAIPlayer;
    private static IMenuAds? Ads => ScreenServices.Ads;
    private static int Lives => MatchServices.Lives()?.livesCount ?? 0;
    private static string Words(string id) => GameplayScreen.TextOr(id, id);

    protected override void Awake()
    {
        // A second screen removes itself and leaves the first one registered.
        if (Instance != null && !ReferenceEquals(live, this)) { EngineObject.Destroy(gameObject); return; }
        live = this;
        // Without a stored result the default 0-0 tie stays.
        Result = GamePlayContoller.LastResult ?? Result;
        if (League != null) League.Result = Result;
    }

    protected override void Update()
    {
        int coins = Profile.GetTotalCoin();
        // While coinText is missing, shownCoins is left alone, so a label assigned later is still
        // filled.
        if (coins == shownCoins || coinText == null) return;
        shownCoins = coins;
        coinText.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
    }

    public bool OnBackButton()
    {
        // During a restart the running coroutine opens the main menu itself, so the back button
        // does not open it here.
        if (!doLeaveRoom) return false;
        StackManager.Instance.SpawnUIScreen("MainMenu", false, true);
        return true;
    }

    /// <summary>
    /// The lock needs all three conditions. If the remote demo count is 3, a player with 2 demo
    /// games can go on; at 3 the mode locks, unless it was bought or the remote switch is not 0.
    /// </summary>
    public static bool ModeLocked =>
        PlayerPrefs.GetInt("multiplayer_demogame", 0) >= Rc.multiplayer_playdemogames && PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) == 0 && Rc.multiplayer_Unlocked == 0;

    protected override void OnEnable()
    {
        if (GiftFillImg != null) GiftFillImg.fillAmount = PlayerPrefs.GetFloat("multiplayer_GiftfillValue", 0);
        Ads?.IncreaseAttemptCount();
        // Cleared on each showing; StartGameAgain sets it when a rematch begins, and OnDisable
        // skips the interstitial while it is set.
        GameController.Instance.doRematch = false;
        GameController.OnChatMessageReceived += OnChatMessage;
        if (PlayerPrefs.GetInt("isEmojiEnabled", 1) == 0) ChatButton?.SetActive(false);
        InputController.Instance.DisableInput(false);
        // OnDisable removes these handlers under the same test, so Constants.isAIPlayer must not
        // change while the screen is enabled, or the handlers would stay subscribed.
        if (!Computer)
        {
            OnPhotonResponse += OnPhotonResponseHandle;
            GameController.OnRematchMessageReceived += OnRematchMessage;
        }
        if (resultText != null) resultText.text = $"{Result.PlayerCount}-{Result.OtherPlayerCount}";
        IWon = Result.IMWinner;
        switch (IWon)
        {
            case 1:
                ScreenServices.Hooks.UpdateAchievementsProgress?.Invoke("5", 1);
                btnShare?.SetActive(true);
                MatchServices.Lives()?.OnLifeRefilled(1, true);
                Say(uWinText, "txtYouWon");
                break;
            case -1:
                Say(uWinText, "txtOpponentWins");
                btnShare?.SetActive(false);
                break;
            default:
                Say(uWinText, "txtMatchTied");
                btnShare?.SetActive(false);
                break;
        }
        StartCoroutine(Entrance());
        isAICanRematch = AICanRematch();
    }

    protected override void OnDisable()
    {
        if (!GameController.Instance.doRematch)
        {
            bool watched = Ads?.videoWatchedForThisLevel ?? false;
            // The ad is skipped if a video was watched for this level, if there is no internet, or
            // if NewOpponent has already asked for one.
            if (!watched && Profile.isInternetAvailable() && !AdsShowFromNext) Ads?.OnShowInterstitalAds(InterstitialLocation, -1);
            AdsShowFromNext = false;
        }
        GameController.OnChatMessageReceived -= OnChatMessage;
        if (!Computer)
        {
            OnPhotonResponse -= OnPhotonResponseHandle;
            GameController.OnRematchMessageReceived -= OnRematchMessage;
            // A human match room is left on closing, except when StartGameAgain or NewOpponent has
            // taken over.
            if (doLeaveRoom) LeaveMatchRoom();
        }
    }

    private static void Say(Text? t, string id) { if (t != null) t.text = Words(id); }

    private IEnumerator Entrance()
    {
        // Counted from the start, the jingle comes at 0.7 + 0.5 = 1.2 seconds and the gift bar
        // moves at 2.7. Input returns at 4.7, or at 6.2 when the bar fills up, because the reward
        // adds 1.5 seconds of waiting.
        yield return new WaitForSeconds(0.7f);
        Invoke("Jingle", () => MatchSounds.Play(Level_Complete_Multiplayer), 0.5f);
        if (IWon == -1) RightCrown?.SetActive(true);
        if (IWon == 1) { LeftCrown?.SetActive(true); confeti?.SetActive(true); }
        yield return new WaitForSeconds(2f);
        if (IWon == 1)
        {
            float fill = MatchRules.GiftFillAfterWin(PlayerPrefs.GetFloat("multiplayer_GiftfillValue", 0), Rc.multiplayer_GiftFill_Value);
            // The new level is stored before the animation, so the progress does not depend on the
            // tween finishing.
            PlayerPrefs.SetFloat("multiplayer_GiftfillValue", fill);
            if (GiftFillImg != null) Tween.Fill(GiftFillImg, fill, 0.5f);
            EenrgyPlusAnim?.SetActive(true);
            if (fill >= 1)
            {
                yield return new WaitForSeconds(1f);
                // one step per full bar
                ScreenServices.Hooks.UpdateAchievementsProgress?.Invoke("8", 1);
                // The stored bar goes back to 0 before the reward popup opens, while the visible
                // bar empties half a second later.
                PlayerPrefs.SetFloat("multiplayer_GiftfillValue", 0);
                StackManager.Instance.SpawnUIScreen("GiftBarRewardPopup", false, true);
                yield return new WaitForSeconds(0.5f);
                if (GiftFillImg != null) Tween.Fill(GiftFillImg, 0, 0.5f);
            }
        }
        if (Computer && Profile.AIEmojiDiplayFlag) Invoke(nameof(AIEmojiSend), Engine.Random.Range(1f, 4f));
        Invoke(nameof(callEnableInput), 2f);
    }

    public void callEnableInput()
    {
        InputController.Instance.EnableInput(false);
        if (Computer)
        {
            var range = Rc.ask_AI_rematch_timeRang_List;
            // Missing entries fall back to 5 and 10 seconds. Sorting the two values accepts a
            // reversed setting: 12 and 6 give a delay between 6 and 12.
            float lo = range.Count > 0 ? range[0] : 5, hi = range.Count > 1 ? range[1] : 10;
            Invoke(nameof(OnAIRematchBtnPressed), Engine.Random.Range(Math.Min(lo, hi), Math.Max(lo, hi)));
        }
        else if (!GameController.Instance.isOtherPlayerConnected && doLeaveRoom) Service.Disconnect();
    }

    /// <summary>Whether the computer takes a rematch after this match (decided once per screen).</summary>
    public bool AICanRematch()
    {
        // One list entry is drawn at random, so repeated values act as weights: 1, 1, 0 draws a 1
        // two times out of three. An empty list counts as 0.
        var freq = Rc.multiplayer_AI_RematchFrequency_List;
        int drawn = freq.Count > 0 ? freq[Engine.Random.Range(0, freq.Count)] : 0;
        var cap = Rc.AIRematchCapRange_List;
        int lo = cap.Count > 0 ? cap[0] : 2, hi = cap.Count > 1 ? cap[1] : 4;
        // The upper bound is exclusive: the default 2 and 4 give a limit of 2 or 3. The lo + 1
        // keeps the range from being empty, so 3 and 3 give 3.
        int limit = Engine.Random.Range(lo, Math.Max(lo + 1, hi));
        var (rematch, stored) = MatchRules.AIRematch(drawn, PlayerPrefs.GetInt("AIRematchCap", 0), limit,
            PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) != 0, Rc.multiplayer_Unlocked != 0);
        // The counter in PlayerPrefs is written only when a 1 was drawn; other draws leave it as
        // it was.
        if (drawn == 1) PlayerPrefs.SetInt("AIRematchCap", stored);
        return rematch;
    }

    // ---- buttons ----

    public void onAddCoinsBtnPressed() => ButtonGuard.Press(this, nameof(onAddCoinsBtn), 0.7f, delay: 0.2f);
    public void onAddCoinsBtn()
    {
        StackManager.Instance.SpawnUIScreen("CoinShopPopup", false, true);
        Profile.origin = 8;
    }

    public void onCloseBtnPressed() => ButtonGuard.Press(this, nameof(onCloseBtn), 0.7f, closeSound: true, delay: 0.2f);
    public void onCloseBtn() => StackManager.Instance.OnBackButtonPressed(true);

    public void onLeagueInfoBtnPressed() => ButtonGuard.Press(this, nameof(onLeagueInfoBtn), 0.7f, delay: 0.2f);
    public void onLeagueInfoBtn() => StackManager.Instance.SpawnUIScreen("LeagueInfoPopup", false, true);

    public void OnShareBtnPressed() => ButtonGuard.Press(this, nameof(OnShareBtn), 0.7f, delay: 0.2f);
    public void OnShareBtn() => Platform.OutsideServices.ShareWithImage(Words("txtShare_MultiplayerWin"));

    /// <summary>
    /// Returns false while input is blocked. Otherwise it blocks input for 0.7 seconds, so that a
    /// quick second tap does not start the action twice.
    /// </summary>
    private bool Guard()
    {
        if (!InputController.canInput) return false;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        return true;
    }

    /// <summary>
    /// The sound plays even without a text. Activating the text's parent shows the whole bubble,
    /// and OnRematchMessage later relies on that state.
    /// </summary>
    private void Bubble(Text? text, string id)
    {
        MatchSounds.Play(Chat_sound);
        if (text == null) return;
        text.text = Words(id);
        text.gameObject.parent?.SetActive(true);
    }

    /// <summary>
    /// The rematch button is hidden only after the checks pass, so a player sent to the unlock,
    /// life or connection popup can come back and press it again.
    /// </summary>
    public void OnRematchBtnPressed()
    {
        if (!Guard()) return;
        if (!Profile.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        if (Computer)
        {
            string answer;
            if (isAICanRematch)
            {
                if (ModeLocked) { StackManager.Instance.SpawnUIScreen("UnlockMultiplayer", false, true); return; }
                // The computer has already asked, so the game starts at once. Lives are not tested
                // here, because both ways to the computer's request tested them first.
                if (gotRematchStatus)
                {
                    Bubble(txtPlayerResponse, "txtPlayAgain");
                    BackButton?.SetActive(false); ChatButton?.SetActive(false);
                    StartCoroutine(StartGameAgain());
                    RematchButton?.SetActive(false);
                    return;
                }
                if (Lives <= 0) { StackManager.Instance.SpawnUIScreen("LifeRefillPopup", false, true); return; }
                // Cancels the computer's own request; its answer now comes from the delayed
                // aiRematchManag instead.
                CancelInvoke(nameof(OnAIRematchBtnPressed));
                isRematchBtnPressed = true;
                answer = nameof(aiRematchManag);
            }
            else answer = nameof(OnRematch_CantPlay);
            Bubble(txtPlayerResponse, "txtPlayAgain");
            RematchButton?.SetActive(false);
            Invoke(answer, Engine.Random.Range(1f, 3f));
            return;
        }
        if (!GameController.Instance.isOtherPlayerConnected)
        {
            RematchButton?.SetActive(false);
            Invoke(nameof(OnRematch_CantPlay), 0.5f);
            return;
        }
        if (ModeLocked) { StackManager.Instance.SpawnUIScreen("UnlockMultiplayer", false, true); return; }
        if (Lives <= 0) { StackManager.Instance.SpawnUIScreen("LifeRefillPopup", false, true); return; }
        // Sent even if the other side asked first, since their device waits for this request
        // before it starts.
        GameController.Instance.AskForRematch();
        Bubble(txtPlayerResponse, "txtPlayAgain");
        if (gotRematchStatus)
        {
            BackButton?.SetActive(false); ChatButton?.SetActive(false);
            StartCoroutine(StartGameAgain());
        }
        else Invoke(nameof(onRematchTimeIsUp), Rc.RematchTimeIsUp_Time);
        RematchButton?.SetActive(false);
    }

    /// <summary>
    /// The message text is not read; its arrival alone counts as the request. The computer uses the
    /// same path through aiRematchManag.
    /// </summary>
    public void OnRematchMessage(string message)
    {
        if (!Computer && !GameController.Instance.isOtherPlayerConnected) return;
        Bubble(txtOtherPlayerResponse, "txtPlayAgain");
        gotRematchStatus = true;
        // The own request is recognised by the visible bubble and its words, not by a flag. After
        // a refusal the bubble holds other words, so a late request no longer starts a game.
        // Changing the bubble's text or visibility elsewhere would change this handshake.
        if (txtPlayerResponse != null && txtPlayerResponse.gameObject.parent is { activeSelf: true } && txtPlayerResponse.text == Words("txtPlayAgain"))
        {
            CancelInvoke(nameof(onRematchTimeIsUp));
            BackButton?.SetActive(false); ChatButton?.SetActive(false);
            StartCoroutine(StartGameAgain());
        }
        else Invoke(nameof(onRematchTimeIsUpMe), Rc.RematchTimeIsUp_Time);
    }

    public void OnAIRematchBtnPressed()
    {
        if (isRematchBtnPressed || !Computer || !isAICanRematch || Lives <= 0) return;
        aiRematchManag();
    }

    public void aiRematchManag() => OnRematchMessage("txtPlayAgain");

    public IEnumerator StartGameAgain()
    {
        // Must happen before the first wait, so that the back button or closing the screen does
        // not leave the room needed for the rematch.
        doLeaveRoom = false;
        CancelInvoke(nameof(onRematchTimeIsUp));
        CancelInvoke(nameof(onRematchTimeIsUpMe));
        yield return new WaitForSeconds(0.5f);
        var stack = StackManager.Instance;
        if (stack.PeekScreenName() == "LeagueInfoPopup") stack.OnBackButtonPressed(true);
        CloseThis();
        if (!Computer && Service.InRoom)
        {
            // Each client clears the kept calls of its own actor, and the master client also
            // clears those of the other player.
            Service.RemoveKeptCalls(Service.LocalActor);
            if (Service.IsMasterClient && GameController.Instance.otherPlayer is { } other) Service.RemoveKeptCalls(other.Actor);
        }
        GameController.Instance.doRematch = true;
        stack.SpawnUIScreen("MainMenu", false, true);
        stack.SpawnUIScreen("opponentFindScreen", false, true);
    }

    private void CloseThis()
    {
        var stack = StackManager.Instance;
        // Removes whatever lies above this screen, then the screen itself. If this screen is not
        // on the stack, the loop runs until the stack is empty, which is why the top is tested
        // again afterwards.
        while (stack.PeekScreen() is { } top && !ReferenceEquals(top, gameObject))
        {
            stack.PopScreeen();
            EngineObject.Destroy(top);
        }
        if (ReferenceEquals(stack.PeekScreen(), gameObject)) stack.PopScreeen();
        EngineObject.Destroy(gameObject);
    }

    /// <summary>
    /// Common end of a failed rematch: the given bubble refuses, and Play appears if a life is
    /// left. The leave argument has no effect against the computer, which has no room.
    /// </summary>
    private void Refused(Text? bubble, bool leave, bool hideRematch)
    {
        CancelInvoke(nameof(AIEmojiSend));
        Bubble(bubble, "txt_cantplayAgain");
        if (leave && !Computer) LeaveMatchRoom();
        if (hideRematch) RematchButton?.SetActive(false);
        if (Lives > 0) PlayButton?.SetActive(true);
    }

    public void onRematchTimeIsUp() => Refused(txtOtherPlayerResponse, leave: true, hideRematch: true);
    /// <summary>
    /// Here this player let the other's request run out, so the refusal appears in the own bubble.
    /// </summary>
    public void onRematchTimeIsUpMe() => Refused(txtPlayerResponse, leave: true, hideRematch: true);
    /// <summary>
    /// The rematch button need not be hidden here, because OnRematchBtnPressed hides it before
    /// scheduling this call.
    /// </summary>
    public void OnRematch_CantPlay() => Refused(txtOtherPlayerResponse, leave: false, hideRematch: false);
    public void OnPlayerRoomLeft() => Refused(txtOtherPlayerResponse, leave: false, hideRematch: true);

    public void onCantplayAgain() => Invoke(nameof(OnCantPlayAgainAfterAd), 0.5f);
    public void OnCantPlayAgainAfterAd()
    {
        CancelInvoke(nameof(AIEmojiSend));
        Bubble(txtOtherPlayerResponse, "txt_cantplayAgain");
        RematchButton?.GetComponent<Animator>()?.SetTrigger("button_start_back");
        // Waits a second before swapping the buttons, which leaves time for the trigger set above.
        Invoke("HideRematch", () => { RematchButton?.SetActive(false); if (Lives > 0) PlayButton?.SetActive(true); }, 1f);
    }

    private void OnPhotonResponseHandle(PhotonResponses r)
    {
        if (r is PhotonResponses.OnDisconnectedFromPhoton or PhotonResponses.OnRoomLeft or PhotonResponses.OnPhotonPlayerDisconnected)
            Invoke(nameof(OnPlayerRoomLeft), 0.5f);
    }

    public void OnNewOpponentBtnPressed()
    {
        if (!Guard()) return;
        if (!Profile.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        if (ModeLocked) { StackManager.Instance.SpawnUIScreen("UnlockMultiplayer", false, true); return; }
        if (Lives <= 0) { StackManager.Instance.SpawnUIScreen("LifeRefillPopup", false, true); return; }
        StartCoroutine(NewOpponent());
    }

    private IEnumerator NewOpponent()
    {
        // Cleared first, so that closing the screen later does not leave a room through
        // LeaveMatchRoom; this coroutine disconnects by itself.
        doLeaveRoom = false;
        CancelInvoke(nameof(onRematchTimeIsUp));
        CancelInvoke(nameof(onRematchTimeIsUpMe));
        CancelInvoke(nameof(OnAIRematchBtnPressed));
        Service.Disconnect();
        yield return new WaitForSeconds(0.3f);
        if (!(Ads?.videoWatchedForThisLevel ?? false))
        {
            Ads?.OnShowInterstitalAds(InterstitialLocation, -1);
            // Keeps OnDisable from requesting a second ad when this screen closes.
            AdsShowFromNext = true;
        }
        Connect(true);
        yield return new WaitForSeconds(0.5f);
        var stack = StackManager.Instance;
        // The stack is kept in a local, and no wait follows, because this object has been handed
        // to Destroy before the next screens open.
        CloseThis();
        stack.SpawnUIScreen("MainMenu", false, true);
        GameController.Instance.doRematch = false;
        stack.SpawnUIScreen("opponentFindScreen", false, true);
    }

    // ---- emojis ----

    public void OnEmojiBtnPressed() => ButtonGuard.Press(this, nameof(OnEmojiBtn), 0.3f);
    public void OnEmojiBtn() => EmojiChat.Toggle(EmojiContainer);

    public void OnEmojiSelection(int id)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        StartCoroutine(OnEmoji(id), "OnEmoji");
    }

    public IEnumerator OnEmoji(int id)
    {
        yield return new WaitForSeconds(Constants.methodInvokeDelay);
        if (!Computer) GameController.Instance.SendChatMessage(id.ToString(CultureInfo.InvariantCulture));
        // A new emoji replaces the one still showing, so the earlier coroutine cannot interfere
        // with the bubble.
        if (PlayerEmoji != null) StopCoroutine(PlayerEmoji);
        PlayerEmoji = StartCoroutine(GameplayChat.Show(Emoji_UserLeft, id));
        EmojiChat.Close(EmojiContainer);
        // The computer answers after 2 to 7 seconds, and only while the rematch button is still
        // visible.
        if (Computer && Profile.AIEmojiDiplayFlag && RematchButton is { activeSelf: true })
            Invoke(nameof(AIEmojiSend), Engine.Random.Range(2f, 7f));
    }

    public void AIEmojiSend()
    {
        // The lists are named from the computer's side: IWon of -1 means that the computer won, so
        // it picks from EmojiIdWin.
        var list = IWon == -1 ? EmojiIdWin : IWon == 1 ? EmojiIdLos : EmojiIdTied;
        StartCoroutine(GameplayChat.Show(Emoji_UserRight, list[Engine.Random.Range(0, list.Length)]));
    }

    private void OnChatMessage(string text)
    {
        // Text for which MatchRules.EmojiId returns null is ignored.
        if (MatchRules.EmojiId(text) is { } id) StartCoroutine(GameplayChat.Show(Emoji_UserRight, id));
    }

    internal static void ResetForTests() => live = null;
}
