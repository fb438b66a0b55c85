namespace Skyskipper.Platform;

/// <summary>
/// The one random generator the whole game draws from. Seeded from the command line when a
/// reproducible run is wanted, otherwise from the clock so that every road differs.
/// </summary>
public sealed class Rng
{
    RandomSource generator;

    public int? seed { get; private set; }

    public Rng(int? seed)
    {
        this.seed = seed;
        generator = new RandomSource(seed);
    }

    public void Seed(int? value)
    {
        seed = value;
        generator = new RandomSource(value);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) => generator.Range(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => generator.Range(min, max);
}

/// <summary>A generator of its own (a road's, seeded by the road), drawing numbers as <see cref="Rng"/> does.</summary>
public sealed class RandomSource
{
    readonly Random generator;

    /// <summary>Seeded, or from the clock without a seed.</summary>
    public RandomSource(int? seed) => generator = seed is int s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps reach both ends exactly, as single precision can hold them.
        const int steps = 1 << 24;
        float t = generator.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }
}
