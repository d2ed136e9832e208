using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tweening;

/// <summary>How a tweener computes its value of one type from its start, its end and the eased progress.</summary>
internal abstract class TweenPlugin<T>
{
    /// <summary>Adjusts the values once both are known (the shortest turn of a rotation, for one).</summary>
    public virtual void Prepare(ref T start, ref T end)
    {
    }

    public abstract T Add(T a, T b);

    /// <summary>The value at an eased progress; exactly the start at 0 and exactly the end at 1.</summary>
    public abstract T Evaluate(T start, T end, float eased);
}

internal sealed class FloatPlugin : TweenPlugin<float>
{
    public static readonly FloatPlugin Instance = new();

    public override float Add(float a, float b) => a + b;

    public override float Evaluate(float start, float end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : start + (end - start) * eased;
}

internal sealed class Vector2Plugin : TweenPlugin<Vector2>
{
    public static readonly Vector2Plugin Instance = new();

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Evaluate(Vector2 start, Vector2 end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : start + (end - start) * eased;
}

internal class Vector3Plugin : TweenPlugin<Vector3>
{
    public static readonly Vector3Plugin Instance = new();

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 Evaluate(Vector3 start, Vector3 end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : start + (end - start) * eased;
}

internal sealed class ColorPlugin : TweenPlugin<Color>
{
    public static readonly ColorPlugin Instance = new();

    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public override Color Evaluate(Color start, Color end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : Color.Lerp(start, end, eased);
}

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

/// <summary>A decaying swing away from the start value and back, ending exactly on the start value.</summary>
internal sealed class PunchPlugin : TweenPlugin<Vector3>
{
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;

    public PunchPlugin(Vector3 punch, int vibrato, float elasticity)
    {
        _punch = punch;
        _swings = Math.Max(1, vibrato) + 1;
        _elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
    }

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    // The path runs through waypoints: start, +punch, -punch × elasticity, +punch, ... each smaller, then start.
    public override Vector3 Evaluate(Vector3 start, Vector3 end, float eased)
    {
        if (eased <= 0f || eased >= 1f) return start;
        var position = eased * _swings;
        var segment = (int)position;
        var from = Waypoint(segment);
        var to = Waypoint(segment + 1);
        return start + _punch * (from + (to - from) * (position - segment));
    }

    private float Waypoint(int index)
    {
        if (index <= 0 || index >= _swings) return 0f;
        var strength = (float)(_swings - index) / (_swings - 1);
        return index % 2 == 1 ? strength : -strength * _elasticity;
    }
}
