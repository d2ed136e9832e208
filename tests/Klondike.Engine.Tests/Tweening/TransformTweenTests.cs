/*
 * Checks the tweens that move, turn and punch a Transform, including children whose parent is
 * shifted or turned. Each test sets a start pose, creates the tween, steps the runtime by a chosen
 * frame length and compares the pose that results. Rotation tests cover both the angles, which may
 * leave the range 0 to 360, and the directions in which the axes end up pointing.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;

namespace Klondike.Engine.Tests.Tweening;

public sealed class TransformTweenTests
{
    private readonly Runtime _runtime = Runtime.Reset();
    private readonly Transform _transform = new GameObject("t").Transform;

    private void Frames(int count, float dt)
    {
        for (var i = 0; i < count; i++) _runtime.Frame(dt);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(10, 1f)]
    [InlineData(10, 0f)]
    [InlineData(4, 0.5f)]
    public void A_punch_swings_out_by_the_punch_decays_and_ends_exactly_on_the_start(int vibrato, float elasticity)
    {
        var start = new Vector3(1f, 2f, 1f);
        _transform.LocalScale = start;
        var punch = new Vector3(0.2f, 0.4f, 0f);
        var samples = new List<float>();
        // Samples are offsets in units of the punch: 0 is the start scale and 1 the full punch. Y
        // is used because the punch is 0 on Z and dividing by that would be useless.
        var tween = _transform.TweenPunchScale(punch, 1f, vibrato, elasticity).SetEase(Ease.Linear)
            .OnUpdate(() => samples.Add((_transform.LocalScale.Y - start.Y) / punch.Y));

        // 1.1 seconds in all, a little more than the duration, so that rounding in a thousand
        // small steps cannot leave the tween unfinished.
        Frames(1100, 1f / 1000f);

        Assert.True(tween.IsComplete);
        Assert.Equal(start, _transform.LocalScale);
        Assert.Equal(1f, samples.Max(), 2);
        var lowest = samples.Min();
        // Elasticity limits the backswing past the start: at 0.5 the lowest sample lies between
        // -0.5 and -0.25. With elasticity 0 or a single vibration there is none.
        if (vibrato == 1 || elasticity == 0f) Assert.True(lowest >= 0f, $"went below the start: {lowest}");
        else Assert.InRange(lowest, -elasticity, -0.5f * elasticity);
        // Later swings are smaller than earlier ones.
        var half = samples.Count / 2;
        Assert.True(samples.Skip(half).Max(MathF.Abs) < samples.Take(half).Max(MathF.Abs));
    }

    [Fact]
    public void Stopping_a_labels_tweens_with_completion_ends_a_running_punch_on_its_normal_scale()
    {
        _transform.TweenPunchScale(new Vector3(0.2f), 0.2f, 1, 0.5f);
        Frames(3, 1f / 60f);
        Assert.NotEqual(Vector3.One, _transform.LocalScale);

        // Completing puts the scale back to one before the next punch reads its start. Stopped
        // midway instead, the label would take the swollen scale as its normal one and end the
        // next punch there.
        Assert.Equal(1, _transform.StopTweens(complete: true));
        var next = _transform.TweenPunchScale(new Vector3(0.2f), 0.2f, 1, 0.5f);
        Frames(20, 1f / 60f);

        Assert.Equal(Vector3.One, _transform.LocalScale);
        Assert.False(next.IsActive);
    }

    /// <summary>
    /// FastBeyond360 goes to the given angle as it stands, so 0 to -350 passes -175. Fast takes the
    /// shorter way: 0 to -350 becomes a turn of +10, and 350 to 10 a turn of +20 that ends at 370,
    /// not wrapped. LocalAxisAdd treats the angle as an amount to add: 37.5 - 50 = -12.5.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 0f, -350f, -175f, -350f)]
    [InlineData(RotateMode.Fast, 0f, -350f, 5f, 10f)]
    [InlineData(RotateMode.Fast, 350f, 10f, 360f, 370f)]
    [InlineData(RotateMode.LocalAxisAdd, 37.5f, -50f, 12.5f, -12.5f)]
    public void Rotations_turn_by_their_mode(RotateMode mode, float from, float end, float half, float final)
    {
        _transform.LocalEulerAngles = new Vector3(0f, 0f, from);
        _transform.TweenRotate(new Vector3(0f, 0f, end), 1f, mode).SetEase(Ease.Linear);

        Frames(8, 1f / 16f);
        Assert.Equal(half, _transform.EulerAngles.Z, 4);
        Frames(8, 1f / 16f);
        Assert.Equal(final, _transform.EulerAngles.Z, 4);
    }

    [Fact]
    public void An_added_rotation_turns_about_the_objects_own_axes()
    {
        var start = new Vector3(0f, 0f, 90f);
        _transform.LocalEulerAngles = start;
        // A quarter turn about x carries y onto z. As the object already stands turned by 90
        // degrees, adding about the parent's axes would give a different pose.
        _transform.TweenLocalRotate(new Vector3(90f, 0f, 0f), 0.5f, RotateMode.LocalAxisAdd);
        Frames(8, 1f / 16f);

        // About its own x axis: that axis stays put and its own y axis turns onto its own z axis.
        var before = Transform.ToQuaternion(start);
        var after = _transform.LocalRotation;
        AssertNear(Vector3.Transform(Vector3.UnitX, before), Vector3.Transform(Vector3.UnitX, after));
        AssertNear(Vector3.Transform(Vector3.UnitZ, before), Vector3.Transform(Vector3.UnitY, after));
    }

    /// <summary>
    /// Compares by distance, since trigonometry and quaternion products leave small rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_world_rotation_tween_of_a_child_ends_where_the_drawn_transform_shows_the_end_angles()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Under a parent turned by 90 degrees the local rotation has to differ from the requested
        // world angles, so the result is read from the world matrix.
        _transform.SetParent(parent, worldPositionStays: false);
        var end = new Vector3(45f, 0f, 30f);

        _transform.TweenRotate(end, 0.5f);
        Frames(8, 1f / 16f);

        var target = Transform.ToQuaternion(end);
        // Two axes are enough, because in a rotation the third follows from them.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY })
        {
            AssertNear(Vector3.Transform(axis, target), Vector3.TransformNormal(axis, _transform.LocalToWorld));
        }
    }

    [Fact]
    public void Position_tweens_move_world_and_local_axes_separately()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        _transform.SetParent(parent, worldPositionStays: false);
        _transform.LocalPosition = new Vector3(1f, 2f, 3f);

        // The child begins at world x 11. Bringing world x to 0 under a parent at 10 needs local x
        // -10, while the other tween works on local y. Both run at once, so each must write just
        // its own axis and leave z at 3.
        _transform.TweenMoveX(0f, 0.5f);
        _transform.TweenLocalMoveY(-2f, 0.5f);
        Frames(8, 1f / 16f);

        Assert.Equal(new Vector3(0f, -2f, 3f), _transform.Position);
        Assert.Equal(new Vector3(-10f, -2f, 3f), _transform.LocalPosition);
    }
}
