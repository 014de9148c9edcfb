using BenchmarkDotNet.Running;

namespace Kora.Bench.Db;

/// <summary>Entry of `bench db [BenchmarkDotNet options]`, e.g. `bench db --job short`.</summary>
public static class DbBenchmarks
{
    public static int Run(string[] args)
    {
        var options = args.Any(a => a is "--filter" or "-f") ? args : args.Concat(new[] { "--filter", "*DatabaseBenchmarks*" }).ToArray();
        var summaries = BenchmarkSwitcher.FromTypes(new[] { typeof(DatabaseBenchmarks) }).Run(options);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}
