/*
 * Checks how transforms combine through a hierarchy: world position, rotation and scale, moving to
 * another parent, and sibling order. Each test builds its own objects after the constructor has
 * reset the runtime, whose scene holds the objects that have no parent. Results that pass through
 * rotations are compared with a small tolerance, while stored local values are compared exactly.
 */
using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tests.Core;

public sealed class TransformTests
{
    public TransformTests() => Runtime.Reset();

    /// <summary>
    /// Compares by distance, because a vector turned by sines and cosines rarely comes out exact;
    /// the message shows both vectors, which a bare true or false would hide.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_goes_through_each_parent_scale_rotation_and_position()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = new GameObject("child", parent: parent).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);

        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), turns
        // to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10f, 2f, 0f), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);

        // The setter runs the same steps backwards: taking off the position leaves (0, -4, 5),
        // turning back gives (-4, 0, 5), and halving x and y gives (-2, 0, 5).
        child.Position = new Vector3(10f, -4f, 5f);
        Near(new Vector3(-2f, 0f, 5f), child.LocalPosition);
    }

    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_for_turns_about_different_axes()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var child = new GameObject("child", parent: parent).Transform;
        child.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        // Subtracting the transformed origin leaves a pure direction. The child's turn must apply
        // first and takes the Y axis onto the Z axis, then the parent's takes that onto the X
        // axis. In the opposite order the result would lie along Z, so a swapped multiplication
        // shows.
        var byMatrix = child.TransformPoint(Vector3.UnitY) - child.TransformPoint(Vector3.Zero);

        Near(byMatrix, Vector3.Transform(Vector3.UnitY, child.Rotation));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_values(bool worldPositionStays)
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(5f, 5f, 0f);
        // Equal on all axes on purpose of the check below: a turned child under unequal scales
        // would be sheared, which position, rotation and scale can't express.
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var child = new GameObject("child").Transform;
        child.LocalPosition = new Vector3(1f, 2f, 0f);
        child.LocalEulerAngles = new Vector3(0f, 0f, 45f);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        if (worldPositionStays)
        {
            // To stay in place the child's local values must change, to an angle of 45 - 30 = 15
            // and a scale of one half.
            Near(new Vector3(1f, 2f, 0f), child.Position);
            Assert.Equal(45f, child.EulerAngles.Z, 3);
            Near(Vector3.One, child.LossyScale);
        }
        else
        {
            Assert.Equal(new Vector3(1f, 2f, 0f), child.LocalPosition);
            // The local angle is kept, so the parent's turn adds to it: 30 + 45 = 75.
            Assert.Equal(75f, child.EulerAngles.Z, 3);
            Near(new Vector3(2f, 2f, 2f), child.LossyScale);
        }
        // The child began as a root, so in both cases it has to leave the scene's list of roots.
        Assert.DoesNotContain(child.GameObject, Runtime.Current.Scene.Roots);
    }

    [Fact]
    public void Children_keep_sibling_order_and_can_be_reordered()
    {
        var parent = new GameObject("parent").Transform;
        var a = new GameObject("a", parent: parent).Transform;
        var b = new GameObject("b", parent: parent).Transform;
        var c = new GameObject("c", parent: parent).Transform;

        // The order goes from a, b, c to c, a, b, and after the next call to c, b, a.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], parent.Children.Select(t => t.Name));

        // An index past the end is taken as the last place and does not throw.
        b.SetSiblingIndex(99);
        Assert.Equal(["c", "a", "b"], parent.Children.Select(t => t.Name));
        Assert.Equal((0, 1, 2), (c.SiblingIndex, a.SiblingIndex, b.SiblingIndex));

        a.SetParent(null);
        Assert.Equal(["c", "b"], parent.Children.Select(t => t.Name));
        Assert.Contains(a.GameObject, Runtime.Current.Scene.Roots);
        // `b` is a child of `parent`, so this would make the hierarchy a loop and is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }
}
