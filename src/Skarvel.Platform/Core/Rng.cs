namespace Skarvel.Platform;

/// <summary>The game's random numbers; seedable so that headless runs repeat exactly.</summary>
public static class Rng
{
    static Random random = new(Environment.TickCount);

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)random.NextDouble();

    /// <summary>An int in [min, max) (max exclusive), or min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();
}
