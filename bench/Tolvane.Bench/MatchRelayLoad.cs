using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.SignalR.Client;
using Tolvane.MatchCore;

namespace Tolvane.Bench;

/// <summary>
/// A closed-loop load on the match server and on the echo floor (<see cref="EchoHub"/>), each server a process of
/// its own (pinned with taskset when cores are given), two servers sharing one throw-away redis-server. Every
/// player of a pair sends a chat call, waits until its partner has received it, and sends the next; latency runs
/// from the send until the partner's handler. Prints calls a second and p99 per case, and the match server's share
/// of the floor and, for two servers, their rate over one's ("1r": one server that still keeps its rooms in Redis,
/// so the backplane's share shows). The seating case fills a Redis-backed server with open rooms and times joins into them.
/// Pairing: "2" puts the two players of every pair on different servers, so every call crosses Redis; "2l" spreads
/// the players evenly over the servers, the first half creating rooms and then the second half joining at random,
/// so the match server's join (which prefers a room on the joiner's own process) pairs them; the echo floor of "2l"
/// pairs each two players of one server. Hubs: "match", "echo" (relays to the partner's connection, as the match
/// server does), "echog" (relays to the group, as the match server did).
/// <code>
/// dotnet run -c Release --project bench/Tolvane.Bench -- match-relay-load --players 10,100,1000 --servers 1,1r,2,2l
///     [--hubs echo,echog,match] --repeats 3 --seconds 5 --server-cores 3,4 --redis-core 5 --client-cores 6-11
///     [--seat 10,10000] [--server-dll PATH]
/// </code>
/// </summary>
public static class MatchRelayLoad
{
    private sealed record Options(int[] Players, string[] Servers, string[] Hubs, int Repeats, double Seconds, double Warmup,
        int[] ServerCores, int? RedisCore, string? ClientCores, int[] Seat, string ServerDll);

    public static int Run(string[] args)
    {
        var o = Parse(args);
        if (o.ClientCores != null) Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)Mask(o.ClientCores);
        Console.WriteLine($"server: {o.ServerDll}");
        Console.WriteLine($"cores: servers {string.Join(",", o.ServerCores)}, redis {o.RedisCore?.ToString() ?? "-"}, client {o.ClientCores ?? "-"}");
        var results = new Dictionary<(string Hub, string Servers, int Players), List<(double Rate, double P99)>>();
        for (int rep = 0; rep < o.Repeats; rep++)
            foreach (var players in o.Players)
                foreach (var servers in o.Servers)
                    foreach (var hub in rep % 2 == 0 ? o.Hubs : o.Hubs.Reverse().ToArray())
                    {
                        var (rate, p99, errors, cpuMs, clientCores, local) = RunCase(o, hub, servers, players).GetAwaiter().GetResult();
                        Console.WriteLine($"  run {rep + 1}: {hub,-5} {servers,-2} server(s) {players,5} players: {rate,8:F0} calls/s  p99 {p99,7:F1} ms  server CPU {cpuMs:F3} ms a call  client {clientCores:F2} cores busy  {local}/{players / 2} pairs on one server{(errors > 0 ? $"  ({errors} lost)" : "")}");
                        (results.TryGetValue((hub, servers, players), out var l) ? l : results[(hub, servers, players)] = new()).Add((rate, p99));
                    }
        Console.WriteLine();
        Console.WriteLine($"servers players | {o.Hubs.FirstOrDefault(h => h.StartsWith("echo")) ?? "echo",-4} calls/s  p99 ms | match calls/s  p99 ms | of floor | x one server");
        foreach (var servers in o.Servers)
            foreach (var players in o.Players)
            {
                var echo = Median(results.GetValueOrDefault((o.Hubs.FirstOrDefault(h => h.StartsWith("echo")) ?? "echo", servers, players)));
                var match = Median(results.GetValueOrDefault(("match", servers, players)));
                var one = Median(results.GetValueOrDefault(("match", "1", players)));
                Console.WriteLine($"{servers,7} {players,7} | {echo.Rate,12:F0} {echo.P99,7:F1} | {match.Rate,13:F0} {match.P99,7:F1} | {(echo.Rate > 0 ? match.Rate / echo.Rate : 0),8:F2} | {(servers != "1" && one.Rate > 0 ? (match.Rate / one.Rate).ToString("F2", CultureInfo.InvariantCulture) : "-"),6}");
            }
        foreach (var open in o.Seat) Seat(o, open).GetAwaiter().GetResult();
        return 0;
    }

    private static (double Rate, double P99) Median(List<(double Rate, double P99)>? runs)
    {
        if (runs is not { Count: > 0 }) return (0, 0);
        static double Middle(List<double> v) => v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
        return (Middle(runs.Select(r => r.Rate).Order().ToList()), Middle(runs.Select(r => r.P99).Order().ToList()));
    }

    private static Options Parse(string[] args)
    {
        string? Get(string name) { int i = Array.IndexOf(args, "--" + name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        int[] Ints(string? s, string fallback) => (s ?? fallback).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Tolvane.slnx"))) root = Path.GetDirectoryName(root.TrimEnd('/'));
        var dll = Get("server-dll") ?? Path.Combine(root ?? ".", "src", "Tolvane.MatchServer", "bin", "Release", "net10.0", "Tolvane.MatchServer.dll");
        return new Options(Ints(Get("players"), "10,100,1000"), (Get("servers") ?? "1,2").Split(','), (Get("hubs") ?? "echo,match").Split(','),
            int.Parse(Get("repeats") ?? "1"), double.Parse(Get("seconds") ?? "5", CultureInfo.InvariantCulture),
            double.Parse(Get("warmup") ?? "2", CultureInfo.InvariantCulture), Ints(Get("server-cores"), ""),
            Get("redis-core") is { } rc ? int.Parse(rc) : null, Get("client-cores"), Ints(Get("seat"), ""), dll);
    }

    private static long Mask(string cores)
    {
        long mask = 0;
        foreach (var part in cores.Split(','))
        {
            var ends = part.Split('-').Select(int.Parse).ToArray();
            for (int c = ends[0]; c <= ends[^1]; c++) mask |= 1L << c;
        }
        return mask;
    }

    /// <summary>Server processes, and Redis when more than one (or when asked), ended on dispose.</summary>
    private sealed class Servers : IDisposable
    {
        private readonly List<Process> processes = new();
        private readonly List<Process> hubs = new();
        public List<string> Urls { get; } = new();

        /// <summary>CPU time the server processes (not Redis) have used so far.</summary>
        public TimeSpan HubCpu => hubs.Aggregate(TimeSpan.Zero, (t, p) => { p.Refresh(); return t + p.TotalProcessorTime; });

        public Servers(Options o, string hub, int count, bool redis)
        {
            string extra = "";
            if (redis)
            {
                int rp = FreePort();
                Spawn(o.RedisCore, "redis-server", $"--port {rp} --bind 127.0.0.1 --save \"\" --appendonly no");
                WaitForPort(rp);
                extra = $" --redis 127.0.0.1:{rp}";
            }
            for (int i = 0; i < count; i++)
            {
                int port = FreePort();
                int? core = o.ServerCores.Length > 0 ? o.ServerCores[i % o.ServerCores.Length] : null;
                var what = hub.StartsWith("echo") ? $"\"{Path.Combine(AppContext.BaseDirectory, "Tolvane.Bench.dll")}\" serve-echo" : $"\"{o.ServerDll}\" --messagesPerSecond 1000000";
                hubs.Add(Spawn(core, "dotnet", $"{what} --urls http://127.0.0.1:{port}{extra} --Logging:LogLevel:Default=Warning"));
                Urls.Add($"http://127.0.0.1:{port}");
            }
            foreach (var url in Urls) WaitForPort(new Uri(url).Port);
        }

        private Process Spawn(int? core, string file, string args)
        {
            var info = core is { } c ? new ProcessStartInfo("taskset", $"-c {c} {file} {args}") : new ProcessStartInfo(file, args);
            info.RedirectStandardOutput = info.RedirectStandardError = true;
            var p = Process.Start(info)!;
            p.OutputDataReceived += (_, e) => { if (e.Data is { } line && line.Contains("fail", StringComparison.OrdinalIgnoreCase)) Console.Error.WriteLine("  server: " + line); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) Console.Error.WriteLine("  server: " + line); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            processes.Add(p);
            return p;
        }

        private void WaitForPort(int port)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (processes.Any(p => p.HasExited)) throw new InvalidOperationException("a server process ended at start");
                try { using var c = new TcpClient(); c.Connect("127.0.0.1", port); return; }
                catch (SocketException) { Thread.Sleep(50); }
            }
            throw new TimeoutException($"nothing listens on port {port}");
        }

        public void Dispose()
        {
            foreach (var p in Enumerable.Reverse(processes))
            {
                try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>One side of a pair: its sends, and the latencies its partner measured on receiving them.</summary>
    private sealed class Player
    {
        public HubConnection Hub = null!;
        public Player Partner = null!;
        public readonly List<double> Latencies = new();
        private long sentAt;
        private TaskCompletionSource arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public static volatile bool Recording;
        public static long Received;

        /// <summary>The partner received this player's last call.</summary>
        public void Arrived()
        {
            if (Recording)
            {
                Latencies.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
                Interlocked.Increment(ref Received);
            }
            arrived.TrySetResult();
        }

        public async Task<int> Loop(CancellationToken stop)
        {
            int lost = 0;
            while (!stop.IsCancellationRequested)
            {
                arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
                sentAt = Stopwatch.GetTimestamp();
                try
                {
                    var answer = Hub.InvokeAsync<string?>("Call", MatchCall.ChatMessage, WireValue.OfText("3"));
                    await Task.WhenAll(answer, arrived.Task).WaitAsync(TimeSpan.FromSeconds(10));
                    if (answer.Result != null) throw new InvalidOperationException("refused: " + answer.Result);
                }
                catch (TimeoutException) { lost++; }
            }
            return lost;
        }
    }

    private static async Task<List<HubConnection>> Connect(IEnumerable<string> urls)
    {
        var all = urls.Select(u => new HubConnectionBuilder().WithUrl(u + HubNames.Path).Build()).ToList();
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(all.Select(async c =>
        {
            await gate.WaitAsync();
            try { await c.StartAsync(); } finally { gate.Release(); }
        }));
        return all;
    }

    /// <summary>One case: <paramref name="label"/> is the number of servers, with "r" for one server that still keeps its rooms in Redis.</summary>
    /// <summary>One case: <paramref name="label"/> is the number of servers, with "r" for one server that still keeps its rooms in Redis, "l" for pairs met through the join (see above).</summary>
    private static async Task<(double Rate, double P99, int Errors, double CpuMs, double ClientCores, int Local)> RunCase(Options o, string hub, string label, int players)
    {
        int serverCount = int.Parse(label.TrimEnd('r', 'l'), CultureInfo.InvariantCulture);
        bool met = label.EndsWith('l');
        using var servers = new Servers(o, hub, serverCount, redis: serverCount > 1 || label.EndsWith('r'));
        int pairs = players / 2;
        // "2": pair i has A on server i and B on the next, so every call crosses the backplane; "2l": A and B of
        // pair i both come to server i, and on the match server B joins whichever room its join finds
        var server = Enumerable.Range(0, pairs).SelectMany(i => new[] { servers.Urls[i % serverCount], servers.Urls[(i + (met ? 0 : 1)) % serverCount] }).ToList();
        var connections = await Connect(server);
        var all = new List<Player>();
        int local = 0;
        void Pair(Player a, Player b, int ia, int ib)
        {
            a.Partner = b; b.Partner = a;
            a.Hub.On<int, string, WireValue>(HubNames.OnCall, (_, _, _) => b.Arrived());
            b.Hub.On<int, string, WireValue>(HubNames.OnCall, (_, _, _) => a.Arrived());
            if (server[ia] == server[ib]) local++;
            all.Add(a); all.Add(b);
        }
        if (hub.StartsWith("echo"))
            for (int i = 0; i < pairs; i++)
            {
                var (a, b) = (new Player { Hub = connections[2 * i] }, new Player { Hub = connections[2 * i + 1] });
                await a.Hub.InvokeAsync<bool>("JoinGroup", "g" + i, hub == "echo" ? b.Hub.ConnectionId : null);
                await b.Hub.InvokeAsync<bool>("JoinGroup", "g" + i, hub == "echo" ? a.Hub.ConnectionId : null);
                Pair(a, b, 2 * i, 2 * i + 1);
            }
        else
        {
            var creators = new Dictionary<string, int>();
            async Task Create(int k)
            {
                var made = await connections[k].InvokeAsync<JoinResult>("CreateRoom", RoomOptions("Room_" + (10000 + k / 2)), new JoiningPlayer("a" + k, "A" + k));
                if (!made.Ok) throw new InvalidOperationException($"room {k / 2} not made: {made.Error}");
                creators[made.Room!.Name] = k;
            }
            async Task Join(int k)
            {
                var joined = await connections[k].InvokeAsync<JoinResult>("JoinRandom", MatchKeys.Lobby, MatchKeys.JoinFilter, 2, new JoiningPlayer("b" + k, "B" + k));
                if (!joined.Ok || !creators.TryGetValue(joined.Room!.Name, out int a)) throw new InvalidOperationException($"player {k} did not meet: {joined.Error}");
                await connections[a].InvokeAsync<string?>("SetRoomOpen", false);
                Pair(new Player { Hub = connections[a] }, new Player { Hub = connections[k] }, a, k);
            }
            if (met)
            {
                for (int i = 0; i < pairs; i++) await Create(2 * i);
                for (int i = 0; i < pairs; i++) await Join(2 * i + 1);
            }
            else
                for (int i = 0; i < pairs; i++) { await Create(2 * i); await Join(2 * i + 1); }
        }
        Player.Recording = false;
        Interlocked.Exchange(ref Player.Received, 0);
        using var stop = new CancellationTokenSource();
        var loops = all.Select(p => Task.Run(() => p.Loop(stop.Token))).ToList();
        await Task.Delay(TimeSpan.FromSeconds(o.Warmup));
        Player.Recording = true;
        var cpu = servers.HubCpu;
        var clientCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var window = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(o.Seconds));
        Player.Recording = false;
        double elapsed = window.Elapsed.TotalSeconds;
        long received = Interlocked.Read(ref Player.Received);
        cpu = servers.HubCpu - cpu;
        double clientCores = (Process.GetCurrentProcess().TotalProcessorTime - clientCpu).TotalSeconds / elapsed;
        stop.Cancel();
        int lost = (await Task.WhenAll(loops)).Sum();
        var latencies = all.SelectMany(p => p.Latencies).Order().ToList();
        double p99 = latencies.Count > 0 ? latencies[Math.Min(latencies.Count - 1, (int)(latencies.Count * 0.99))] : 0;
        await Task.WhenAll(connections.Select(c => c.DisposeAsync().AsTask()));
        return (received / elapsed, p99, lost, received > 0 ? cpu.TotalMilliseconds / received : 0, clientCores, local);
    }

    private static RoomOptions RoomOptions(string name) => new()
    {
        Name = name, PlayerTtlMs = 60000, LobbyProperties = new() { MatchKeys.C0, MatchKeys.C1 },
        Properties = new() { [MatchKeys.C0] = WireValue.OfInt(0), [MatchKeys.C1] = WireValue.OfByte(2) },
    };

    /// <summary>Opens <paramref name="open"/> rooms of one player each on a Redis-backed server, then times up to 50 joins one after another.</summary>
    private static async Task Seat(Options o, int open)
    {
        using var servers = new Servers(o, "match", 1, redis: true);
        var url = servers.Urls[0];
        // one room more, for an untimed first join that warms the server up
        var creators = await Connect(Enumerable.Repeat(url, open + 1));
        using (var gate = new SemaphoreSlim(32))
            await Task.WhenAll(creators.Select(async (c, i) =>
            {
                await gate.WaitAsync();
                try
                {
                    var made = await c.InvokeAsync<JoinResult>("CreateRoom", RoomOptions("Room_" + (10000 + i)), new JoiningPlayer("c" + i, "C" + i));
                    if (!made.Ok) throw new InvalidOperationException("room not made: " + made.Error);
                }
                finally { gate.Release(); }
            }));
        int joins = Math.Min(50, open);
        var joiners = await Connect(Enumerable.Repeat(url, joins + 1));
        var times = new List<double>();
        foreach (var (j, i) in joiners.Select((j, i) => (j, i)))
        {
            if (i == 0) { await j.InvokeAsync<JoinResult>("JoinRandom", MatchKeys.Lobby, MatchKeys.JoinFilter, 2, new JoiningPlayer("w", "W")); continue; }
            var sw = Stopwatch.StartNew();
            var joined = await j.InvokeAsync<JoinResult>("JoinRandom", MatchKeys.Lobby, MatchKeys.JoinFilter, 2, new JoiningPlayer("j" + i, "J" + i));
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (!joined.Ok) throw new InvalidOperationException("join failed: " + joined.Error);
        }
        times.Sort();
        Console.WriteLine($"seating with {open,6} open rooms: {joins} joins, median {times[joins / 2]:F2} ms, slowest {times[^1]:F2} ms, total {times.Sum():F0} ms");
        await Task.WhenAll(creators.Concat(joiners).Select(c => c.DisposeAsync().AsTask()));
    }
}
