using Tolvane.Engine;
using Tolvane.MatchCore;
using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>
/// The game's one link to the match service: connects, joins a random room of the lobby or creates one after four
/// failed joins, publishes the player's and (as master) the match's properties, and reports every connection
/// event through <see cref="OnPhotonResponse"/>. It also pumps the service's callbacks on the main loop.
/// </summary>
public sealed class NetworkManager : PhotonSingleton<NetworkManager>, IMatchCallbacks
{
    /// <summary>Connection events as the screens hear them.</summary>
    public enum PhotonResponses
    {
        OnConnectedToMaster = 0, OnDisconnectedFromPhoton = 1, OnPhotonRandomJoinFailed = 2, OnJoinedLobby = 3,
        OnJoinedRoom = 4, OnJoinRoomFailed = 5, OnRoomLeft = 6, OnPhotonPlayerConnected = 7,
        OnPhotonPlayerDisconnected = 8, OnWaitingForOtherPlayer = 9, ShowLoadingbar = 10, DisableLoadingbar = 11,
    }

    /// <summary>The match service the game uses; set by the wiring from the setting multiplayer.serverUrl.</summary>
    public static IMatchService Service { get; set; } = Foundation.Seams.Fallback<IMatchService>(new OfflineMatchService());
    /// <summary>The PNG bytes of the player's picture, or null to publish none; the wiring gives <see cref="PictureForPeer"/> of the profile's picture.</summary>
    public static Func<byte[]?> PlayerPicturePng { get; set; } = () => null;

    /// <summary>
    /// The PNG bytes that show a picture to the other player: a whole texture made from a PNG of at most 64 KB and
    /// 512 x 512 (the checks the other side applies); null, said in the log, for anything else.
    /// </summary>
    public static byte[]? PictureForPeer(Engine.Rendering.Sprite? picture)
    {
        if (picture == null) return null;
        var bytes = picture.texture.Encoded;
        bool whole = picture.rect.x == 0 && picture.rect.y == 0 && (int)picture.rect.width == picture.texture.width && (int)picture.rect.height == picture.texture.height;
        if (bytes != null && whole && OpponentProfile.IsPeerPicture(bytes)) return bytes;
        Log.Info($"Multiplayer : the picture {picture.name} is no PNG of at most {MatchLimits.PictureBytes / 1024} KB and {OpponentProfile.MaxPictureSide} px; the other player sees the default");
        return null;
    }
    /// <summary>Whether the search screen still exists (the match-making routine joins only then).</summary>
    public static Func<bool> SearchScreenExists { get; set; } = () => true;

    public byte MaxPlayersPerRoom = 2;
    public int MaxRetriesToConnect = 3;
    public int currentRetryCount;
    public int GamePlayCountdown = 10;
    public static Dictionary<string, object?> roomCustomProperties = new();
    public static bool isConnecting;
    /// <summary>The cause of the last disconnection (the player left, or the link went away).</summary>
    public static string LastDisconnectCause = "";
    public static event Action<PhotonResponses>? OnPhotonResponse;

    protected override void OnEnable() => Service.Callbacks = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Service.Callbacks, this)) Service.Callbacks = null;
    }

    protected override void Update() => Service.Pump();

    private static void Raise(PhotonResponses r) => OnPhotonResponse?.Invoke(r);

    public static void Connect(bool doForc) => Instance.StartCoroutine(Instance.ConnectRoutine());

    private System.Collections.IEnumerator ConnectRoutine()
    {
        while (Service.IsDisconnecting) yield return null;
        if (!Service.IsConnectedAndReady)
        {
            isConnecting = true;
            Service.Connect();
        }
        while (!Service.IsConnectedAndReady) yield return null;
    }

    public void StartMatchMaking() => StartCoroutine(MatchMakingRoutine());

    private System.Collections.IEnumerator MatchMakingRoutine()
    {
        SetUserDataInPhoton();
        if (string.IsNullOrEmpty(Service.NickName)) Service.NickName = DisplayName();
        while (!Service.IsConnectedAndReady) yield return null;
        if (SearchScreenExists()) JoinRoom(true);
    }

    public void JoinRoom(bool joinToAll) => Service.JoinRandom(MatchKeys.Lobby, "C0=0 AND C1=" + MaxPlayersPerRoom, MaxPlayersPerRoom);

    public static string NewRoomName => "Room_" + Tolvane.Engine.Random.Range(10000, 200000);

    /// <summary>The nickname, else the user name; "NA" or empty gives the user name.</summary>
    public static string DisplayName()
    {
        if (!UserProfile.HasInstance) return "";
        var d = UserProfile.Instance.Data;
        var name = string.IsNullOrEmpty(d._UserNickName) ? d._UserName : d._UserNickName;
        if (name == "NA" || string.IsNullOrEmpty(name)) name = d._UserName;
        return name ?? "";
    }

    public void SetUserDataInPhoton()
    {
        var profile = UserProfile.Instance;
        var name = DisplayName();
        var props = new Dictionary<string, object>
        {
            [MatchKeys.UserRank] = profile.GetUserRank(false),
            [MatchKeys.UserLeauge] = profile.GetUserLeague(false),
            [MatchKeys.UserName] = name,
            [MatchKeys.UserNickName] = name,
        };
        var png = PlayerPicturePng();
        if (png != null && png.Length <= MatchLimits.PictureBytes) props[MatchKeys.PlayerDP] = png;
        Service.SetLocalPlayerProperties(props);
    }

    /// <summary>The options of every room this game creates.</summary>
    public RoomOptions NewRoomOptions() => new()
    {
        Name = NewRoomName, IsOpen = true, IsVisible = true, MaxPlayers = MaxPlayersPerRoom, PublishUserId = true,
        PlayerTtlMs = 60000, EmptyRoomTtlMs = 0, LobbyProperties = new() { MatchKeys.C0, MatchKeys.C1 },
        Properties = new() { [MatchKeys.C0] = WireValue.OfInt(0), [MatchKeys.C1] = WireValue.OfByte(MaxPlayersPerRoom) },
        Lobby = MatchKeys.Lobby,
    };

    /// <summary>The master's round data: each round's bytes, the round count and the mode.</summary>
    public static Dictionary<string, object> MatchRoomProperties()
    {
        var profile = UserProfile.Instance;
        var props = new Dictionary<string, object>();
        for (int i = 0; i < profile.currentRoundNo && i < profile.MultiPlayerCsvFileParameterbytesList.Count; i++)
            props[MatchKeys.RoundKey(i)] = profile.MultiPlayerCsvFileParameterbytesList[i];
        props[MatchKeys.CurrentRoundNo] = profile.currentRoundNo;
        props[MatchKeys.CurrentMode] = profile.gameMode.ToString();
        return props;
    }

    /// <summary>
    /// The master's start signal: closes the room and writes "StartTime" alone (re-sending the last changed set could
    /// overwrite the joiner's replacement rounds with stale ones).
    /// </summary>
    public System.Collections.IEnumerator PublishStartTime()
    {
        if (!Service.IsMasterClient) yield break;
        Service.SetRoomOpen(false);
        while (Service.ServerTime < 0.0001) yield return null;
        Service.SetRoomProperties(new Dictionary<string, object> { [MatchKeys.StartTime] = Service.ServerTime + GamePlayCountdown });
    }

    public void ClearRoomDataAndDisconnect(bool isDisconnect)
    {
        if (Service.InRoom)
        {
            var profile = UserProfile.Instance;
            profile.MultiPlayerCsvFileParameterbytesList.Clear();
            profile.ReleaseAllMemeory();
            var props = new Dictionary<string, object>();
            for (int i = 0; i < Math.Min(RemoteConfig.instance.multiplayer_NoOfRound, MatchLimits.MaxRounds); i++) props[MatchKeys.RoundKey(i)] = new byte[] { 1 };
            Service.SetRoomProperties(props);
        }
        if (isDisconnect) Service.Disconnect();
    }

    /// <summary>Leaves the match room, first dropping the player's kept calls (and, as master, the opponent's).</summary>
    public static void LeaveMatchRoom()
    {
        if (!Service.InRoom) return;
        Service.RemoveKeptCalls(Service.LocalActor);
        if (Service.IsMasterClient && GameController.Instance.otherPlayer is { } other) Service.RemoveKeptCalls(other.Actor);
        Service.LeaveRoom();
    }

    // service reports

    public void OnConnectedToMaster()
    {
        if (UserProfile.HasInstance) Service.NickName = DisplayName();
        Raise(PhotonResponses.OnConnectedToMaster);
        isConnecting = false;
    }

    public void OnDisconnected(string cause)
    {
        isConnecting = false;
        LastDisconnectCause = cause;
        Log.Info("Multiplayer : disconnected (" + cause + ")");
        Raise(PhotonResponses.OnDisconnectedFromPhoton);
    }

    public void OnJoinedRoom()
    {
        currentRetryCount = 0;
        var room = Service.Room;
        if (room != null && !Service.IsMasterClient)
        {
            var master = room.Players.FirstOrDefault(p => p.Actor == room.MasterActor);
            GameController.Instance.OtherPlayerName = master?.NickName ?? "";
            GameController.Instance.isOtherPlayerConnected = true;
        }
        Raise(PhotonResponses.OnJoinedRoom);
    }

    public void OnJoinRandomFailed(string reason)
    {
        currentRetryCount++;
        if (currentRetryCount <= MaxRetriesToConnect) JoinRoom(true);
        else Service.CreateRoom(NewRoomOptions());
        Raise(PhotonResponses.OnJoinRoomFailed);
    }

    public void OnCreatedRoom()
    {
        var props = new Dictionary<string, object>();
        foreach (var (k, v) in MatchRoomProperties()) props[k] = v;
        Service.SetRoomProperties(props);
    }

    public void OnPlayerEnteredRoom(PlayerSnapshot player)
    {
        var gc = GameController.Instance;
        gc.OtherPlayerName = player.NickName;
        gc.isOtherPlayerConnected = true;
        gc.otherPlayer = player;
        Raise(PhotonResponses.OnPhotonPlayerConnected);
    }

    public void OnPlayerLeftRoom(PlayerSnapshot player)
    {
        var gc = GameController.Instance;
        gc.OtherPlayerName = player.NickName;
        gc.isOtherPlayerConnected = false;
        if (OnPhotonResponse == null) return;
        int listed = Service.Room?.Players.Count ?? 0;
        if (listed < 2 || gc.isOtherPlayerGamePause) Raise(PhotonResponses.OnPhotonPlayerDisconnected);
    }

    public void OnLeftRoom() => Raise(PhotonResponses.OnRoomLeft);

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) => roomCustomProperties = new(changed);

    public void OnPlayerPropertiesUpdate(PlayerSnapshot player, IReadOnlyDictionary<string, object?> changed)
    {
        if (GameController.Instance.otherPlayer?.Actor == player.Actor) GameController.Instance.otherPlayer = player;
    }

    public void OnMasterClientSwitched(int actor) { }

    public void OnCall(int sender, string name, object? argument) => GameController.Instance.Receive(sender, name, argument);

    internal static void ResetStaticsForTests()
    {
        ResetForTests();
        roomCustomProperties = new();
        isConnecting = false;
        LastDisconnectCause = "";
        OnPhotonResponse = null;
        Service = new OfflineMatchService();
        SearchScreenExists = () => true;
    }
}
