using BenchmarkDotNet.Running;

namespace Tolvane.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks asked for; exits with 1 when one of them failed (so a dry run catches a broken benchmark).
    /// "match-relay-load" runs the match server's load cases instead; "serve-echo" is the echo floor's server process.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "serve-echo") return EchoServer.Run(args[1..]);
        if (args.Length > 0 && args[0] == "match-relay-load") return MatchRelayLoad.Run(args[1..]);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        bool failed = summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success) || s.Reports.Length < s.BenchmarksCases.Length);
        if (failed) Console.Error.WriteLine("Tolvane.Bench: a benchmark failed");
        return failed ? 1 : 0;
    }
}
