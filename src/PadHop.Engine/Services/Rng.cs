namespace PadHop.Engine;

/// <summary>The game's random numbers, from the current runtime's seeded generator.</summary>
public static class Rng
{
    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Runtime.Current.Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Runtime.Current.Random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float value => (float)Runtime.Current.Random.NextDouble();
}
