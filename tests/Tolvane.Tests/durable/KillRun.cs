using System.Diagnostics;

namespace Tolvane.Tests.Durable;

/// <summary>
/// Runs a kill child ("dotnet Tolvane.Tests.dll kill-child STEP DIR"), optionally under strace with a kill injected
/// at one system call; keeps what the child wrote to stderr so that a failing child says why.
/// </summary>
public static class KillRun
{
    private static readonly string ChildDll = Path.Combine(AppContext.BaseDirectory, "Tolvane.Tests.dll");
    public const string Renames = "rename,renameat,renameat2";
    public const string RenamesAndUnlinks = Renames + ",unlink,unlinkat";

    public sealed record Result(int Code, string Stderr)
    {
        /// <summary>The end of the child's stderr, for an assertion's message.</summary>
        public string Tail => Stderr.Length <= 4000 ? Stderr : "..." + Stderr[^4000..];
    }

    /// <param name="trace">strace's output file of the traced <paramref name="calls"/>.</param>
    /// <param name="inject">an strace injection ("inject=rename:signal=SIGKILL:when=3"), or null.</param>
    public static Result Child(string step, string dir, string? trace = null, string calls = Renames, string? inject = null)
    {
        var psi = trace == null ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("strace");
        if (trace != null)
        {
            foreach (var a in new[] { "-f", "-qq", "-e", "trace=" + calls, "-o", trace }) psi.ArgumentList.Add(a);
            if (inject != null) { psi.ArgumentList.Add("-e"); psi.ArgumentList.Add(inject); }
            psi.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[] { ChildDll, "kill-child", step, dir }) psi.ArgumentList.Add(a);
        // no debugger pipes or diagnostic socket: the runtime's own unlinks are no kill points
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000)) { p.Kill(true); throw new TimeoutException($"child {step} hangs:\n{error.Result}"); }
        p.WaitForExit();
        return new Result(p.ExitCode, error.Result);
    }

    /// <summary>Runs a child that must succeed; a failure shows its exit code and stderr.</summary>
    public static void Ok(string step, string dir, string? trace = null, string calls = Renames)
    {
        var r = Child(step, dir, trace, calls);
        Assert.True(r.Code == 0, $"child {step} exited with {r.Code}:\n{r.Tail}");
    }

    /// <summary>The injection that kills the child at the n-th of the calls.</summary>
    public static string KillAt(string calls, int n) => "inject=" + calls + ":signal=SIGKILL:when=" + n;

    public static int Count(string trace, string calls) =>
        File.ReadAllLines(trace).Count(l => calls.Split(',').Any(c => l.Contains(c + "(", StringComparison.Ordinal)));

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
