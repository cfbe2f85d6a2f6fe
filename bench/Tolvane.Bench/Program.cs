using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Tolvane.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks asked for; exits with 1 when one of them failed (so a dry run catches a broken benchmark).
    /// "match-relay-load" runs the match server's load cases instead; "serve-echo" is the echo floor's server process.
    /// Without a job on the command line each benchmark runs the judging job: at least 15 measured iterations after
    /// 5 warm-up ones (more, up to 100, until the error is small beside the mean), with the memory column.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "serve-echo") return EchoServer.Run(args[1..]);
        if (args.Length > 0 && args[0] == "match-relay-load") return MatchRelayLoad.Run(args[1..]);
        bool jobGiven = args.Any(a => a is "--job" or "-j" || a.StartsWith("--job=", StringComparison.Ordinal));
        var config = DefaultConfig.Instance.AddDiagnoser(MemoryDiagnoser.Default);
        if (!jobGiven) config = config.AddJob(Judging);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config).ToList();
        bool failed = summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success) || s.Reports.Length < s.BenchmarksCases.Length);
        if (failed) Console.Error.WriteLine("Tolvane.Bench: a benchmark failed");
        return failed ? 1 : 0;
    }

    /// <summary>Enough iterations that the error column is small beside the mean.</summary>
    public static readonly Job Judging = Job.Default.WithWarmupCount(5).WithMinIterationCount(15).WithMaxIterationCount(100).WithId("Judging");
}
