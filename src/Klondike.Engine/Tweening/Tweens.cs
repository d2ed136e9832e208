using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tweening;

/// <summary>Creates tweens and timelines, and stops the tweens of a target.</summary>
public static class Tweens
{
    /// <summary>The easing of every tween that sets none; one setting for the whole game.</summary>
    public static Ease DefaultEase
    {
        get => Runtime.Current.Tweens.DefaultEase;
        set => Runtime.Current.Tweens.DefaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, FloatPlugin.Instance);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, Vector2Plugin.Instance);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, Vector3Plugin.Instance);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, ColorPlugin.Instance);

    /// <summary>Euler angles in degrees turned as <paramref name="mode"/> says (with LocalAxisAdd, <paramref name="end"/> is the turn to add).</summary>
    internal static Tweener<Vector3> Rotate(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotateMode mode) =>
        new(getter, setter, end, duration, RotatePlugin.For(mode));

    public static Sequence Sequence() => new();

    /// <summary>
    /// Swings the value away from its start by <paramref name="punch"/> and back, <paramref name="vibrato"/> times,
    /// each swing smaller; <paramref name="elasticity"/> (0 to 1) is how far it swings past the start. Ends exactly on the start.
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(getter, setter, Vector3.Zero, duration, new PunchPlugin(punch, vibrato, elasticity));

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runtime.Current.Tweens.Kill(target, complete);

    /// <summary>True while a tween of <paramref name="target"/> is playing.</summary>
    public static bool IsTweening(object target) => Runtime.Current.Tweens.IsTweening(target);
}
