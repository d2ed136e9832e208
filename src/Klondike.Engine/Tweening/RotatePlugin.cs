using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tweening;

/// <summary>Euler angles in degrees, turned as a <see cref="RotateMode"/> says.</summary>
internal sealed class RotatePlugin : Vector3Plugin
{
    public static readonly RotatePlugin Fast = new(RotateMode.Fast);
    public static readonly RotatePlugin Beyond360 = new(RotateMode.FastBeyond360);
    public static readonly RotatePlugin LocalAxisAdd = new(RotateMode.LocalAxisAdd);

    private readonly RotateMode _mode;

    private RotatePlugin(RotateMode mode) => _mode = mode;

    public static RotatePlugin For(RotateMode mode) => mode switch
    {
        RotateMode.FastBeyond360 => Beyond360,
        RotateMode.LocalAxisAdd => LocalAxisAdd,
        _ => Fast,
    };

    public override void Prepare(ref Vector3 start, ref Vector3 end)
    {
        if (_mode != RotateMode.Fast) return;
        end = start + new Vector3(Shortest(end.X - start.X), Shortest(end.Y - start.Y), Shortest(end.Z - start.Z));
    }

    // With LocalAxisAdd the end holds the angles to add, not the angles to reach.
    public override Vector3 Evaluate(Vector3 start, Vector3 end, float eased)
    {
        if (_mode != RotateMode.LocalAxisAdd) return base.Evaluate(start, end, eased);
        var added = end * eased;
        // A turn about z alone stays exact in Euler angles; anything else is composed in the object's frame.
        if (start.X == 0f && start.Y == 0f && added.X == 0f && added.Y == 0f) return new Vector3(0f, 0f, start.Z + added.Z);
        return Transform.ToEuler(Transform.ToQuaternion(start) * Transform.ToQuaternion(added));
    }

    private static float Shortest(float delta)
    {
        var d = delta % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
