/*
 * Blends three-component vectors linearly, unclamped: halfway from (0, 0, 0) to (4, 2, 0) is (2,
 * 1, 0).
 */
using System.Numerics;

namespace Klondike.Engine.Tweening;

internal class Vector3Plugin : TweenPlugin<Vector3>
{
    public static readonly Vector3Plugin Instance = new();

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 Evaluate(Vector3 start, Vector3 end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : start + (end - start) * eased;
}
