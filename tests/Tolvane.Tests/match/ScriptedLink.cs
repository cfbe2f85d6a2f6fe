using Tolvane.MatchCore;
using Tolvane.Platform;

namespace Tolvane.Tests.Matches;

/// <summary>
/// A scripted match link for one human match: a room with the player (actor 1) and a peer (actor 2), a server clock
/// that follows the game's real time, acknowledgements that stop when the link goes silent, and a record of what
/// the game sends.
/// </summary>
public sealed class ScriptedLink : IMatchService
{
    public const double Epoch = 1_800_000_000;
    public IMatchCallbacks? Callbacks { get; set; }
    public bool IsConnectedAndReady { get; set; } = true;
    public bool IsDisconnecting => false;
    public bool InRoom => Room != null;
    public RoomSnapshot? Room { get; set; } = new("Room_22222", false, 2, 1, new(), new()
    {
        new PlayerSnapshot(1, "me", "Me", false, new()),
        new PlayerSnapshot(2, "peer", "Peer", false, new()),
    });
    public int LocalActor => 1;
    public bool IsMasterClient => true;
    public double ServerTime => Epoch + Offset + Tolvane.Engine.Time.realtimeSinceStartup;
    /// <summary>Moves the server clock against the game's real time (a test sets where the seconds turn).</summary>
    public double Offset { get; set; }
    /// <summary>The link answers (acknowledgements advance) unless it is silent.</summary>
    public bool Silent { get; set; }
    private int frozenAck;
    public int LastAckTime => Silent ? frozenAck : frozenAck = (int)(Tolvane.Engine.Time.realtimeSinceStartup * 1000);
    public string NickName { get; set; } = "";
    public List<(string Name, object Arg)> Sent { get; } = new();
    public int Disconnects, Rejoins, Flushes;

    public void Connect() => IsConnectedAndReady = true;
    public void Disconnect() { Disconnects++; IsConnectedAndReady = false; }
    public void ReconnectAndRejoin() => Rejoins++;
    public void JoinRandom(string lobby, string filter, int expectedMaxPlayers) { }
    public void CreateRoom(RoomOptions options) { }
    public void LeaveRoom() => Room = null;
    public void SetRoomOpen(bool open) { }
    public void SetRoomProperties(IReadOnlyDictionary<string, object> properties) { }
    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties) { }
    public void SendCall(string name, object argument) => Sent.Add((name, argument));
    public void RemoveKeptCalls(int actor) { }
    public void Flush() => Flushes++;
    public void Pump() { }

    public IEnumerable<string> SentTexts(string call) => Sent.Where(s => s.Name == call).Select(s => Convert.ToString(s.Arg, System.Globalization.CultureInfo.InvariantCulture)!);

    /// <summary>The peer's round report: round, its wins, solved, its send second (default now), its seconds for the round.</summary>
    public void PeerReport(int round, int wins, bool solved, long? sentAt = null, int seconds = 3) =>
        Callbacks?.OnCall(2, MatchCall.ZRNInfo, new ZrnInfo(round, wins, solved, sentAt ?? (long)Math.Floor(ServerTime), seconds).ToString());

    public void PeerCall(string name, object arg) => Callbacks?.OnCall(2, name, arg);
}
