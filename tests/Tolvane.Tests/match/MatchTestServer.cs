/*
 * Hosts the match server in-process on a port chosen by the system and supplies a raw client for
 * it. MatchTestServer.Start builds and starts the app, and only then reads the address, because
 * the port is unknown before. The ShiftedTime given to the app is the one exposed as Time, so
 * setting its Offset moves the server's clock. HubPeer.Connect returns a started client whose
 * handlers put pushed messages into concurrent queues, which tests read after waiting with Until.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Tolvane.MatchCore;
using Tolvane.MatchServer;

namespace Tolvane.Tests.Matches;

/// <summary>The match server in this test process, on a free loopback port.</summary>
public sealed class MatchTestServer : IAsyncDisposable
{
    private readonly WebApplication app;
    public string Url { get; }

    /// <summary>
    /// Replaces the property's initial clock with the instance the app was built with; setting
    /// Offset on any other instance would not reach the server.
    /// </summary>
    private MatchTestServer(WebApplication app, string url, ShiftedTime time) { this.app = app; Url = url; Time = time; }

    /// <summary>The server's clock; tests move it forward.</summary>
    public ShiftedTime Time { get; } = new();

    public static async Task<MatchTestServer> Start(params string[] extra)
    {
        var time = new ShiftedTime();
        var app = MatchServerApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }.Concat(extra).ToArray(), time);
        await app.StartAsync();
        // Port 0 was requested, so the real port appears in this feature only after StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new MatchTestServer(app, address, time);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// Lets the system assign a port by listening on port 0, then releases it. The port is not
    /// reserved after the return, so bind it soon.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>The system clock moved forward by a test.</summary>
public sealed class ShiftedTime : TimeProvider
{
    public TimeSpan Offset { get; set; }
    /// <summary>
    /// Only the wall clock is shifted. Timers and timestamps from this provider keep running in
    /// real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
}

/// <summary>A raw hub client that records everything the server sends it.</summary>
public sealed class HubPeer : IAsyncDisposable
{
    public HubConnection Hub { get; }
    public ConcurrentQueue<(int Sender, string Name, WireValue Arg)> Calls { get; } = new();
    public ConcurrentQueue<string> Events { get; } = new();
    /// <summary>
    /// The last answer to JoinRandom or Create, refused ones included; a Rejoin invoked directly on
    /// Hub does not change it.
    /// </summary>
    public JoinResult? Joined { get; private set; }

    private HubPeer(string url)
    {
        // No automatic reconnect is set up, so a lost connection raises Closed straight away. The
        // handlers below are registered before Connect starts the hub, so no early push is missed.
        Hub = new HubConnectionBuilder().WithUrl(url.TrimEnd('/') + HubNames.Path).Build();
        Hub.On<int, string, WireValue>(HubNames.OnCall, (s, n, a) => Calls.Enqueue((s, n, a)));
        Hub.On<PlayerSnapshot>(HubNames.OnPlayerEntered, p => Events.Enqueue($"entered {p.Actor} {p.NickName}"));
        Hub.On<int, bool>(HubNames.OnPlayerLeft, (a, inactive) => Events.Enqueue($"left {a} {(inactive ? "inactive" : "gone")}"));
        Hub.On<int>(HubNames.OnMasterChanged, a => Events.Enqueue($"master {a}"));
        // Only key names are recorded, sorted so that the text does not depend on the dictionary's
        // order.
        Hub.On<Dictionary<string, WireValue>>(HubNames.OnRoomProperties, p => Events.Enqueue("room " + string.Join(",", p.Keys.Order(StringComparer.Ordinal))));
        Hub.On<int, Dictionary<string, WireValue>>(HubNames.OnPlayerProperties, (a, p) => Events.Enqueue($"player {a} " + string.Join(",", p.Keys.Order(StringComparer.Ordinal))));
    }

    public static async Task<HubPeer> Connect(string url)
    {
        var peer = new HubPeer(url);
        await peer.Hub.StartAsync();
        return peer;
    }

    public static JoiningPlayer Player(string name) => new("id-" + name, name, new() { [MatchKeys.UserName] = WireValue.OfText(name), [MatchKeys.UserRank] = WireValue.OfInt(3) });

    public static RoomOptions Options(string name) => new()
    {
        Name = name, PlayerTtlMs = 60000, LobbyProperties = new() { MatchKeys.C0, MatchKeys.C1 },
        Properties = new() { [MatchKeys.C0] = WireValue.OfInt(0), [MatchKeys.C1] = WireValue.OfByte(2) },
    };

    public async Task<JoinResult> JoinRandom(string name) =>
        Joined = await Hub.InvokeAsync<JoinResult>("JoinRandom", MatchKeys.Lobby, MatchKeys.JoinFilter, 2, Player(name));

    public async Task<JoinResult> Create(string room, string name) =>
        Joined = await Hub.InvokeAsync<JoinResult>("CreateRoom", Options(room), Player(name));

    public Task<string?> Call(string name, WireValue arg) => Hub.InvokeAsync<string?>("Call", name, arg);
    public Task<string?> SetRoom(Dictionary<string, WireValue> p) => Hub.InvokeAsync<string?>("SetRoomProperties", p);

    /// <summary>Waits (bounded) until the condition holds.</summary>
    public static async Task Until(Func<bool> condition, string what, int ms = 5000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > ms) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            await Task.Delay(10);
        }
    }

    public async ValueTask DisposeAsync() => await Hub.DisposeAsync();
}
