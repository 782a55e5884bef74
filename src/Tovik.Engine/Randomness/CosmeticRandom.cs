namespace Tovik.Engine;

/// <summary>A random source for visual noise only, kept apart so effects never shift the draws of play.</summary>
public static class CosmeticRandom
{
    public static RandomSource Source => EngineRuntime.Require().CosmeticRandom;

    public static float Value => Source.Value;

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);
}
