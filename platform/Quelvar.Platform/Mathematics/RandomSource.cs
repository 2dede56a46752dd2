using Quelvar.Platform.Core;

namespace Quelvar.Platform.Mathematics;

/// <summary>
/// The engine's random numbers: one seeded generator per engine context, so a run can be
/// replayed exactly by seeding it again.
/// </summary>
public static class RandomSource
{
    private static Random Generator => EngineContext.Current.Random;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => EngineContext.Current.Random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Generator.NextDouble();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}
