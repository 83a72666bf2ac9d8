namespace Kestrune.Engine.Mathematics;

/// <summary>The game's seeded random source.</summary>
/// <remarks>Integer draws exclude the upper bound and give the lower bound when both are equal; float draws include both ends.</remarks>
public sealed class GameRandom
{
    private System.Random source;

    public GameRandom(int seed) => source = new System.Random(seed);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        return source.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble never returns 1; scaling by (2^53)/(2^53-1) reaches the upper end.
        var t = source.NextDouble() * (1.0 + 1.0 / ((1L << 53) - 1));
        var value = minInclusive + (float)(Math.Min(t, 1.0) * (maxInclusive - minInclusive));
        return value;
    }

    public float Value => Range(0f, 1f);
}
