using System.Diagnostics;
using Amazon.DynamoDBv2;
using Amazon.DynamoDBv2.Model;
using Amazon.Runtime;
using Tolvane.Engine;

namespace Tolvane.Tests.Cloud;

/// <summary>
/// A private local cloud for one test class: tools/local_cloud.py up on free loopback ports (moto_server and the
/// web API), optionally with signature checking. Stopped, with moto, when disposed.
/// </summary>
public sealed class LocalCloud : IDisposable
{
    private readonly Process process;
    private readonly string stateFile = Path.GetTempFileName();
    public Dictionary<string, string> Settings { get; } = new(StringComparer.OrdinalIgnoreCase);

    public string Endpoint => Settings["cloud:endpoint"];

    public LocalCloud(bool auth)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(CloudTools.RepoRoot, "tools", "local_cloud.py"));
        psi.ArgumentList.Add("up");
        if (auth) psi.ArgumentList.Add("--auth");
        psi.Environment["TOLVANE_LOCAL_CLOUD_STATE"] = stateFile;
        process = Process.Start(psi) ?? throw new InvalidOperationException("python3 is missing (needed for the cloud tests)");
        var errors = process.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine();
            if (line == null) throw new InvalidOperationException("tools/local_cloud.py up failed (is moto installed? test.sh installs it): " + errors.Result);
            if (line.StartsWith("# local cloud ready", StringComparison.Ordinal)) return;
            if (!line.StartsWith("export TOLVANE_CLOUD__", StringComparison.Ordinal)) continue;
            var kv = line["export TOLVANE_CLOUD__".Length..].Split('=', 2);
            Settings["cloud:" + kv[0].ToLowerInvariant()] = kv[1];
        }
        throw new TimeoutException("the local cloud did not start within 60 s");
    }

    /// <summary>A table client of our own for checking what the game wrote (no signature checking only).</summary>
    public AmazonDynamoDBClient Tables() => new(new BasicAWSCredentials("test", "test"),
        new AmazonDynamoDBConfig { ServiceURL = Endpoint, AuthenticationRegion = "us-west-2" });

    public Dictionary<string, AttributeValue>? ProfileRow(string uniqueId)
    {
        using var db = Tables();
        var r = db.GetItemAsync(new GetItemRequest { TableName = "Tolv_UserProfile", Key = new() { ["UniqueId"] = new AttributeValue { S = uniqueId } } }).GetAwaiter().GetResult();
        return r.Item is { Count: > 0 } item ? item : null;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
        File.Delete(stateFile);
    }
}

/// <summary>Runs frames of the headless game until a condition holds (replies come from other threads).</summary>
public static class Pump
{
    public static bool Until(Action frame, Func<bool> done, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (done()) return true;
            frame();
            Thread.Sleep(5);
        }
        return done();
    }
}
