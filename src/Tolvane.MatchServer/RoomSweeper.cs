/*
 * Runs a background loop that makes one pass, waits, and repeats until the host stops it. A pass
 * first expires seats in the rooms the store lists, then sends the heartbeat and hands each room
 * of a lost process to DropSeatsOf. Rooms are changed only inside the callbacks given to the
 * store's Update, and players are told afterwards from the room it returns.
 */
using Microsoft.AspNetCore.SignalR;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>
/// Gives up inactive seats whose time-to-live has passed and drops the rooms they leave empty; renews this process's
/// lease, and drops the seats held by a process whose lease ran out (it went away without its players dropping), so
/// they run out within the time-to-live counted from when that process was last seen.
/// </summary>
public sealed class RoomSweeper : BackgroundService
{
    private readonly IRoomStore store;
    private readonly IHubContext<MatchHub> hub;
    private readonly TimeProvider time;
    private readonly ServerProcess process;
    private readonly ILogger<RoomSweeper> log;
    public static TimeSpan Interval { get; set; } = TimeSpan.FromMilliseconds(500);

    public RoomSweeper(IRoomStore store, IHubContext<MatchHub> hub, TimeProvider time, ServerProcess process, ILogger<RoomSweeper> log)
    {
        this.store = store; this.hub = hub; this.time = time; this.process = process; this.log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            // A failed pass is logged and ends early, but the loop lives on and tries again after
            // the delay.
            try { await Sweep(); }
            catch (Exception e) when (e is not OperationCanceledException) { log.LogWarning("Room sweep failed: {Message}", e.Message); }
            try { await Task.Delay(Interval, time, stop); } catch (OperationCanceledException) { break; }
        }
    }

    public async Task Sweep()
    {
        double now = MatchClock.Now(time);
        foreach (var name in await store.Expiring(now))
        {
            int masterBefore = 0;
            // The master is noted inside the callback, before Expire can change it, so the later
            // comparison uses the same room state.
            var (room, gone) = await store.Update(name, x => { masterBefore = x.MasterActor; return RoomRules.Expire(x, now); });
            if (gone == null || gone.Count == 0) continue;
            var to = Member.Of(room);
            foreach (var actor in gone)
            {
                await store.RemoveKept(name, actor);
                await MatchHub.Tell(hub.Clients, to, 0, HubNames.OnPlayerLeft, actor, false);
            }
            // A master going from 1 to 2 is announced; one going from 1 to 0 is not, nor is any
            // change in a dropped room.
            if (room != null && room.MasterActor != masterBefore && room.MasterActor != 0)
                await MatchHub.Tell(hub.Clients, to, 0, HubNames.OnMasterChanged, room.MasterActor);
            log.LogInformation("Room {Room}: gave up {Count} inactive seats{Dropped}", name, gone.Count, room == null ? "; room dropped" : "");
        }
        foreach (var lost in await store.Heartbeat(process, now))
        {
            int seats = 0;
            foreach (var name in lost.Rooms) seats += await DropSeatsOf(lost, name, now);
            log.LogWarning("Server process {Server} was last seen {Ago:F0} s ago: dropped its {Seats} seats in {Rooms} rooms", lost.Id, now - lost.LastSeen, seats, lost.Rooms.Count);
            // Reached only once every room of the process is done, since an exception above skips
            // it.
            await store.ForgetServer(lost.Id);
        }
    }

    /// <summary>
    /// Returns how many seats were dropped. With now 100 and LastSeen 70 they drop as of 70; with
    /// LastSeen 105, as of 100.
    /// </summary>
    private async Task<int> DropSeatsOf(LostServer lost, string name, double now)
    {
        int masterBefore = 0;
        var (room, dropped) = await store.Update(name, r =>
        {
            masterBefore = r.MasterActor;
            // ToList completes the selection before Drop changes the seats it filters on.
            var held = r.Players.Where(p => !p.Inactive && p.Server == lost.Id).Select(p => p.Actor).ToList();
            // the time-to-live runs from when the process was last seen
            foreach (var actor in held) RoomRules.Drop(r, actor, Math.Min(now, lost.LastSeen));
            return held;
        });
        if (dropped is not { Count: > 0 }) return 0;
        var to = Member.Of(room);
        // The last argument is true while the seat remains as inactive, false once seat or room is
        // gone.
        foreach (var actor in dropped)
            await MatchHub.Tell(hub.Clients, to, 0, HubNames.OnPlayerLeft, actor, room?.Player(actor) is { Inactive: true });
        if (room != null && room.MasterActor != masterBefore && room.MasterActor != 0)
            await MatchHub.Tell(hub.Clients, to, 0, HubNames.OnMasterChanged, room.MasterActor);
        return dropped.Count;
    }
}
