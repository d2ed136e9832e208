using System.Reflection;
using Klondike.Engine.Core;

namespace Klondike.Tests.Support;

/// <summary>Makes the engine's random source repeatable by putting a seeded one in its place.</summary>
internal static class TestRandom
{
    private static readonly FieldInfo Source =
        typeof(GameRandom).GetField("_random", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException("GameRandom no longer keeps its source in _random.");

    public static void Seed(int seed) => Source.SetValue(null, new Random(seed));
}
