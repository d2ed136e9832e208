using System.Numerics;

namespace Klondike.Engine.Tweening;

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
