using System.Diagnostics;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Matches;

/// <summary>Match server processes on free loopback ports, sharing a throw-away redis-server (or each alone); a test may stop, restart, freeze and resume them.</summary>
public sealed class ScaledMatchServers : IDisposable
{
    private readonly List<Process> processes = new();
    public List<string> Urls { get; } = new();
    public string Redis { get; }

    /// <summary>Why the servers cannot start here (no redis-server), or null. In CI a missing tool is a failure.</summary>
    public static string? Missing()
    {
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "redis-server")));
        if (found) return null;
        const string why = "redis-server is not installed (./test.sh installs it through apt)";
        if (WindowFactAttribute.InCi) Assert.Fail(why);
        return why;
    }

    private readonly List<Process?> servers = new();
    private readonly string dll;

    private readonly string extra;

    /// <summary>
    /// Starts <paramref name="count"/> server processes, sharing a new Redis when <paramref name="redis"/>, else each
    /// with rooms in memory; <paramref name="extra"/> is added to every server's command line.
    /// </summary>
    public ScaledMatchServers(int count, bool redis = true, string extra = "")
    {
        this.extra = extra.Length > 0 ? " " + extra : "";
        Redis = "";
        if (redis)
        {
            int redisPort = MatchTestServer.FreePort();
            Redis = $"127.0.0.1:{redisPort}";
            Spawn("redis-server", $"--port {redisPort} --bind 127.0.0.1 --save \"\" --appendonly no");
            WaitForPort(redisPort);
        }
        dll = Path.Combine(TestPaths.RepoRoot, "src", "Tolvane.MatchServer", "bin", "Release", "net10.0", "Tolvane.MatchServer.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the match server first", dll);
        for (int i = 0; i < count; i++)
        {
            Urls.Add($"http://127.0.0.1:{MatchTestServer.FreePort()}");
            servers.Add(null);
            StartServer(i);
        }
    }

    /// <summary>Starts server <paramref name="i"/> (again) on its address.</summary>
    public void StartServer(int i)
    {
        int port = new Uri(Urls[i]).Port;
        var redis = Redis.Length > 0 ? $" --redis {Redis}" : "";
        servers[i] = Spawn("dotnet", $"\"{dll}\" --urls http://127.0.0.1:{port}{redis} --Logging:LogLevel:Default=Warning{extra}");
        WaitForPort(port);
    }

    /// <summary>Ends server <paramref name="i"/>'s process at once (its connections drop; what it kept in Redis stays).</summary>
    public void KillServer(int i)
    {
        var p = servers[i];
        if (p == null) return;
        p.Kill(entireProcessTree: true);
        p.WaitForExit(5000);
        servers[i] = null;
        processes.Remove(p);
        p.Dispose();
    }

    /// <summary>Freezes (STOP) or resumes (CONT) server <paramref name="i"/>'s process.</summary>
    public void Signal(int i, string signal)
    {
        var p = servers[i] ?? throw new InvalidOperationException("server " + i + " is not running");
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {p.Id}") { UseShellExecute = false })!;
        kill.WaitForExit(5000);
        if (kill.ExitCode != 0) throw new InvalidOperationException($"kill -{signal} {p.Id} failed");
    }

    private Process Spawn(string file, string args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        processes.Add(p);
        return p;
    }

    private void WaitForPort(int port)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (processes.Any(p => p.HasExited)) throw new InvalidOperationException("a server process ended at start");
            try { using var c = new System.Net.Sockets.TcpClient(); c.Connect("127.0.0.1", port); return; }
            catch (System.Net.Sockets.SocketException) { Thread.Sleep(50); }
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
