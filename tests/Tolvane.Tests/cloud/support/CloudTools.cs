using System.Diagnostics;

namespace Tolvane.Tests.Cloud;

/// <summary>Paths and helper processes of the cloud tests (python3 with botocore, moto through tools/local_cloud.py).</summary>
public static class CloudTools
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolvane.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Fixture(string name) => Path.Combine(RepoRoot, "tests", "Tolvane.Tests", "cloud", "fixtures", name);

    /// <summary>Runs a python3 script with arguments; fails the test with its error output when it fails.</summary>
    public static string RunPython(string script, params string[] args)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("python3 is missing (needed for the cloud tests)");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"python3 {Path.GetFileName(script)} failed ({p.ExitCode}): {stderr}");
        return stdout.Result;
    }
}
