namespace Murkhollow.Engine;

/// <summary>
/// The engine-wide uniform generator. Integer ranges exclude the upper bound; float ranges include it.
/// Seeded from the clock at start; <see cref="InitState"/> reseeds it.
/// </summary>
public static class Random
{
    private static int __seed = Environment.TickCount;
    private static System.Random __rng = new(__seed);

    /// <summary>The seed the generator was last started from (a run's record keeps it).</summary>
    public static int Seed => __seed;

    public static void InitState(int seed)
    {
        __seed = seed;
        __rng = new System.Random(seed);
    }

    /// <summary>[min, max) for integers; returns min when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : __rng.Next(min, max);

    /// <summary>[min, max] for floats.</summary>
    public static float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        // Draw on [0, 1] inclusive of both ends.
        double t = __rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(1.0, t));
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
