/*
 * Keeps one SignalR connection to the match server and a local copy of the room, and turns server
 * messages into IMatchCallbacks. Connect opens a link, JoinRandom or CreateRoom takes a seat, and
 * ReconnectAndRejoin wins it back with the room name and token saved by Joined. Requests go
 * through the outbox, which a worker drains in order; answers and server events return through the
 * inbox, which Pump empties. Each link has a generation number, so that late results of an older
 * link can be told apart and dropped. Pump must run regularly, or nothing is delivered, pinged or
 * retried.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Tolvane.Engine;
using Tolvane.MatchCore;

namespace Tolvane.Platform;

/// <summary>
/// The match service over our SignalR match server. Nothing blocks a frame: requests run as tasks whose results
/// are queued and delivered by <see cref="Pump"/> on the main loop, which also owns every field below. Failed
/// connects are retried quietly; the server clock comes from ping offsets and never goes back; the rejoin token
/// stays in memory and is never logged.
/// </summary>
public sealed class SignalRMatchService : IMatchService
{
    private readonly string url;
    /// <summary>
    /// The way from worker tasks back to the main loop: they queue an action here rather than
    /// change the state themselves.
    /// </summary>
    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private HubConnection? hub;
    private bool connecting, wantConnected, disconnecting, ready;
    /// <summary>
    /// The offset is server seconds minus this service's stopwatch seconds, and NaN until the first
    /// ping answers.
    /// </summary>
    private double offset = double.NaN, lastServerTime;
    private int lastAck;
    /// <summary>
    /// All three are stopwatch seconds; a nextRetry of 0 means that no retry is due.
    /// </summary>
    private double nextPing, nextRetry, lastAnswer;
    private RoomSnapshot? room;
    private string? rejoinRoom, rejoinToken;
    private bool rejoining;
    /// <summary>
    /// Number of the current link. StartConnection, Disconnect and Abandon raise it, and queued
    /// actions compare it with the number they were made under.
    /// </summary>
    private int generation;
    /// <summary>Kept calls made while the link was down, sent once the room is rejoined.</summary>
    private readonly List<(string Name, WireValue Arg)> held = new();
    private const int MaxHeld = 64;
    /// <summary>Seconds without an answer after which a link that still looks up is given up for a new one.</summary>
    public const double StaleLink = 3;

    public SignalRMatchService(string serverUrl)
    {
        url = serverUrl.TrimEnd('/') + HubNames.Path;
    }

    public IMatchCallbacks? Callbacks { get; set; }
    public bool IsConnectedAndReady => ready && !disconnecting;
    public bool IsDisconnecting => disconnecting;
    public bool InRoom => room != null;
    public RoomSnapshot? Room => room;
    public int LocalActor { get; private set; }
    public bool IsMasterClient => room != null && room.MasterActor == LocalActor;
    public string NickName { get; set; } = "";
    public int LastAckTime => lastAck;

    public double ServerTime
    {
        get
        {
            if (double.IsNaN(offset)) return 0;
            // A new ping can lower the offset; the maximum then holds the clock still until the
            // estimate catches up. If 100.5 was already returned and the estimate is now 100.2,
            // the answer stays 100.5.
            lastServerTime = Math.Max(lastServerTime, Seconds + offset);
            return lastServerTime;
        }
    }

    private double Seconds => clock.Elapsed.TotalSeconds;

    public void Connect()
    {
        wantConnected = true;
        // A second call while a link is up or on its way only renews the wish to be connected.
        if (connecting || ready) return;
        StartConnection(rejoinAfter: false);
    }

    private void StartConnection(bool rejoinAfter)
    {
        connecting = true;
        int gen = ++generation;
        var connection = new HubConnectionBuilder().WithUrl(url).Build();
        connection.ServerTimeout = TimeSpan.FromSeconds(15);
        Subscribe(connection, gen);
        hub = connection;
        _ = Task.Run(async () =>
        {
            try
            {
                // The first ping is part of connecting, so ServerTime is already known when
                // OnConnectedToMaster runs.
                await connection.StartAsync();
                double t0 = Seconds;
                double server = await connection.InvokeAsync<double>("Ping");
                double t1 = Seconds;
                inbox.Enqueue(() =>
                {
                    if (gen != generation) return;
                    connecting = false;
                    ready = true;
                    // Ready and the outbox come before the callback, because a handler may send a
                    // request straight away and Request turns it down without them. The rejoin
                    // follows the callback.
                    StartOutbox();
                    TakePing(server, t0, t1);
                    Callbacks?.OnConnectedToMaster();
                    if (rejoinAfter) Rejoin();
                });
            }
            catch (Exception e)
            {
                inbox.Enqueue(() =>
                {
                    if (gen != generation) return;
                    connecting = false;
                    hub = null;
                    // retried quietly while a connection is wanted; the search screen's timers bound the wait
                    if (wantConnected) nextRetry = Seconds + 2;
                    Log.Info("Multiplayer : connect failed (" + e.GetType().Name + "), retrying");
                });
                _ = connection.DisposeAsync();
            }
        });
    }

    private void Subscribe(HubConnection c, int gen)
    {
        // The generation is compared when the action runs, not when it is queued, so an event
        // already waiting is dropped once its link has been replaced.
        void Post(Action a) => inbox.Enqueue(() => { if (gen == generation) a(); });
        c.On<int, string, WireValue>(HubNames.OnCall, (sender, name, arg) => Post(() => Callbacks?.OnCall(sender, name, arg.ToObject())));
        c.On<PlayerSnapshot>(HubNames.OnPlayerEntered, p => Post(() =>
        {
            if (room == null || p.Actor == LocalActor) return;
            // An entry with the same actor number is removed first, so a player who comes back
            // replaces the old entry instead of standing twice in the list.
            room = room with { Players = room.Players.Where(x => x.Actor != p.Actor).Append(p).ToList() };
            Callbacks?.OnPlayerEnteredRoom(p);
        }));
        c.On<int, bool>(HubNames.OnPlayerLeft, (actor, inactive) => Post(() =>
        {
            if (room == null || actor == LocalActor) return;
            var p = room.Players.FirstOrDefault(x => x.Actor == actor) ?? new PlayerSnapshot(actor, "", "", inactive, new());
            var left = p with { Inactive = inactive };
            // An inactive player still has a seat and stays in the list, marked; one who is gone
            // for good is taken out. Both cases report OnPlayerLeftRoom, and the snapshot's
            // Inactive tells them apart.
            room = room with { Players = inactive ? room.Players.Select(x => x.Actor == actor ? left : x).ToList() : room.Players.Where(x => x.Actor != actor).ToList() };
            Callbacks?.OnPlayerLeftRoom(left);
        }));
        c.On<int>(HubNames.OnMasterChanged, actor => Post(() =>
        {
            if (room == null) return;
            room = room with { MasterActor = actor };
            Callbacks?.OnMasterClientSwitched(actor);
        }));
        c.On<Dictionary<string, WireValue>>(HubNames.OnRoomProperties, changed => Post(() =>
        {
            if (room == null) return;
            // Merged into a copy, so a RoomSnapshot that a caller already holds does not change
            // under it. Only the changed keys go to the callback.
            var props = new Dictionary<string, WireValue>(room.Properties);
            foreach (var (k, v) in changed) props[k] = v;
            room = room with { Properties = props };
            Callbacks?.OnRoomPropertiesUpdate(changed.ToDictionary(kv => kv.Key, kv => kv.Value.ToObject()));
        }));
        c.On<int, Dictionary<string, WireValue>>(HubNames.OnPlayerProperties, (actor, changed) => Post(() =>
        {
            if (room?.Players.FirstOrDefault(x => x.Actor == actor) is not { } p) return;
            var props = new Dictionary<string, WireValue>(p.Properties);
            foreach (var (k, v) in changed) props[k] = v;
            var updated = p with { Properties = props };
            room = room with { Players = room.Players.Select(x => x.Actor == actor ? updated : x).ToList() };
            Callbacks?.OnPlayerPropertiesUpdate(updated, changed.ToDictionary(kv => kv.Key, kv => kv.Value.ToObject()));
        }));
        c.Closed += e =>
        {
            // SignalR passes no exception when the connection was stopped on purpose. Disconnect
            // and Abandon raise the generation first, so their own stop does not arrive here as a
            // loss.
            Post(() => Lost(e == null ? "closed" : "connection lost"));
            return Task.CompletedTask;
        };
    }

    private void Lost(string cause)
    {
        // Read before the flags are cleared, so a loss is reported only if a link was up or being
        // made. The rejoin name, the token and the held calls stay for ReconnectAndRejoin.
        bool wasReady = ready || connecting;
        ready = connecting = disconnecting = rejoining = false;
        hub = null;
        room = null;
        if (wasReady) Callbacks?.OnDisconnected(cause);
    }

    private void TakePing(double server, double t0, double t1)
    {
        if (server <= 0) return;
        // The server is taken to have read its clock halfway through the round trip. Sent at 10.0
        // and answered at 10.2 with server time 1000.1, the offset is 1000.1 - 10.1 = 990.0.
        double estimate = server - (t0 + t1) / 2;
        // Later estimates count for 30 percent, which evens out a single slow ping: 990.0 followed
        // by an estimate of 991.0 gives 990.3.
        offset = double.IsNaN(offset) ? estimate : offset * 0.7 + estimate * 0.3;
        lastAck = (int)clock.ElapsedMilliseconds;
        lastAnswer = Seconds;
    }

    public void Disconnect()
    {
        wantConnected = false;
        rejoinToken = null;
        rejoinRoom = null;
        held.Clear();
        if (hub == null) { connecting = false; return; }
        var c = hub;
        disconnecting = true;
        // Raised before the stop, so answers still under way and the Closed event are dropped and
        // the game hears one cause, ByClient. The closing action below is queued without a
        // generation check for that reason.
        generation++;
        bool wasReady = ready || connecting;
        _ = Task.Run(async () =>
        {
            try { await c.StopAsync(); await c.DisposeAsync(); } catch (Exception) { }
            inbox.Enqueue(() =>
            {
                disconnecting = false;
                ready = connecting = false;
                hub = null;
                room = null;
                if (wasReady) Callbacks?.OnDisconnected(DisconnectCause.ByClient);
            });
        });
    }

    /// <summary>Loses the connection as a network failure would (the rejoin token stays).</summary>
    internal void DropForTests()
    {
        var c = hub;
        if (c == null) return;
        // The generation is left alone, so the Closed event passes through to Lost as for a real
        // loss.
        _ = Task.Run(async () => { try { await c.StopAsync(); } catch (Exception) { } });
    }

    /// <summary>
    /// Takes the seat back: on the open link when it answers, else on a new connection (to whichever server process
    /// answers at the address). A link that still looks up but has not answered for <see cref="StaleLink"/> seconds (a
    /// stalled server) is given up without a report.
    /// </summary>
    public void ReconnectAndRejoin()
    {
        if (rejoinRoom == null || rejoinToken == null || connecting) return;
        if (ready && hub != null)
        {
            // The link is up but the seat is not held, so the rejoin can go over the open link.
            if (room == null) { Rejoin(); return; }
            // An answer in the last three seconds means that nothing was lost: the room is
            // reported as joined at once, without asking the server. After 2 seconds of silence
            // this branch is taken, after 4 the link is replaced.
            if (Seconds - lastAnswer < StaleLink) { Callbacks?.OnJoinedRoom(); return; }
            Log.Info("Multiplayer : the match server has not answered for " + (Seconds - lastAnswer).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s; rejoining the room on a new link");
            Abandon();
        }
        wantConnected = true;
        StartConnection(rejoinAfter: true);
    }

    /// <summary>Drops the current connection quietly: its late callbacks are ignored and its unsent kept calls are held.</summary>
    private void Abandon()
    {
        var old = hub;
        // Raised before the old link stops, so its Closed event is ignored. Completing the outbox
        // lets the work already queued still run; what fails on the stopped link reaches Hold
        // through onLost.
        generation++;
        ready = connecting = rejoining = false;
        hub = null;
        room = null;
        outbox?.Writer.TryComplete();
        outbox = null;
        if (old != null) _ = Task.Run(async () => { try { await old.StopAsync(); await old.DisposeAsync(); } catch (Exception) { } });
    }

    private void Rejoin()
    {
        // Needs a saved seat and no room, and lets only one rejoin run at a time.
        if (rejoinRoom == null || rejoinToken == null || room != null || rejoining) return;
        rejoining = true;
        Request("Rejoin", c => c.InvokeAsync<JoinResult>("Rejoin", rejoinRoom, rejoinToken), r =>
        {
            rejoining = false;
            if (r.Ok)
            {
                Log.Info($"Multiplayer : rejoined the room; {r.Replay?.Count ?? 0} kept calls replayed");
                // Joined first replays the calls the room kept, and only then do the calls held
                // here go out.
                Joined(r, created: false);
                SendHeld();
                return;
            }
            // the server holds no seat any more: the match is over for this player
            Log.Info("Multiplayer : the server refused the rejoin (" + r.Error + ")");
            // Forgetting the seat makes later ReconnectAndRejoin calls do nothing. A request that
            // merely failed keeps the token, so it can be tried again.
            rejoinRoom = rejoinToken = null;
            held.Clear();
            Callbacks?.OnDisconnected(DisconnectCause.RejoinRefused);
        }, _ => { rejoining = false; Log.Info("Multiplayer : rejoin failed"); });
    }

    private void SendHeld()
    {
        if (held.Count == 0) return;
        // Copied and cleared first, because a Send that fails on the spot puts its call back into
        // the list, which must not change while it is being walked.
        var calls = held.ToList();
        held.Clear();
        Log.Info($"Multiplayer : sending {calls.Count} calls made while the link was down");
        foreach (var (name, arg) in calls) Send(name, arg);
    }

    /// <summary>Holds a kept call until the room is rejoined; one lost on an older link after the rejoin goes out at once.</summary>
    private void Hold(string name, WireValue arg, int lostOn = -1)
    {
        // Only calls whose rule says the room keeps them are worth sending late, and only while
        // there is a seat to return to.
        if (rejoinToken == null || !MatchCall.All.TryGetValue(name, out var call) || !call.Kept) return;
        // A call sent on generation 3 may be reported lost when the rejoin on generation 4 is
        // already done. SendHeld has run by then, so holding the call would leave it waiting for
        // another rejoin. A lostOn of -1 marks a call that never went out.
        if (lostOn >= 0 && lostOn != generation && room != null && ready && !rejoining) { Send(name, arg); return; }
        if (held.Count < MaxHeld) held.Add((name, arg));
        else Log.Warn("Multiplayer : too many calls made while the link was down; " + name + " is dropped");
    }

    public void JoinRandom(string lobby, string filter, int expectedMaxPlayers)
    {
        // Built here on the main loop, since the request lambda runs later on the outbox worker.
        var me = Me();
        Request("JoinRandom", c => c.InvokeAsync<JoinResult>("JoinRandom", lobby, filter, expectedMaxPlayers, me), r =>
        {
            if (r.Ok) Joined(r, created: false);
            else Callbacks?.OnJoinRandomFailed(r.Error ?? JoinResult.NoMatch);
        }, _ => Callbacks?.OnJoinRandomFailed("request failed"));
    }

    public void CreateRoom(RoomOptions options)
    {
        var me = Me();
        Request("CreateRoom", c => c.InvokeAsync<JoinResult>("CreateRoom", options, me), r =>
        {
            if (r.Ok) Joined(r, created: true);
            else Log.Info("Multiplayer : room creation failed (" + r.Error + ")");
        }, _ => { });
    }

    /// <summary>
    /// The properties are copied, so later changes to the pending set do not alter a join already
    /// queued.
    /// </summary>
    private JoiningPlayer Me() => new(LocalUserId, Trim(NickName), pendingPlayerProps.Count > 0 ? new(pendingPlayerProps) : null);

    /// <summary>An id for this run of the game, published to the other player.</summary>
    private string LocalUserId { get; } = Guid.NewGuid().ToString("N")[..16];

    private static string Trim(string s) => s.Length > MatchLimits.NameChars ? s[..MatchLimits.NameChars] : s;

    private void Joined(JoinResult r, bool created)
    {
        if (!r.Ok || r.Room == null) return;
        // The state is set before any callback, so handlers already see the room and their own
        // actor number. The order is created, joined, then the replayed calls.
        room = r.Room;
        LocalActor = r.Actor;
        rejoinRoom = r.Room.Name;
        rejoinToken = r.RejoinToken;
        rejoining = false;
        if (created) Callbacks?.OnCreatedRoom();
        Callbacks?.OnJoinedRoom();
        foreach (var call in r.Replay ?? new()) Callbacks?.OnCall(call.Sender, call.Name, call.Argument.ToObject());
    }

    public void LeaveRoom()
    {
        held.Clear();
        if (room == null) return;
        // The room is given up at once, so server events for it are ignored while the request is
        // under way. OnLeftRoom follows whether the server answers or the request fails.
        room = null;
        rejoinRoom = rejoinToken = null;
        Request("LeaveRoom", c => c.InvokeAsync<bool>("LeaveRoom"), _ => Callbacks?.OnLeftRoom(), _ => Callbacks?.OnLeftRoom());
    }

    public void SetRoomOpen(bool open)
    {
        if (room == null) return;
        // The local copy changes at once here, whereas room properties change only when the
        // server's event comes back.
        room = room with { IsOpen = open };
        Request("SetRoomOpen", c => c.InvokeAsync<string?>("SetRoomOpen", open), Refused("SetRoomOpen"), _ => { });
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, object> properties)
    {
        if (room == null) return;
        var wire = ToWire(properties);
        Request("SetRoomProperties", c => c.InvokeAsync<string?>("SetRoomProperties", wire), Refused("SetRoomProperties"), _ => { });
    }

    private readonly Dictionary<string, WireValue> pendingPlayerProps = new();

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties)
    {
        var wire = ToWire(properties);
        // Remembered even outside a room: Me sends them with the next join or creation. Inside a
        // room they are also sent now.
        foreach (var (k, v) in wire) pendingPlayerProps[k] = v;
        if (room == null) return;
        Request("SetPlayerProperties", c => c.InvokeAsync<string?>("SetPlayerProperties", wire), Refused("SetPlayerProperties"), _ => { });
    }

    public void SendCall(string name, object argument)
    {
        var arg = WireValue.FromObject(argument);
        if (arg == null) { Log.Warn("Multiplayer : " + name + " has an argument the wire does not carry"); return; }
        // while the link is down a kept call waits for the rejoin; one that is lost in flight is sent again then
        if (room == null || !ready) { Hold(name, arg); return; }
        Send(name, arg);
    }

    /// <summary>
    /// Passes the generation the call was lost on to Hold, which decides between waiting and
    /// sending again.
    /// </summary>
    private void Send(string name, WireValue arg) =>
        Request(name, c => c.InvokeAsync<string?>("Call", name, arg), Refused(name), _ => { }, onLost: gen => Hold(name, arg, gen));

    public void RemoveKeptCalls(int actor)
    {
        if (room == null) return;
        Request("RemoveKeptCalls", c => c.InvokeAsync<string?>("RemoveKeptCalls", actor), Refused("RemoveKeptCalls"), _ => { });
    }

    /// <summary>Calls go out as they are made; there is no queue to flush.</summary>
    public void Flush() { }

    /// <summary>
    /// A null answer from the server means that it accepted the request; any other text is the
    /// reason it refused.
    /// </summary>
    private static Action<string?> Refused(string what) => why => { if (why != null) Log.Info($"Multiplayer : the server refused {what} ({why})"); };

    private static Dictionary<string, WireValue> ToWire(IReadOnlyDictionary<string, object> properties)
    {
        var wire = new Dictionary<string, WireValue>();
        foreach (var (k, v) in properties)
        {
            var value = WireValue.FromObject(v);
            // A value the wire cannot carry is left out with a warning, and the other properties
            // still go.
            if (value == null) Log.Warn("Multiplayer : property " + k + " has a type the wire does not carry");
            else wire[k] = value;
        }
        return wire;
    }

    /// <summary>Requests leave in the order they were made: one sender drains this queue.</summary>
    private System.Threading.Channels.Channel<Func<Task>>? outbox;

    private void StartOutbox()
    {
        var box = System.Threading.Channels.Channel.CreateUnbounded<Func<Task>>(new() { SingleReader = true });
        // Each link gets its own queue; completing the old one lets its worker finish what is left
        // and then end.
        outbox?.Writer.TryComplete();
        outbox = box;
        _ = Task.Run(async () =>
        {
            await foreach (var work in box.Reader.ReadAllAsync())
            {
                // Awaiting each piece before taking the next keeps the order, and the catch keeps
                // one failure from ending the loop.
                try { await work(); } catch (Exception) { }
            }
        });
    }

    /// <summary>Runs a hub request off the main loop, in order, and delivers its answer, or its failure, on it.</summary>
    private void Request<T>(string what, Func<HubConnection, Task<T>> send, Action<T> answered, Action<Exception> failed, Action<int>? onLost = null)
    {
        var c = hub;
        // Without a working link the failure is reported at once, within the caller's own call and
        // not through the inbox.
        if (c == null || !ready || outbox == null) { onLost?.Invoke(-1); failed(new InvalidOperationException("not connected")); return; }
        int gen = generation;
        bool written = outbox.Writer.TryWrite(async () =>
        {
            try
            {
                var result = await send(c);
                inbox.Enqueue(() => { if (gen == generation) answered(result); });
            }
            catch (Exception e)
            {
                inbox.Enqueue(() =>
                {
                    // lost with its link (a server that threw answered, and is not asked again): sent again after the rejoin
                    if (e is not HubException) onLost?.Invoke(gen);
                    // A replaced link gets no failed callback, but onLost has already run above,
                    // so a kept call is not forgotten.
                    if (gen != generation) return;
                    Log.Info($"Multiplayer : {what} failed ({e.GetType().Name})");
                    failed(e);
                });
            }
        });
        // The queue was completed before the work could enter it, so the call counts as lost on
        // this link.
        if (!written) onLost?.Invoke(gen);
    }

    public void Pump()
    {
        while (inbox.TryDequeue(out var action))
        {
            // Each action has its own catch, so one failing callback does not hold back those
            // behind it.
            try { action(); }
            catch (Exception e) { Log.Warn("Multiplayer : a match callback failed: " + e.Message); }
        }
        double now = Seconds;
        // Only a failed connect sets nextRetry, two seconds ahead. With a rejoin token in hand the
        // new link also takes the seat back.
        if (!ready && !connecting && wantConnected && nextRetry > 0 && now >= nextRetry) { nextRetry = 0; StartConnection(rejoinAfter: rejoinToken != null); }
        if (ready && hub != null && now >= nextPing)
        {
            // One ping a second, sent past the outbox so that a slow request does not delay it. A
            // failed ping changes nothing, so lastAnswer simply ages, which is what
            // ReconnectAndRejoin measures against StaleLink.
            nextPing = now + 1;
            var c = hub;
            int gen = generation;
            _ = Task.Run(async () =>
            {
                try
                {
                    double t0 = Seconds;
                    double server = await c.InvokeAsync<double>("Ping");
                    double t1 = Seconds;
                    inbox.Enqueue(() => { if (gen == generation) TakePing(server, t0, t1); });
                }
                catch (Exception) { }
            });
        }
    }
}
