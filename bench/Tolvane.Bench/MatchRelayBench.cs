using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR.Client;
using Tolvane.MatchCore;
using Tolvane.MatchServer;

namespace Tolvane.Bench;

/// <summary>
/// Relayed calls through one match server, and through two sharing a Redis (the players on different processes):
/// one operation is a call sent by one player and received by the other, so the mean is the latency and its
/// inverse the calls a second of one pair. Loopback only; the second case needs redis-server. The load at
/// 10, 100 and 1,000 players beside an echo hub's floor is <see cref="MatchRelayLoad"/> ("match-relay-load").
/// Goals: a relayed call at most 1 ms through one server and 3 ms through two, 32 KB each.
/// </summary>
[MemoryDiagnoser]
public class MatchRelayBench
{
    [Params(1, 2)] public int Servers;

    private readonly List<WebApplication> apps = new();
    private Process? redis;
    private HubConnection a = null!, b = null!;
    private TaskCompletionSource received = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [GlobalSetup]
    public void Setup()
    {
        var extra = new List<string>();
        if (Servers > 1)
        {
            int rp = FreePort();
            redis = Process.Start(new ProcessStartInfo("redis-server", $"--port {rp} --bind 127.0.0.1 --save \"\" --appendonly no") { RedirectStandardOutput = true });
            Thread.Sleep(500);
            extra.AddRange(new[] { "--redis", $"127.0.0.1:{rp}" });
        }
        var urls = new List<string>();
        for (int i = 0; i < Servers; i++)
        {
            int port = FreePort();
            var app = MatchServerApp.Build(new[] { "--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning", "--messagesPerSecond", "1000000" }.Concat(extra).ToArray());
            app.StartAsync().GetAwaiter().GetResult();
            apps.Add(app);
            urls.Add($"http://127.0.0.1:{port}");
        }
        a = new HubConnectionBuilder().WithUrl(urls[0] + HubNames.Path).Build();
        b = new HubConnectionBuilder().WithUrl(urls[^1] + HubNames.Path).Build();
        a.StartAsync().GetAwaiter().GetResult();
        b.StartAsync().GetAwaiter().GetResult();
        b.On<int, string, WireValue>(HubNames.OnCall, (_, _, _) => received.TrySetResult());
        var options = new RoomOptions
        {
            Name = "Room_" + Random.Shared.Next(10000, 200000), PlayerTtlMs = 60000, LobbyProperties = new() { "C0", "C1" },
            Properties = new() { ["C0"] = WireValue.OfInt(0), ["C1"] = WireValue.OfByte(2) },
        };
        a.InvokeAsync<JoinResult>("CreateRoom", options, new JoiningPlayer("a", "A")).GetAwaiter().GetResult();
        b.InvokeAsync<JoinResult>("JoinRandom", MatchKeys.Lobby, MatchKeys.JoinFilter, 2, new JoiningPlayer("b", "B")).GetAwaiter().GetResult();
    }

    [Benchmark]
    public async Task CallRelayed()
    {
        received = new(TaskCreationOptions.RunContinuationsAsynchronously);
        await a.InvokeAsync<string?>("Call", MatchCall.ChatMessage, WireValue.OfText("3"));
        await received.Task.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        a.DisposeAsync().AsTask().GetAwaiter().GetResult();
        b.DisposeAsync().AsTask().GetAwaiter().GetResult();
        foreach (var app in apps) { app.StopAsync().GetAwaiter().GetResult(); app.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        apps.Clear();
        if (redis is { HasExited: false }) { redis.Kill(); redis.WaitForExit(2000); }
    }
}
