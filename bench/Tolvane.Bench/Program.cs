using BenchmarkDotNet.Running;

namespace Tolvane.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks asked for; exits with 1 when one of them failed (so a dry run catches a broken benchmark).</summary>
    public static int Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        bool failed = summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success) || s.Reports.Length < s.BenchmarksCases.Length);
        if (failed) Console.Error.WriteLine("Tolvane.Bench: a benchmark failed");
        return failed ? 1 : 0;
    }
}
