/*
 * Checks the range, smoothness and repeatability of Perlin noise, and the range rules of the
 * seeded random source.
 */
using Vanguard.Engine;

namespace Vanguard.Engine.Tests.MathTests;

public class PerlinNoiseTests
{
    [Fact]
    public void NoiseStaysInZeroToOneIsSmoothAndRepeats()
    {
        // The fixed seed makes a failure repeatable.
        var rng = new System.Random(3);
        for (int i = 0; i < 20000; i++)
        {
            float x = (float)(rng.NextDouble() * 2000 - 1000), y = (float)(rng.NextDouble() * 2000 - 1000);
            float v = Mathf.PerlinNoise(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, Mathf.PerlinNoise(x, y));
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - v) < 0.01f, "the noise jumps");
        }
        // Whole coordinates fall on lattice points, where gradient noise is zero, the middle of
        // the range; NaN also answers the middle.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 7f));
        Assert.Equal(0.5f, Mathf.PerlinNoise(float.NaN, 1f));
    }

    [Fact]
    public void ASeededSourceRepeatsItsSequenceAndKeepsTheRangesConventions()
    {
        var a = new RandomSource(5);
        var b = new RandomSource(5);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 10), b.Range(0, 10));
        // An empty range answers its first bound, as does a reversed one.
        Assert.Equal(4, a.Range(4, 4));
        Assert.Equal(2f, a.Range(2f, 1f));
        for (int i = 0; i < 1000; i++) Assert.InRange(a.Range(0, 3), 0, 2);
    }
}
