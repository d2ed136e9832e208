using Klondike.Engine.Core;
using Klondike.Presenters;
using Klondike.Tests.Support;

namespace Klondike.Tests.Overlays;

/// <summary>Finding the code-built overlays and letting them create themselves as the game does.</summary>
internal static class Overlays
{
    /// <summary>Registers the overlays and wakes the scene, which creates them.</summary>
    public static void Load(TestWorld world)
    {
        CodeBuiltOverlays.Register(world.Runtime);
        world.Wake();
    }

    /// <summary>Lets only one overlay create itself, for tests that count what it asks the container for.</summary>
    public static void LoadOnly(TestWorld world, Action initialize)
    {
        world.Runtime.AfterFirstSceneLoad(initialize);
        world.Wake();
    }

    public static void Seconds(this TestWorld world, float seconds) => world.Frames((int)MathF.Round(seconds * 60f));

    /// <summary>An object by name among the objects kept across scene loads.</summary>
    public static GameObject Find(string name) =>
        Runtime.Current.Persistent.Find(name) ?? throw new InvalidOperationException("No kept object named " + name);

    /// <summary>An object by name below a kept root (the popup and the celebration both have an "Overlay").</summary>
    public static GameObject Find(string root, string name) => FindUnder(Find(root).Transform, name) ?? throw new InvalidOperationException($"No {name} under {root}");

    public static T Get<T>(string root, string name) where T : class =>
        Find(root, name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    public static T Get<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    private static GameObject? FindUnder(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var child in t.Children)
        {
            if (FindUnder(child, name) is { } found) return found;
        }
        return null;
    }

    public static int CountRoots(string name)
    {
        var count = 0;
        foreach (var root in Runtime.Current.Persistent.Roots) if (root.Name == name && !root.IsDestroyed) count++;
        foreach (var root in Runtime.Current.Scene.Roots) if (root.Name == name && !root.IsDestroyed) count++;
        return count;
    }
}
