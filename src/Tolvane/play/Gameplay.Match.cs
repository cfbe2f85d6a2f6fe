using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Profile;

namespace Tolvane.Play;

/// <summary>
/// The game screen in a match: each side of a round settled once, the round points, the rush window, the markers,
/// the round screen between rounds, the catch-up after a pause, the waiting overlay and the emojis.
/// </summary>
public sealed partial class Gameplay
{
    public int meCurrentRoundN = -1, OtherCurrentRoundN = -1;
    public int wordStartTime;
    /// <summary>The round's start to the fraction of a second (server seconds against a human); the solve time is measured from it.</summary>
    public double wordStartServerTime;
    public List<string> ZRNInfoRPCManaged = new();
    public GameObject? MatchLayer, Multi_imgDifferenceCircle_ME, Multi_imgDifferenceCircle_Other, RushTime, MultiPlayerTimer,
        Loadingbar, youLose, GameCountdownObject, EmojiContainer, Emoji_UserLeft, Emoji_UserRight;
    public Canvas? mePlayerCanvas, otherPlayerCanvas;
    public Image? meBG, OthreBG;
    public Color DarkBGSP = Color.Hex("#2F5D62"), LightBGSP = Color.Hex("#5E8B7E");
    public Animator? topDoAnim;
    public string opponent_puzzle_solved = "rush";
    public Coroutine? PlayerEmoji;
    /// <summary>The running rush timeout, kept so that a solve can stop it.</summary>
    private Coroutine? pendingRush;
    private bool markersBuilt;

    private static bool Computer => Constants.isAIPlayer;
    /// <summary>A match was set up by the search (a game screen in the two-player type without one plays no rounds).</summary>
    private static bool MatchLoaded => GameController.HasInstance && GameController.Instance.MatchId.Length > 0;
    private static UserProfile Profile => UserProfile.Instance;

    /// <summary>Called when the screen is shown: the match layout and its handlers in a match; the emoji switch always.</summary>
    private void OnEnableMatch()
    {
        if (TwoPlayer && MatchLoaded)
        {
            if (MatchLayer == null) MatchLayout.Attach(this);
            meCurrentRoundN = -1;
            OtherCurrentRoundN = -1;
            GameController.OnChatMessageReceived += OnChatMessage;
            if (!markersBuilt) { BuildMarkers(Multi_imgDifferenceCircle_ME); BuildMarkers(Multi_imgDifferenceCircle_Other); markersBuilt = true; }
            OnEmojioff();
            PlayerPrefs.SetInt("multiplayer_demogame", PlayerPrefs.GetInt("multiplayer_demogame", 0) + 1);
            if (PlayerPrefs.GetInt("multiplayer_isPlayFirstTime", 0) == 0) PlayerPrefs.SetInt("multiplayer_isPlayFirstTime", 1);
            MatchLayer!.SetActive(true);
        }
        if (EmojiContainer?.parent is { } picker && PlayerPrefs.GetInt("isEmojiEnabled", 1) == 0) picker.SetActive(false);
    }

    private void OnDisableMatch()
    {
        if (!TwoPlayer && MatchLayer == null) return;
        if (AIManager.HasInstance) AIManager.Instance.CancelInvokeOnAIPlayer();
        GameController.OnChatMessageReceived -= OnChatMessage;
        OnEmojioff();
    }

    /// <summary>One marker per round still to play, copied from the row's "Template".</summary>
    private static void BuildMarkers(GameObject? row)
    {
        var template = row?.Find("Template");
        if (row == null || template == null) return;
        int n = Profile.currentRoundNo;
        for (int i = 1; i <= n; i++)
        {
            var m = MatchLayout.Marker();
            m.name = "Round_" + i.ToString(CultureInfo.InvariantCulture);
            row.Children.Add(m);
        }
        EngineObject.DestroyImmediate(template);
    }

    private GameObject? Marker(bool me, int round)
    {
        var row = me ? Multi_imgDifferenceCircle_ME : Multi_imgDifferenceCircle_Other;
        if (row == null || round < 0 || round >= row.Children.Count) return null;
        return row.Children[round];
    }

    private void ShowMarker(bool me, int round, string child)
    {
        var m = Marker(me, round);
        if (m == null) return;
        foreach (var c in m.Children) if (c.name is "blink_user" or "blink_enemy" or "score_wrong") c.SetActive(c.name == child);
    }

    /// <summary>
    /// The round is live on the board (called by the round set-up once input opens): the first round's clock starts
    /// here; later rounds start theirs when the round screen closes.
    /// </summary>
    private void OnMatchRoundLive()
    {
        if (MatchClock.CurrentIndex == 0 && meCurrentRoundN < 0 && MultiPlayerTimer != null && !MultiPlayerTimer.activeSelf) MultiPlayerTimer.SetActive(true);
        if (!Computer) GameController.Instance.DeliverHeldReports();
    }

    /// <summary>The player's board is solved: the clock's time-up and the rush timeout are off; the round settles 2 s later.</summary>
    private void OnMatchBoardSolved()
    {
        if (TimerManag.Instance is { } clock) clock.TimeUPCalledFlag = false;
        StopRushTimeout();
        if (RushTime != null && RushTime.activeSelf && RushTime.GetComponent<CanvasGroup>() is { } g) g.alpha = 0;
        int index = MatchClock.CurrentIndex;
        Invoke("SettleOwnSolve", () => StartCoroutine(MultiplayerManage(true, index, true, 0, false, false)), 2f);
    }

    private void StopRushTimeout()
    {
        if (pendingRush != null) StopCoroutine(pendingRush);
        pendingRush = null;
    }

    /// <summary>Settles one side of a round; a second settle of the same side and round does nothing.</summary>
    public IEnumerator MultiplayerManage(bool isMePlayer, int RoundNo, bool isGotIT, int CompleteTime, bool isAIPlayerPut, bool isTimeUP)
    {
        var controller = GamePlayContoller.Instance;
        if (controller == null || controller.calledGameComplete) yield break;
        var hub = GameController.Instance;
        if (isMePlayer)
        {
            if (meCurrentRoundN >= RoundNo) yield break;
            if (isGotIT) controller.PlayerCount++;
            Profile.MePlayerProfileData.score = controller.PlayerCount;
            hub.SendSpeedModeTimer(0);
            hub.SendZRNInfo(MatchClock.CurrentIndex.ToString(CultureInfo.InvariantCulture), isGotIT, wordStartTime, wordStartServerTime);
            meCurrentRoundN = RoundNo;
            bool countdown = false;
            string child;
            if (isGotIT)
            {
                if (Computer)
                {
                    while (hub.meWordCompleteTime.Count <= RoundNo) hub.meWordCompleteTime.Add(0);
                    hub.meWordCompleteTime[RoundNo] = Math.Max(0, (int)Time.time - wordStartTime);
                }
                if (OtherRushTimeFlag)
                {
                    if (TimerManag.Instance is { } clock) clock.TimeUPCalledFlag = false;
                    StopRushTimeout();
                }
                else countdown = true;
                OtherRushTimeFlag = true;
                child = "blink_user";
            }
            else
            {
                OtherRushTimeFlag = false;
                isLevelCompleted = true;
                child = "score_wrong";
            }
            StartCoroutine(blink_userAnim(RoundNo, child, 1f));
            yield return RoundAnimation(isGotIT, countdown, RoundNo, isTimeUP);
            Profile.currentRoundNo--;
            if (Profile.currentRoundNo > 0)
            {
                isLevelCompleted = false;
                ResetCurrentLevelData();
                StopCoroutine("LoadCurrentLevelData");
                StartCoroutine("LoadCurrentLevelData");
            }
            else yield return new WaitForSeconds(2.5f);
            yield break;
        }

        if (OtherCurrentRoundN >= RoundNo) yield break;
        OtherCurrentRoundN = RoundNo;
        if (!isGotIT) { ShowMarker(false, RoundNo, "score_wrong"); yield break; }
        if (Computer) while (isShowLoading) yield return null;
        // a point for each round settled as solved (a human's report carries a count, which is not trusted)
        controller.OtherPlayerCount++;
        Profile.otherPlayerProfileData.score = controller.OtherPlayerCount;
        ShowMarker(false, RoundNo, "blink_enemy");
        float delay;
        if (OtherRushTimeFlag || meCurrentRoundN == RoundNo)
        {
            OtherRushTimeFlag = false;
            if (TimerManag.Instance is { } clock) clock.TimeUPCalledFlag = false;
            StopRushTimeout();
            delay = 0;
        }
        else
        {
            if (!Computer && MatchClock.ServerTime() >= CompleteTime + MatchClock.RushSeconds)
            {
                // the player's rush window passed while this message waited (a pause, a reconnection)
                StartCoroutine(MultiplayerManage(true, RoundNo, false, 0, false, false));
                yield break;
            }
            OtherRushTimeFlag = true;
            MatchSounds.Play(opponent_puzzle_solved);
            if (RushTime != null)
            {
                RushTime.SetActive(true);
                if (RushTime.GetComponent<CanvasGroup>() is { } g) g.alpha = 1;
            }
            if (TimerManag.Instance is { } clock) clock.TimeUPCalledFlag = false;
            StopRushTimeout();
            delay = MatchClock.RushSeconds + 1;
        }
        pendingRush = StartCoroutine(RoundAnimationCalled(delay));
    }

    /// <summary>The rush timeout: when it runs out the player missed the round.</summary>
    public IEnumerator RoundAnimationCalled(float delay)
    {
        RoundAnimationCallFlag = 1;
        yield return new WaitForSeconds(delay);
        if (delay == 0) yield break;
        pendingRush = null;
        RoundAnimationCallFlag = 2;
        StartCoroutine(MultiplayerManage(true, MatchClock.CurrentIndex, false, 0, false, false));
    }

    /// <summary>Opens the round screen over the board and waits out its countdown.</summary>
    public IEnumerator RoundAnimation(bool isGotIT, bool Showtimer, int RoundNo, bool isTimeUP)
    {
        foreach (var slot in TopImagesSpriteGameObject)
        {
            var face = slot.Find("ParentObject/OrignalImageParent");
            if (face == null) continue;
            face.transform.localScale = Vector3.One;
            DropOwnLayer(face);
        }
        var stack = StackManager.Instance;
        if (stack.PeekScreenName() == "PowerShopPopup") stack.OnBackButtonPressed(true);
        topDoAnim?.SetTrigger("Down");
        MultiPlayerTimer?.SetActive(false);
        SetPanelsAbove(true);
        InputController.Instance.DisableInputForDelay(3f);
        var popup = stack.SpawnUIScreen("RoundScreenPopup", false, true);
        if (popup?.GetComponent<RoundScreenPopup>() is { } round)
        {
            round.YouGotIt = isGotIT;
            round.isShowTimer = Showtimer;
            round.isTimeUP = isTimeUP;
        }
        yield return new WaitForSeconds(0.5f);
        if (Showtimer || isTimeUP) yield return new WaitForSeconds(MatchClock.RushSeconds);
        if (Computer)
        {
            AIManager.Instance.CancelInvokeOnAIPlayer();
            if (OtherRushTimeFlag && Showtimer)
                StartCoroutine(MultiplayerManage(false, RoundNo == -1 ? MatchClock.CurrentIndex : RoundNo, false, 0, false, false));
        }
        yield return new WaitForSeconds(0.1f);
    }

    private void SetPanelsAbove(bool above)
    {
        foreach (var c in new[] { mePlayerCanvas, otherPlayerCanvas })
            if (c != null) { c.overrideSorting = above; c.sortingOrder = above ? 20 : 0; }
        if (meBG != null) meBG.color = above ? LightBGSP : DarkBGSP;
        if (OthreBG != null) OthreBG.color = above ? LightBGSP : DarkBGSP;
    }

    /// <summary>Takes the round's start: whole seconds as the round's messages carry it, and the exact time the solve is measured from.</summary>
    public void MarkRoundStart()
    {
        wordStartTime = MatchClock.RoundSecond;
        wordStartServerTime = MatchClock.AgainstComputer ? Time.time : MatchClock.ServerTime();
    }

    /// <summary>The round screen is closing: the next round's clock starts.</summary>
    public void onRoundPopupRemove()
    {
        if (StackManager.Instance.PeekScreenName() != "RoundScreenPopup") return;
        MultiPlayerTimer?.SetActive(true);
        SetPanelsAbove(false);
        MarkRoundStart();
        StackManager.Instance.OnBackButtonPressed(true);
        if (Computer) GameCountdown.ArmComputer();
    }

    /// <summary>A queued opponent message of a round that passed while this device was away.</summary>
    public void otherplayerManage(int RoundNo, bool isCorrect)
    {
        var hub = GameController.Instance;
        var round = RoundNo.ToString(CultureInfo.InvariantCulture);
        if (isCorrect)
        {
            Profile.currentRoundNo = MatchClock.Rounds - RoundNo - 1;
            ShowMarker(false, RoundNo, "blink_enemy");
            hub.SendZRNInfo(round, false, wordStartTime);
            meCurrentRoundN = RoundNo;
            OtherCurrentRoundN = Math.Max(OtherCurrentRoundN, RoundNo);
            ShowMarker(true, RoundNo, "score_wrong");
        }
        else
        {
            hub.SendZRNInfo(round, false, wordStartTime);
            ShowMarker(false, RoundNo, "score_wrong");
        }
    }

    public IEnumerator blink_userAnim(int RoundNo, string name, float delay)
    {
        yield return new WaitForSeconds(delay);
        ShowMarker(true, RoundNo, name);
    }

    public IEnumerator blink_LastScreenAnim(int RoundNo, bool isMe, float delay)
    {
        Marker(isMe, RoundNo)?.Find("blink_last")?.SetActive(true);
        yield return new WaitForSeconds(delay);
        Marker(true, RoundNo)?.Find("blink_last")?.SetActive(false);
        Marker(false, RoundNo)?.Find("blink_last")?.SetActive(false);
    }

    // ---- waiting overlay ----

    public void ShowLoading(LoadingType loadingType)
    {
        if (Loadingbar == null || Loadingbar.activeSelf) return;
        MultiplayerGameRedy = false;
        isShowLoading = true;
        var timer = Loadingbar.Children.Count > 0 ? Loadingbar.Children[0].GetComponent<ClientCountdownTimer>() : null;
        if (timer != null) timer.thisLoadingType = loadingType;
        Loadingbar.SetActive(true);
    }

    public void DisableLoading()
    {
        if (Loadingbar == null || !isShowLoading) return;
        isShowLoading = false;
        Invoke(nameof(ShowLoadingInvok), 1f);
        Loadingbar.SetActive(false);
    }

    public void ShowLoadingInvok() => GameController.Instance.ShowLoadingInvok();

    // ---- emojis ----

    public void OnEmojiBtnPressed()
    {
        if (isShowLoading) return;
        ButtonGuard.Press(this, nameof(OnEmojiBtn), 0.3f);
    }

    public void OnEmojiBtn() => EmojiChat.Toggle(EmojiContainer);

    public void OnEmojioff() => EmojiChat.Close(EmojiContainer);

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
        if (PlayerEmoji != null) StopCoroutine(PlayerEmoji);
        PlayerEmoji = StartCoroutine(GameplayChat.Show(Emoji_UserLeft, id));
        OnEmojioff();
    }

    private void OnChatMessage(string text)
    {
        if (MatchRules.EmojiId(text) is { } id) StartCoroutine(GameplayChat.Show(Emoji_UserRight, id));
    }
}
