using System.Diagnostics;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Matches;

/// <summary>A throw-away redis-server and match server processes sharing it, all on free loopback ports.</summary>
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

    public ScaledMatchServers(int servers)
    {
        int redisPort = MatchTestServer.FreePort();
        Redis = $"127.0.0.1:{redisPort}";
        Spawn("redis-server", $"--port {redisPort} --bind 127.0.0.1 --save \"\" --appendonly no");
        WaitForPort(redisPort);
        var dll = Path.Combine(TestPaths.RepoRoot, "src", "Tolvane.MatchServer", "bin", "Release", "net10.0", "Tolvane.MatchServer.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the match server first", dll);
        for (int i = 0; i < servers; i++)
        {
            int port = MatchTestServer.FreePort();
            Spawn("dotnet", $"\"{dll}\" --urls http://127.0.0.1:{port} --redis {Redis} --Logging:LogLevel:Default=Warning");
            Urls.Add($"http://127.0.0.1:{port}");
        }
        foreach (var url in Urls) WaitForPort(new Uri(url).Port);
    }

    private void Spawn(string file, string args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        processes.Add(p);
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
