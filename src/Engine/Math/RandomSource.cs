namespace Engine.Math;

/// <summary>
/// The engine's one seeded generator. <see cref="Range(float,float)"/> includes both ends, as game
/// code expects of random percentages and probabilities.
/// </summary>
public sealed class RandomSource
{
    Random _random;

    public RandomSource(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>A float in [min, max], both ends inclusive.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps so that both ends can come out
        var t = _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>An int in [min, max), the upper end exclusive; min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public double NextDouble() => _random.NextDouble();
}
