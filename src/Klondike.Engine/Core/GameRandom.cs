namespace Klondike.Engine.Core;

/// <summary>The platform's random source; never seeded by the game.</summary>
public static class GameRandom
{
    private static System.Random _random = new();

    /// <summary>A whole number from min, included, to max, excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A real number between min and max, both included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);
}
