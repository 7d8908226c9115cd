namespace WardPals.Platform.Diagnostics;

/// <summary>The platform's random draws. Integers: min &lt;= v &lt; max. Reals: min &lt;= v &lt;= max.</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float min, float max);
}

/// <summary>Unseeded in the game; tests pass a seed or their own source.</summary>
public sealed class SystemRandom(int? seed = null) : IRandom
{
    private readonly Random _random = seed is { } s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
