using Microsoft.AspNetCore.SignalR;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>
/// The match service: lobby, random join and creation, room and player properties, relayed calls with the kept
/// log, rejoin and the server clock. Every message passes the connection's flood gate; a refused message counts
/// as an offence and too many cut the connection off. The hub stamps the sender of every call itself.
/// A room's messages go to each member's connection as the room holds it: one on this process gets them at once,
/// one on another through Redis, and an older connection of a player who came back gets none.
/// </summary>
public sealed class MatchHub : Hub
{
    private readonly IRoomStore store;
    private readonly TimeProvider time;
    private readonly ILogger<MatchHub> log;

    private readonly FloodLimit limit;
    private readonly ServerProcess process;

    public MatchHub(IRoomStore store, TimeProvider time, FloodLimit limit, ServerProcess process, ILogger<MatchHub> log)
    {
        this.limit = limit;
        this.process = process;
        this.store = store;
        this.time = time;
        this.log = log;
    }

    private double Now => MatchClock.Now(time);

    /// <summary>Sends a message to the members of a room but <paramref name="except"/> (0: none).</summary>
    internal static Task Tell(IHubClients<IClientProxy> clients, IEnumerable<Member> to, int except, string method, params object?[] args)
    {
        List<Task>? sends = null;
        Task? one = null;
        foreach (var m in to)
        {
            if (m.Actor == except) continue;
            var send = clients.Client(m.Connection).SendCoreAsync(method, args);
            if (one == null) one = send;
            else (sends ??= new() { one }).Add(send);
        }
        return sends != null ? Task.WhenAll(sends) : one ?? Task.CompletedTask;
    }

    private Task Tell(IEnumerable<Member> to, int except, string method, params object?[] args) => Tell(Clients, to, except, method, args);

    /// <summary>What this connection holds on this process.</summary>
    private sealed class Seat
    {
        public string? Room;
        public int Actor;
        public FloodGate Gate = null!;
    }

    private Seat Mine => (Seat)(Context.Items.TryGetValue(nameof(Seat), out var s) ? s! :
        Context.Items[nameof(Seat)] = new Seat { Gate = new FloodGate(limit.MessagesPerSecond, limit.MessagesPerSecond * 2) });

    /// <summary>Admits a message through the flood gate; false (and maybe a cut-off) when it is over the rate.</summary>
    private bool Admit()
    {
        if (Mine.Gate.Allow(Now)) return true;
        CheckCutOff("flood");
        return false;
    }

    private string Refuse(string why)
    {
        Mine.Gate.Offend();
        log.LogInformation("Refused from {Connection}: {Why}", Context.ConnectionId, why);
        CheckCutOff(why);
        return why;
    }

    private void CheckCutOff(string why)
    {
        if (!Mine.Gate.CutOff) return;
        log.LogWarning("Cut off {Connection} after {Count} offences (last: {Why})", Context.ConnectionId, Mine.Gate.Offences, why);
        Context.Abort();
    }

    /// <summary>The server clock, for the client's offset and acknowledgement time.</summary>
    public double Ping() => Admit() ? Now : 0;

    /// <summary>Joining the lobby lists its visible rooms.</summary>
    public async Task<List<RoomListing>> JoinLobby(string lobby)
    {
        if (!Admit()) return new();
        if (lobby != MatchKeys.Lobby) { Refuse("unknown lobby"); return new(); }
        return (await store.All()).Where(r => r.Lobby == lobby && r.IsVisible)
            .Select(r => new RoomListing(r.Name, r.Players.Count, r.MaxPlayers, r.IsOpen, r.LobbyView())).ToList();
    }

    /// <summary>Seats the player in a random open room of the lobby whose lobby properties meet the filter, fullest first.</summary>
    public async Task<JoinResult> JoinRandom(string lobby, string filter, int expectedMaxPlayers, JoiningPlayer me)
    {
        if (!Admit()) return JoinResult.Fail(JoinResult.Refused);
        if (Mine.Room != null) return JoinResult.Fail(Refuse("already in a room"));
        var parsed = LobbyFilter.Parse(filter);
        if (parsed == null) { Refuse("bad filter"); return JoinResult.Fail(JoinResult.BadFilter); }
        if (lobby != MatchKeys.Lobby) return JoinResult.Fail(Refuse("unknown lobby"));
        if (CheckJoiner(me) is { } why) return JoinResult.Fail(Refuse(why));
        // a join takes rooms out of the open ones, fullest first; a room that still has a seat is offered again
        for (int tries = 0; tries < 32; tries++)
        {
            var candidate = await store.TakeOpen(lobby, parsed, expectedMaxPlayers, process.Id);
            if (candidate == null) break;
            var result = await TrySeat(candidate, me);
            if (result.Ok) return result;
        }
        return JoinResult.Fail(JoinResult.NoMatch);
    }

    public async Task<JoinResult> CreateRoom(RoomOptions options, JoiningPlayer me)
    {
        if (!Admit()) return JoinResult.Fail(JoinResult.Refused);
        if (Mine.Room != null) return JoinResult.Fail(Refuse("already in a room"));
        if (options == null) return JoinResult.Fail(Refuse("no options"));
        if (RoomRules.CheckOptions(options, Now) is { } bad) return JoinResult.Fail(Refuse(bad));
        if (CheckJoiner(me) is { } why) return JoinResult.Fail(Refuse(why));
        if (!await store.TryAdd(RoomRules.Create(options))) return JoinResult.Fail(JoinResult.NameTaken);
        return await TrySeat(options.Name, me);
    }

    private static string? CheckJoiner(JoiningPlayer? me) =>
        me == null ? "no player" : RoomRules.CheckPlayerName(me.NickName) ?? RoomRules.CheckPlayerName(me.UserId)
            ?? (me.Properties != null ? RoomRules.CheckPlayerProperties(me.Properties) : null);

    private async Task<JoinResult> TrySeat(string roomName, JoiningPlayer me)
    {
        var (room, seat) = await store.Update(roomName, r =>
        {
            var p = RoomRules.Seat(r, me);
            if (p != null) (p.ConnectionId, p.Server) = (Context.ConnectionId, process.Id);
            return p;
        });
        if (room == null || seat == null) return JoinResult.Fail(JoinResult.Full);
        return await Joined(room, seat, entered: true);
    }

    /// <summary>Takes back a held seat with the token given at the join.</summary>
    public async Task<JoinResult> Rejoin(string roomName, string token)
    {
        if (!Admit()) return JoinResult.Fail(JoinResult.Refused);
        if (Mine.Room != null) return JoinResult.Fail(Refuse("already in a room"));
        if (!RoomRules.IsName(roomName)) return JoinResult.Fail(Refuse("bad room name"));
        int masterBefore = 0;
        var (room, seat) = await store.Update(roomName, r =>
        {
            masterBefore = r.MasterActor;
            var p = RoomRules.Rejoin(r, token, Now);
            if (p != null) (p.ConnectionId, p.Server) = (Context.ConnectionId, process.Id);
            return p;
        });
        if (room == null || seat == null) return JoinResult.Fail(Refuse("no seat to rejoin"));
        if (room.MasterActor != masterBefore) await Tell(Member.Of(room), seat.Actor, HubNames.OnMasterChanged, room.MasterActor);
        return await Joined(room, seat, entered: true);
    }

    private async Task<JoinResult> Joined(RoomState room, PlayerState seat, bool entered)
    {
        Mine.Room = room.Name;
        Mine.Actor = seat.Actor;
        // the change saw the seats; the joiner is shown the whole room, and the others the whole seat
        room = await store.Get(room.Name) ?? room;
        seat = room.Player(seat.Actor) ?? seat;
        if (entered) await Tell(Member.Of(room), seat.Actor, HubNames.OnPlayerEntered, PlayerSnapshot.Of(seat, room.PublishUserId));
        // calls kept from here on reach the new connection live, and the earlier ones are in the replay
        var replay = await store.Kept(room.Name);
        log.LogInformation("{Connection} is actor {Actor} in {Room} ({Count} players)", Context.ConnectionId, seat.Actor, room.Name, room.Players.Count);
        return new JoinResult(true, null, RoomSnapshot.Of(room), seat.Actor, seat.RejoinToken, replay);
    }

    public async Task<bool> LeaveRoom()
    {
        if (!Admit() || Mine.Room is not { } roomName) return false;
        int actor = Mine.Actor;
        Mine.Room = null;
        var (room, newMaster) = await store.Update(roomName, r => RoomRules.Leave(r, actor));
        if (room != null) await store.RemoveKept(roomName, actor);
        var others = Member.Of(room);
        await Tell(others, actor, HubNames.OnPlayerLeft, actor, false);
        if (newMaster != 0) await Tell(others, actor, HubNames.OnMasterChanged, newMaster);
        return true;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (Mine.Room is { } roomName)
        {
            int actor = Mine.Actor;
            string connection = Context.ConnectionId;
            var (room, result) = await store.Update(roomName, r =>
            {
                var p = r.Player(actor);
                if (p == null || p.ConnectionId != connection) return (Dropped: false, Master: 0);
                return (Dropped: true, Master: RoomRules.Drop(r, actor, Now));
            });
            if (result.Dropped)
            {
                bool inactive = room?.Player(actor) is { Inactive: true };
                var others = Member.Of(room);
                await Tell(others, actor, HubNames.OnPlayerLeft, actor, inactive);
                if (result.Master != 0) await Tell(others, actor, HubNames.OnMasterChanged, result.Master);
            }
        }
        await base.OnDisconnectedAsync(exception);
    }

    /// <summary>Sets room properties (merging); every member hears the changed set. Answers null or why not.</summary>
    public async Task<string?> SetRoomProperties(Dictionary<string, WireValue> props)
    {
        if (!Admit()) return "flood";
        if (Mine.Room is not { } roomName) return Refuse("not in a room");
        if (RoomRules.CheckRoomProperties(props, Now) is { } why) return Refuse(why);
        int actor = Mine.Actor;
        var (room, ok) = await store.Update(roomName, r =>
        {
            if (r.Player(actor) is not { Inactive: false }) return false;
            RoomRules.ApplyRoomProperties(r, props);
            return true;
        });
        if (room == null || !ok) return Refuse("not seated");
        await Tell(Member.Of(room), 0, HubNames.OnRoomProperties, props);
        return null;
    }

    /// <summary>Sets the caller's own player properties; every member hears them.</summary>
    public async Task<string?> SetPlayerProperties(Dictionary<string, WireValue> props)
    {
        if (!Admit()) return "flood";
        if (Mine.Room is not { } roomName) return Refuse("not in a room");
        if (RoomRules.CheckPlayerProperties(props) is { } why) return Refuse(why);
        int actor = Mine.Actor;
        var (room, ok) = await store.Update(roomName, r =>
        {
            if (r.Player(actor) is not { } p) return false;
            foreach (var (k, v) in props) p.Properties[k] = v;
            r.Version++;
            return true;
        });
        if (room == null || !ok) return Refuse("not seated");
        await Tell(Member.Of(room), 0, HubNames.OnPlayerProperties, actor, props);
        return null;
    }

    /// <summary>Opens or closes the caller's room to further joins.</summary>
    public async Task<string?> SetRoomOpen(bool open)
    {
        if (!Admit()) return "flood";
        if (Mine.Room is not { } roomName) return Refuse("not in a room");
        await store.Update(roomName, r => { r.IsOpen = open; r.Version++; return true; });
        return null;
    }

    /// <summary>
    /// Relays a call to the other players in the room, stamped with the sender; kept calls go into the room's log.
    /// Only the round report and the round-clock start read and change the sender's seat; the others never touch the room.
    /// A kept call goes to the members as they stand when it is kept (a player rejoining gets it live or in the
    /// replay); a call that is not kept goes to the members this process knows, which costs no trip to the store.
    /// </summary>
    public async Task<string?> Call(string name, WireValue arg)
    {
        if (!Admit()) return "flood";
        if (Mine.Room is not { } roomName) return Refuse("not in a room");
        int actor = Mine.Actor;
        string? error = null;
        WireValue? relayed;
        IReadOnlyList<Member>? to = null;
        if (name is MatchCall.ZRNInfo or MatchCall.GetSpeedModeTimer)
        {
            var (room, checkedArg) = await store.Update(roomName, r =>
            {
                var sender = r.Player(actor);
                if (sender is not { Inactive: false }) { error = "not seated"; return null; }
                return CallAuthority.Check(r, sender, name, arg, Now, out error);
            });
            if (room == null) return Refuse("no room");
            relayed = checkedArg;
        }
        else relayed = CallAuthority.Check(Unseated, Unseated.Players[0], name, arg, Now, out error);
        if (relayed == null) return Refuse(error ?? "refused");
        if (MatchCall.All[name].Kept)
        {
            to = await store.AppendKept(roomName, new KeptCall(actor, name, relayed));
            if (to == null) return Refuse("the room is gone or its kept log is full");
        }
        to ??= await store.Members(roomName);
        await Tell(to, actor, HubNames.OnCall, actor, name, relayed);
        return null;
    }

    /// <summary>What the checks of calls that read no room are given: they never look at it.</summary>
    private static readonly RoomState Unseated = new() { Players = { new PlayerState() } };

    /// <summary>Removes a player's kept calls: one's own always, another's only by the master.</summary>
    public async Task<string?> RemoveKeptCalls(int actor)
    {
        if (!Admit()) return "flood";
        if (Mine.Room is not { } roomName) return Refuse("not in a room");
        var room = await store.GetSeats(roomName);
        if (room == null) return Refuse("no room");
        if (actor != Mine.Actor && room.MasterActor != Mine.Actor) return Refuse("only the master removes another player's calls");
        await store.RemoveKept(roomName, actor);
        return null;
    }
}
