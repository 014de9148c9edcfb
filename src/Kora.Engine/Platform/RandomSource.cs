/*
 * Supplies random integers from one System.Random per instance, seeded or not.
 */
namespace Kora.Engine.Platform;

/// <summary>Uniform integers: lower bound inclusive, upper bound exclusive.</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
}

public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;
    public SystemRandomSource() => _random = new Random();
    public SystemRandomSource(int seed) => _random = new Random(seed);

    /// <summary>
    /// An empty or reversed range returns the minimum without advancing the generator: Range(5, 5)
    /// gives 5.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
