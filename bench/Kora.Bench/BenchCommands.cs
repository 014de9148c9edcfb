namespace Kora.Bench;

/// <summary>The bench commands by name, in the order "all" runs them.</summary>
public static class BenchCommands
{
    public static readonly IReadOnlyDictionary<string, Func<string[], int>> All = new Dictionary<string, Func<string[], int>>
    {
        ["frames"] = FramesCommand.Run,
        ["db"] = Db.DbBenchmarks.Run,
    };
}
