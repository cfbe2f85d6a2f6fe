using Microsoft.AspNetCore.SignalR;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>Gives up inactive seats whose time-to-live has passed and drops the rooms they leave empty.</summary>
public sealed class RoomSweeper : BackgroundService
{
    private readonly IRoomStore store;
    private readonly IHubContext<MatchHub> hub;
    private readonly TimeProvider time;
    private readonly ILogger<RoomSweeper> log;
    public static TimeSpan Interval { get; set; } = TimeSpan.FromMilliseconds(500);

    public RoomSweeper(IRoomStore store, IHubContext<MatchHub> hub, TimeProvider time, ILogger<RoomSweeper> log)
    {
        this.store = store; this.hub = hub; this.time = time; this.log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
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
            var (room, gone) = await store.Update(name, x => { masterBefore = x.MasterActor; return RoomRules.Expire(x, now); });
            if (gone == null || gone.Count == 0) continue;
            foreach (var actor in gone)
            {
                await store.RemoveKept(name, actor);
                await hub.Clients.Group(MatchHub.Group(name)).SendAsync(HubNames.OnPlayerLeft, actor, false);
            }
            if (room != null && room.MasterActor != masterBefore && room.MasterActor != 0)
                await hub.Clients.Group(MatchHub.Group(name)).SendAsync(HubNames.OnMasterChanged, room.MasterActor);
            if (gone.Count > 0) log.LogInformation("Room {Room}: gave up {Count} inactive seats{Dropped}", name, gone.Count, room == null ? "; room dropped" : "");
        }
    }
}
