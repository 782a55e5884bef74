namespace Tovik.Engine;

/// <summary>The seeded random source every draw that decides play uses.</summary>
public static class GameRandom
{
    public static RandomSource Source => EngineRuntime.Require().Random;

    public static float Value => Source.Value;

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);

    public static void Seed(int seed) => Source.Reseed(seed);
}
