using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>
/// The match's message hub: the seven remote calls to the other player, the static events through which the
/// screens hear them, both players' per-round solve times, and the queue of round reports that arrive while a
/// round is not live (replayed by <see cref="onZRNInfoManaged"/>). Every received call is checked again: it must
/// come from the room's other player and hold values in range.
/// </summary>
public sealed class GameController : PhotonSingleton<GameController>
{
    public static event Action<string>? OnChatMessageReceived;
    public static event Action<string>? OnRematchMessageReceived;
    public static event Action<bool>? OnRematchStartMessageReceived;
    public static event Action<int>? OnGameCompleteInfoReceived;
    public static event Action<string>? OnOtherPlayerCompletedPieceReceived;
    public static event Action? OnPlayerDataUpdate;

    public string OtherPlayerName = "";
    public bool isOtherPlayerConnected;
    public bool doRematch;
    public bool doRematchStart;
    public bool isOtherPlayerGamePause;
    /// <summary>Server seconds at which the opponent's round clock started; 0 for none. 64-bit: 32 bits would round today's clock to 128 s.</summary>
    public double PhotonTimeSpeedMode;
    public PlayerSnapshot? otherPlayer;
    public List<int> meWordCompleteTime = new();
    public List<int> otherWordCompleteTime = new();
    public List<string> ZRNInfoList = new();
    public int isOtherPlayerWinnerManage = -2;
    /// <summary>This match's id: the result is stored once per id.</summary>
    public string MatchId = "";

    private static NetworkManagerView Net => new();

    /// <summary>True when nothing may be sent: against the computer opponent or outside the two-player game.</summary>
    private static bool Silent => Constants.isAIPlayer || !UserProfile.HasInstance || UserProfile.Instance.gameType != GameType.MultiplayerMode;

    private static int Rounds => Math.Clamp(RemoteConfig.instance.multiplayer_NoOfRound, 1, MatchLimits.MaxRounds);
    private static int RoundIndex => Rounds - (UserProfile.HasInstance ? UserProfile.Instance.currentRoundNo : Rounds);

    public void ResetForNewMatch()
    {
        OtherPlayerName = "";
        PhotonTimeSpeedMode = 0;
        MatchId = Guid.NewGuid().ToString("N");
        if (UserProfile.HasInstance)
        {
            UserProfile.Instance.otherPlayerProfileData.score = 0;
            UserProfile.Instance.MePlayerProfileData.score = 0;
            UserProfile.Instance.currentRoundNo = 1;
        }
        isOtherPlayerWinnerManage = -2;
        isOtherPlayerGamePause = false;
        meWordCompleteTime.Clear();
        otherWordCompleteTime.Clear();
        ZRNInfoList.Clear();
    }

    /// <summary>The opponent is in the room and not inactive.</summary>
    public static bool OpponentActive()
    {
        var room = NetworkManager.Service.Room;
        return room != null && room.Players.Any(p => p.Actor != NetworkManager.Service.LocalActor && !p.Inactive);
    }

    public void InvokPlayerInfoUpdateEvet() => OnPlayerDataUpdate?.Invoke();

    // sending

    /// <summary>
    /// Reports the own side of a round. The solve time is the whole seconds from the round's start to now: from
    /// <paramref name="exactStart"/> when the caller has it (whole seconds taken at both ends would read up to 1 s
    /// high), else from <paramref name="wordStartTime"/>.
    /// </summary>
    public void SendZRNInfo(string diffrenceName, bool doCurrentAttempt, int wordStartTime, double exactStart = 0)
    {
        if (Silent) return;
        if (!int.TryParse(diffrenceName, NumberStyles.None, CultureInfo.InvariantCulture, out int round) || round < 0 || round >= MatchLimits.MaxRounds) return;
        double now = Net.ServerTime;
        int solve = !doCurrentAttempt ? 0
            : exactStart > 0 && double.IsFinite(exactStart) ? (int)Math.Max(0, Math.Floor(now - exactStart))
            : Math.Max(0, (int)Math.Floor(now) - wordStartTime);
        while (meWordCompleteTime.Count <= round) meWordCompleteTime.Add(0);
        meWordCompleteTime[round] = solve;
        var settled = MatchScreenHooks.SettledRounds();
        if (!settled.Contains(diffrenceName)) settled.Add(diffrenceName);
        int wins = MatchScreenHooks.HasMatchController() ? UserProfile.Instance.MePlayerProfileData.score : 0;
        var text = new ZrnInfo(round, wins, doCurrentAttempt, (long)Math.Floor(Net.ServerTime), solve).ToString();
        NetworkManager.Service.SendCall(MatchCall.ZRNInfo, text);
    }

    public void SendChatMessage(string txtMessage)
    {
        if (Silent) return;
        NetworkManager.Service.SendCall(MatchCall.ChatMessage, txtMessage);
    }

    public void SendSpeedModeTimer(double timeValue)
    {
        if (Silent) return;
        NetworkManager.Service.SendCall(MatchCall.GetSpeedModeTimer, timeValue);
    }

    public void AskForRematch()
    {
        if (Silent) return;
        NetworkManager.Service.SendCall(MatchCall.RematchMessage, "txtPlayAgain");
    }

    public void StartForRematch(bool flag)
    {
        if (Silent) return;
        NetworkManager.Service.SendCall(MatchCall.RematchStartMessage, flag);
    }

    public void SendGameCompleteInfo(int isWinner)
    {
        if (Silent) return;
        NetworkManager.Service.SendCall(MatchCall.GameCompleteInfo, isWinner);
    }

    public void SendGamePauseStatus(bool isPause)
    {
        if (isPause)
        {
            SendSpeedModeTimer(0);
            if (MatchScreenHooks.GameScreenExists()) MatchScreenHooks.SetRoundLive(false);
        }
        else if (MatchScreenHooks.GameScreenExists()) Invoke(nameof(ShowLoadingInvok), 1f);
        if (Silent) return;
        NetworkManager.Service.SendCall(MatchCall.PauseGame, isPause);
    }

    public void ShowLoadingInvok() => StartCoroutine(onZRNInfoManaged());

    // receiving

    /// <summary>A call from the service: dropped unless it comes from the room's other player with a sound argument.</summary>
    public void Receive(int sender, string name, object? arg)
    {
        var service = NetworkManager.Service;
        if (sender == service.LocalActor || service.Room?.Players.Any(p => p.Actor == sender) != true) return;
        switch (name, arg)
        {
            case (MatchCall.ZRNInfo, string text): ReceiveZRNInfo(text); break;
            case (MatchCall.ChatMessage, string emoji) when IsEmoji(emoji): OnChatMessageReceived?.Invoke(emoji); break;
            case (MatchCall.GetSpeedModeTimer, double t) when double.IsFinite(t) && t >= 0: PhotonTimeSpeedMode = t; break;
            case (MatchCall.RematchMessage, string s) when s == "txtPlayAgain": OnRematchMessageReceived?.Invoke(s); break;
            case (MatchCall.RematchStartMessage, bool flag): doRematchStart = flag; break;
            case (MatchCall.PauseGame, bool paused): isOtherPlayerGamePause = paused; break;
            case (MatchCall.GameCompleteInfo, int v) when v is >= -1 and <= 1:
                if (OnGameCompleteInfoReceived != null && MatchScreenHooks.GameScreenExists() && MatchScreenHooks.RoundLive()) OnGameCompleteInfoReceived(v);
                else isOtherPlayerWinnerManage = v;
                break;
            default:
                Log.Info($"Multiplayer : dropped {RoomRules_Short(name)} from the opponent: unexpected argument");
                break;
        }
    }

    private static string RoomRules_Short(string s) => s.Length > 30 ? s[..30] + "..." : s;

    private static bool IsEmoji(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id is >= MatchLimits.MinEmoji and <= MatchLimits.MaxEmoji && s.Length <= 2;

    /// <summary>A report whose round, wins or solve time do not fit this match is dropped.</summary>
    public static bool IsSoundReport(string text, out ZrnInfo info) =>
        ZrnInfo.TryParse(text, out info) && info.FitsMatch(Rounds, Math.Max(1, RemoteConfig.instance.multiplayer_GamePlayTime));

    private void ReceiveZRNInfo(string text)
    {
        if (!IsSoundReport(text, out var info)) { Log.Info("Multiplayer : dropped a round report out of range"); return; }
        // the opponent's points count as its rounds settle, never from the report's own count; a report for a round
        // this device has not reached yet waits until that round is played
        if (OnOtherPlayerCompletedPieceReceived != null && MatchScreenHooks.GameScreenExists() && MatchScreenHooks.RoundLive() && info.Round <= RoundIndex)
        {
            OnOtherPlayerCompletedPieceReceived(text);
            return;
        }
        if (!ZRNInfoList.Contains(text)) ZRNInfoList.Add(text);
    }

    /// <summary>Hands the reports held for rounds up to the current one to the handler (the round has just gone live).</summary>
    public void DeliverHeldReports()
    {
        if (OnOtherPlayerCompletedPieceReceived == null || !MatchScreenHooks.RoundLive()) return;
        foreach (var text in ZRNInfoList.ToList())
        {
            if (!IsSoundReport(text, out var info) || info.Round > RoundIndex) continue;
            ZRNInfoList.Remove(text);
            OnOtherPlayerCompletedPieceReceived(text);
        }
    }

    private static void CountOpponentSolve()
    {
        if (!MatchScreenHooks.HasMatchController()) return;
        int n = MatchScreenHooks.OtherPlayerCount() + 1;
        MatchScreenHooks.SetOtherPlayerCount(n);
        if (UserProfile.HasInstance) UserProfile.Instance.otherPlayerProfileData.score = n;
    }

    /// <summary>Replays the round reports queued while the round was not live, then makes the round live.</summary>
    public IEnumerator onZRNInfoManaged()
    {
        bool waited = false;
        while (MatchScreenHooks.IsShowLoading()) { waited = true; yield return null; }
        if (waited) yield return new WaitForSeconds(2.5f);
        if (ZRNInfoList.Count == 0) { MatchScreenHooks.SetRoundLive(true); yield break; }
        if (!waited) yield return new WaitForSeconds(1f);
        var settled = MatchScreenHooks.SettledRounds();
        var queued = ZRNInfoList.ToList();
        var held = new List<string>();
        ZRNInfoList.Clear();
        for (int i = 0; i < queued.Count; i++)
        {
            var text = queued[i];
            if (!IsSoundReport(text, out var info)) continue;
            int r = info.Round;
            if (settled.Contains(r.ToString(CultureInfo.InvariantCulture))) { MatchScreenHooks.OtherPlayerManage(r, false); continue; }
            if (i == queued.Count - 1)
            {
                // the last report settles its round as if it had just arrived, once this device plays that round
                if (r > RoundIndex) { held.Add(text); continue; }
                settled.Add(r.ToString(CultureInfo.InvariantCulture));
                OnOtherPlayerCompletedPieceReceived?.Invoke(text);
            }
            else
            {
                settled.Add(r.ToString(CultureInfo.InvariantCulture));
                while (otherWordCompleteTime.Count <= r) otherWordCompleteTime.Add(0);
                otherWordCompleteTime[r] = info.SolveTime;
                MatchScreenHooks.OtherPlayerManage(r, true);
                if (info.Solved) CountOpponentSolve();
            }
        }
        foreach (var text in held) if (!ZRNInfoList.Contains(text)) ZRNInfoList.Add(text);
        yield return new WaitForSeconds(1f);
        MatchScreenHooks.SetRoundLive(true);
    }

    /// <summary>The service's clock as the hub reads it.</summary>
    private readonly struct NetworkManagerView
    {
        public double ServerTime => NetworkManager.Service.ServerTime;
    }

    internal static void ResetStaticsForTests()
    {
        ResetForTests();
        OnChatMessageReceived = null; OnRematchMessageReceived = null; OnRematchStartMessageReceived = null;
        OnGameCompleteInfoReceived = null; OnOtherPlayerCompletedPieceReceived = null; OnPlayerDataUpdate = null;
    }
}
