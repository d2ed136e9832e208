/*
 * Blends two-component vectors linearly through one stateless shared instance.
 */
using System.Numerics;

namespace Klondike.Engine.Tweening;

internal sealed class Vector2Plugin : TweenPlugin<Vector2>
{
    public static readonly Vector2Plugin Instance = new();

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    /// <summary>
    /// Returning the ends directly avoids rounding; eased values above 1 overshoot.
    /// </summary>
    public override Vector2 Evaluate(Vector2 start, Vector2 end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : start + (end - start) * eased;
}
