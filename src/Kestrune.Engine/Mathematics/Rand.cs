/*
 * Forwards each draw to the loop that GameLoop.Require() returns and keeps no state itself.
 */
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Mathematics;

/// <summary>Draws from the running loop's seeded random source.</summary>
public static class Rand
{
    public static int Range(int minInclusive, int maxExclusive) => GameLoop.Require().Random.Range(minInclusive, maxExclusive);

    /// <summary>
    /// Two int arguments bind to the overload above, so fractions need Range(0f, 1f).
    /// </summary>
    public static float Range(float minInclusive, float maxInclusive) => GameLoop.Require().Random.Range(minInclusive, maxInclusive);

    public static float value => GameLoop.Require().Random.Value;
}
