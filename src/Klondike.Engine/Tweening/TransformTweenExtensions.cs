/*
 * Builds tweens from a getter and a setter that close over the transform, so they read and write
 * the live object rather than a copy. SetTarget then ties each tween to that transform, which is
 * the key StopTweens hands to Tweens.Kill. The single-axis tweens animate one float and leave the
 * other components as they find them, so an X and a Y tween can run side by side.
 */
using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; each has the transform as its target.</summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>
    /// The setter reads Position again at each write, so a Y changed meanwhile survives: x = 5 on
    /// (1, 2, 3) writes (5, 2, 3).
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// One number for all three axes: 1.5 becomes (1.5, 1.5, 1.5).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>Turns the world rotation to <paramref name="endEuler"/>; with LocalAxisAdd it adds that turn about the object's own axes.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.LocalAxisAdd
            ? t.TweenLocalRotate(endEuler, duration, mode)
            : Tweens.Rotate(() => t.EulerAngles, v => t.EulerAngles = v, endEuler, duration, mode).SetTarget(t);

    /// <summary>
    /// With LocalAxisAdd, endEuler is the turn to add: from (0, 0, 30), an endEuler of (0, 0, 90)
    /// finishes at z = 120.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Rotate(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration, mode).SetTarget(t);

    /// <summary>
    /// The punch is an offset from the starting scale, not a target, and the scale ends where it
    /// began. A vibrato of 10 gives 11 segments; elasticity 0 removes the swings to the opposite
    /// side.
    /// </summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration).SetTarget(t);

    /// <summary>Kills every tween of this transform, first bringing each to its end when <paramref name="complete"/>.</summary>
    public static int StopTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
