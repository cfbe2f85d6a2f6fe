/*
 * Follows a single match from its connection watch to the stored result and the result screen.
 * InitGamePlay starts the watch, which polls the link and puts up the waiting overlay when it
 * fails; against a human it then leaves the work to a repeating rejoin, and the joined-room
 * response starts the watch again. Server responses and the opponent's messages arrive as static
 * events, held only while the component is enabled. The paths that end the match here set
 * isGameCompleted first, which stops the watch and the rejoining, and then run OnGameComplete,
 * which lets only one call through.
 */
using System.Collections;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Profile;
using static Tolvane.Multiplayer.NetworkManager;

namespace Tolvane.Play;

/// <summary>
/// The state of one match on the game screen: the round points, the connection watch, the opponent's round
/// messages, the ends by a leave or a disconnection, and the one end of the match that stores the result and opens
/// "WinnerScreen".
/// </summary>
public sealed class GamePlayContoller : MonoBehaviour
{
    private static GamePlayContoller? instance;
    /// <summary>
    /// A destroyed controller reads as null, so Awake of the next one can take its place; while one
    /// is alive, a second does not replace it.
    /// </summary>
    public static GamePlayContoller? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>The last match's result, handed to the result screen (the controller is gone by then).</summary>
    public static MatchResult? LastResult { get; private set; }

    /// <summary>
    /// Says that the outcome is decided, which can be up to two seconds before the screens change;
    /// calledGameComplete separately guards the storing of the result.
    /// </summary>
    public bool isGameCompleted;
    public int PlayerCount;
    public int OtherPlayerCount { get; set; }
    public int IMWinner;
    public bool isOwnInternetSlow;
    /// <summary>
    /// Server time at which the watch last saw a new acknowledgement; 0 means none yet, and the
    /// staleness test is then skipped.
    /// </summary>
    public double m_LastPhotonACKTimeReceived;
    public int m_LastPhotonACKTime;
    public bool calledGameComplete;
    /// <summary>The watch's check period against the computer and against a human (seconds).</summary>
    public const float ComputerCheck = 3f, HumanCheck = 1f, StaleAck = 7f;

    private static bool Human => !Constants.isAIPlayer;
    private static bool InMatch => MatchClock.InMatch;

    protected override void Awake()
    {
        if (Instance == null) instance = this;
    }

    protected override void OnEnable()
    {
        OrientationDetector.OnAppPauseResumeHandle += OnAppPauseResumeHandle;
        GameController.OnGameCompleteInfoReceived += OnGameCompleteInfo;
        // Only a match against a human listens to server responses. OnDisable unsubscribes
        // regardless, as removing a handler that was never added does nothing.
        if (Human) OnPhotonResponse += OnPhotonResponseHandle;
        GameController.OnOtherPlayerCompletedPieceReceived += OnOtherPlayerCompletedPiece;
        PlayerCount = 0;
        OtherPlayerCount = 0;
        isGameCompleted = false;
    }

    protected override void OnDisable()
    {
        OrientationDetector.OnAppPauseResumeHandle -= OnAppPauseResumeHandle;
        GameController.OnGameCompleteInfoReceived -= OnGameCompleteInfo;
        OnPhotonResponse -= OnPhotonResponseHandle;
        GameController.OnOtherPlayerCompletedPieceReceived -= OnOtherPlayerCompletedPiece;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitGamePlay() => StartCheckingOpponentConnection();

    public void StartCheckingOpponentConnection()
    {
        // Stopping by name first keeps one watch running when this is called again after a rejoin.
        StopCoroutine("StartCheckingOpponentConnectionHelper");
        StartCoroutine("StartCheckingOpponentConnectionHelper");
    }

    public IEnumerator StartCheckingOpponentConnectionHelper()
    {
        var gp = Gameplay.Instance;
        while (!isGameCompleted)
        {
            // Fetched anew on each pass because the game screen can be destroyed during a wait;
            // the watch then ends.
            gp = Gameplay.Instance;
            if (gp == null) yield break;
            bool online = UserProfile.Instance.isInternetAvailable();
            if (!Human)
            {
                // With no opponent on the network only the device's own connection counts. The
                // loop keeps going every 3 s, so the overlay goes away by itself once the
                // connection is back.
                isOwnInternetSlow = !online;
                if (!online) gp.ShowLoading(LoadingType.PlayerInternetCountDown);
                else gp.DisableLoading();
                yield return new WaitForSeconds(2f);
                yield return new WaitForSeconds(1f);
                continue;
            }
            int ack = Service.LastAckTime;
            double now = MatchClock.ServerTime();
            // Any change of the acknowledgement value proves the link is alive; it is not compared
            // for order.
            if (ack != m_LastPhotonACKTime)
            {
                m_LastPhotonACKTime = ack;
                m_LastPhotonACKTimeReceived = now;
                isOwnInternetSlow = false;
                gp.DisableLoading();
            }
            else if ((m_LastPhotonACKTimeReceived != 0 && now - m_LastPhotonACKTimeReceived > StaleAck) || !online)
            {
                // Reached when the device is offline or the last new acknowledgement is more than
                // StaleAck old: seen at 100.0, it is stale at the first check after 107.0.
                Log.Warn($"Multiplayer : no answer from the match server for {now - m_LastPhotonACKTimeReceived:0} s; waiting for the link behind the overlay");
                isOwnInternetSlow = true;
                gp.ShowLoading(LoadingType.PlayerInternetCountDown);
                // the link may come back without ever reporting a drop (a stalled server): rejoin on a fresh one
                if (!IsInvoking(nameof(TryReconnect))) InvokeRepeating(nameof(TryReconnect), 1f, 1f);
                // The watch ends here and does not lift the overlay itself; OnJoinedRoom does that
                // and starts a new watch.
                yield break;
            }
            yield return new WaitForSeconds(HumanCheck);
        }
    }

    /// <summary>The opponent's round message: its seconds for the round, then its side settled.</summary>
    public void OnOtherPlayerCompletedPiece(string text)
    {
        var gp = Gameplay.Instance;
        if (gp == null || !GameController.IsSoundReport(text, out var info)) return;
        // Rounds may arrive with gaps, so the list is padded with zeros up to the index: with one
        // entry and a message for round 2, two zeros are added, the last is overwritten and round
        // 1 stays 0.
        var times = GameController.Instance.otherWordCompleteTime;
        while (times.Count <= info.Round) times.Add(0);
        times[info.Round] = info.SolveTime;
        // Started on the game screen, so it does not depend on this component staying enabled. The
        // server time is capped before the cast so that it cannot overflow an int.
        gp.StartCoroutine(gp.MultiplayerManage(false, info.Round, info.Solved, (int)Math.Min(int.MaxValue, info.ServerTime), false, false));
    }

    private void OnGameCompleteInfo(int value) { }

    public void OnPhotonResponseHandle(PhotonResponses response)
    {
        if (!InMatch) return;
        switch (response)
        {
            case PhotonResponses.OnDisconnectedFromPhoton:
                // Clearing any running retry first means the InvokeRepeating below cannot stack a
                // second one.
                CancelInvoke(nameof(TryReconnect));
                if (isGameCompleted) return;
                // a link that went away (a dropped connection, a stopped or stalled server) keeps the seat for its
                // time-to-live: wait behind the overlay and rejoin; only a player who left loses the match
                if (isOwnInternetSlow || !Platform.DisconnectCause.LeftTheMatch(LastDisconnectCause))
                {
                    if (!isOwnInternetSlow) Log.Warn("Multiplayer : the link to the match server dropped (" + LastDisconnectCause + "); rejoining the room behind the overlay");
                    isOwnInternetSlow = true;
                    Gameplay.Instance?.ShowLoading(LoadingType.PlayerInternetCountDown);
                    InvokeRepeating(nameof(TryReconnect), 1f, 1f);
                    return;
                }
                Log.Warn("Multiplayer : the player left the match server (" + LastDisconnectCause + "); the match is lost");
                GameController.Instance.isOtherPlayerConnected = false;
                // Set before the coroutine starts, so a later disconnection or an opponent leaving
                // cannot decide the match again.
                isGameCompleted = true;
                StartCoroutine(OnGameComplete(false, true, 0.5f));
                break;
            case PhotonResponses.OnJoinedRoom:
                CancelInvoke(nameof(TryReconnect));
                Log.Info("Multiplayer : back in the match room");
                Gameplay.Instance?.DisableLoading();
                // Needed because the earlier watch ended itself when it found the link stale.
                StartCheckingOpponentConnection();
                break;
            case PhotonResponses.OnPhotonPlayerConnected:
                CancelInvoke(nameof(TryReconnect));
                break;
            case PhotonResponses.OnPhotonPlayerDisconnected:
                CancelInvoke(nameof(TryReconnect));
                GameCompleteWhenOtherPlayerLeft();
                break;
        }
    }

    public void GameCompleteWhenOtherPlayerLeft()
    {
        if (isGameCompleted) return;
        Log.Info("Multiplayer : the opponent left; the match is won");
        GameController.Instance.isOtherPlayerConnected = false;
        isGameCompleted = true;
        Gameplay.Instance?.youLose?.SetActive(true);
        StartCoroutine(OnGameComplete(true, false, 2f));
    }

    public void TryReconnect()
    {
        // Ends the repeating call once the match is decided, so that a finished match is not
        // rejoined.
        if (isGameCompleted) { CancelInvoke(nameof(TryReconnect)); return; }
        Service.ReconnectAndRejoin();
    }

    /// <summary>
    /// The loss is not settled here: against a human it follows in OnPhotonResponseHandle, once the
    /// disconnection is reported with a cause that counts as leaving.
    /// </summary>
    public void OnLeaveGameClick() => Service.Disconnect();

    public void OnAppPauseResumeHandle(bool isPaused)
    {
        if (isGameCompleted || !InMatch || (Gameplay.Instance?.isShowLoading ?? false) || Constants.isAIPlayer) return;
        GameController.Instance.SendGamePauseStatus(isPaused);
        // Pushes the status out at once, since an app going into the background may get no further
        // frame to send it.
        Service.Flush();
    }

    /// <summary>Ends the match once: stores the result, then replaces the game screen by "WinnerScreen".</summary>
    public IEnumerator OnGameComplete(bool isPlayerWon, bool isLevelfailed, float delay) => OnGameComplete(isPlayerWon ? 1 : -1, delay);

    /// <summary>The end with a result of 1 won, -1 lost or 0 tied.</summary>
    public IEnumerator OnGameComplete(int result, float delay)
    {
        if (calledGameComplete) yield break;
        var hub = GameController.Instance;
        hub.SendSpeedModeTimer(0);
        hub.PhotonTimeSpeedMode = 0;
        PlayerPrefs.SetInt("multiplayer_isPlayFirstTime", 2);
        // Checked and set before the first yield, so a second call during the delay leaves without
        // storing again.
        calledGameComplete = true;
        IMWinner = Math.Clamp(result, -1, 1);
        LastResult = new MatchResult(PlayerCount, OtherPlayerCount, IMWinner, Constants.isAIPlayer);
        // Stored before the wait, so the result is kept even if the coroutine is cut off during
        // the delay.
        MatchResultStore.Store(hub.MatchId, IMWinner);
        // Outlasts the 0.5 s and 2 s delays used in this class, so taps cannot reach the old
        // screen while it is being replaced.
        InputController.Instance.DisableInputForDelay(4f);
        yield return new WaitForSeconds(delay);
        var gp = Gameplay.Instance;
        var stack = StackManager.Instance;
        if (gp != null)
        {
            gp.DestroyOtherScreen();
            if (ReferenceEquals(stack.PeekScreen(), gp.gameObject)) stack.PopScreeen();
            // No yield follows, so the result screen is still opened in this same step even if
            // this component goes with the game screen.
            EngineObject.Destroy(gp.gameObject);
        }
        stack.SpawnUIScreen("WinnerScreen", false, true);
    }

    internal static void ResetStatics() { instance = null; LastResult = null; }
}
