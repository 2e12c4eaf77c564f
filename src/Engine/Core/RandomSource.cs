namespace Vanguard.Engine;

/// <summary>
/// A seedable random source of its own, with the game random's ranges (a whole-number range
/// excludes its maximum, a float range includes both ends). Effects that draw many numbers use
/// one, so that they leave the game's shared sequence, and the seeded runs built on it, alone.
/// </summary>
public sealed class RandomSource
{
    private System.Random _rng;

    public RandomSource(int seed) => _rng = new System.Random(seed);

    public void InitState(int seed) => _rng = new System.Random(seed);

    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        double u = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(minInclusive + (maxInclusive - minInclusive) * Math.Min(1.0, u));
    }

    public float value => Range(0f, 1f);

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }
}
