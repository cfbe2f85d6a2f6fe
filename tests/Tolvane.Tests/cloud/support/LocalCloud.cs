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
    private readonly bool auth;
    public Dictionary<string, string> Settings { get; } = new(StringComparer.OrdinalIgnoreCase);

    public string Endpoint => Settings["cloud:endpoint"];

    public LocalCloud(bool auth)
    {
        this.auth = auth;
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

    /// <summary>A table client of our own for checking what the game wrote (with checking: signed with the API's own keys).</summary>
    public AmazonDynamoDBClient Tables() => new(Keys(), new AmazonDynamoDBConfig { ServiceURL = Endpoint, AuthenticationRegion = "us-west-2" });

    /// <summary>An object-store client of our own, as <see cref="Tables"/>.</summary>
    public Amazon.S3.AmazonS3Client Objects() => new(Keys(), new Amazon.S3.AmazonS3Config { ServiceURL = Endpoint, ForcePathStyle = true, AuthenticationRegion = "us-west-2" });

    private BasicAWSCredentials Keys()
    {
        if (!auth) return new BasicAWSCredentials("test", "test");
        var keys = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(stateFile))!["keys"]!.AsArray();
        return new BasicAWSCredentials((string)keys[0]!, (string)keys[1]!);
    }

    /// <summary>What the checking front saw (signature checking only): signed calls, refusals, identity calls.</summary>
    public System.Text.Json.Nodes.JsonObject Stats()
    {
        using var http = new HttpClient();
        return System.Text.Json.Nodes.JsonNode.Parse(http.GetStringAsync(Endpoint + "/local-cloud/stats").GetAwaiter().GetResult())!.AsObject();
    }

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
