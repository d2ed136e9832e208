/*
 * Checks how a `RectTransform` derives its place and size from its parent's rectangle. The
 * constructor makes a fresh parent and child for each test; a test sets anchors, pivot, position
 * and size on the child, or resizes the parent, and then reads the derived values back. Local
 * positions are measured from the parent's pivot, which is its centre here, and `Rect` is measured
 * from the child's own pivot, so an edge in parent space is the sum of the two.
 */
using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tests.Core;

public sealed class RectTransformTests
{
    private readonly RectTransform _parent;
    private readonly RectTransform _rect;

    public RectTransformTests()
    {
        Runtime.Reset();
        // An 800 x 600 parent centred on its pivot: its rectangle spans (-400, -300) to (400, 300).
        var parent = new GameObject("parent", ui: true);
        _parent = parent.RectTransform!;
        // With no parent above it, its size is the size delta itself, which gives the tests round
        // edges to count from.
        _parent.SizeDelta = new Vector2(800f, 600f);
        _rect = new GameObject("child", ui: true, parent: _parent).RectTransform!;
    }

    /// <summary>
    /// Size is the anchor span times the parent's size, plus the size delta. Local position is the
    /// point at the pivot's fraction of the anchor span, plus the anchored position. In the last
    /// row the anchors span x from -200 to 200 and y from -300 to 0, so the size is 400 + 10 by 300
    /// + 0. The pivot (0, 1) picks the point (-200, 0), and adding (5, 5) gives (-195, 5).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta => local position, size
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10f, 20f), new(100f, 50f), new(10f, 20f), new(100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -40f), Vector2.Zero, new(780f, 560f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30f, 40f), new(100f, 50f), new(-370f, -260f), new(100f, 50f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-80f, -10f), new(100f, 50f), new(320f, 290f), new(100f, 50f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -50f), new(0f, 100f), new(0f, 250f), new(800f, 100f) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0f, 1f), new(5f, 5f), new(10f, 0f), new(-195f, 5f), new(410f, 300f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_rectangle_follows_from_anchors_pivot_position_and_size_delta(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 expectedLocal, Vector2 expectedSize)
    {
        _rect.AnchorMin = anchorMin;
        _rect.AnchorMax = anchorMax;
        _rect.Pivot = pivot;
        _rect.AnchoredPosition = anchored;
        _rect.SizeDelta = sizeDelta;

        Assert.Equal(new Vector3(expectedLocal, 0f), _rect.LocalPosition);
        Assert.Equal(expectedSize, _rect.Size);
        // The rectangle starts at minus pivot times size, so the pivot is always its origin: the
        // last row expects it to start at (0, -300).
        Assert.Equal(new RectF(-pivot.X * expectedSize.X, -pivot.Y * expectedSize.Y, expectedSize.X, expectedSize.Y), _rect.Rect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    public void Offsets_place_the_corners_relative_to_stretched_anchors_whatever_the_pivot(float pivotX, float pivotY)
    {
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.One;
        _rect.Pivot = new Vector2(pivotX, pivotY);

        // Offsets run from the anchored corners to the rectangle's corners, so a negative maximum
        // pulls inwards. The width is 800 - 10 - 30 = 760 and the height 600 - 20 - 40 = 540.
        _rect.OffsetMin = new Vector2(10f, 20f);
        _rect.OffsetMax = new Vector2(-30f, -40f);

        Assert.Equal(new Vector2(760f, 540f), _rect.Size);
        Assert.Equal(new Vector2(10f, 20f), _rect.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), _rect.OffsetMax);
        // Adding the two cancels the pivot: with pivot x at 1 the position is 370 and the
        // rectangle starts at -760, which again gives -390.
        var left = _rect.LocalPosition.X + _rect.Rect.X;
        var bottom = _rect.LocalPosition.Y + _rect.Rect.Y;
        Assert.Equal((-390f, -280f), (left, bottom));
    }

    [Theory]
    [InlineData(RectTransform.Edge.Left, 80f, 200f, 0.5f)]
    [InlineData(RectTransform.Edge.Right, 80f, 200f, 0.5f)]
    [InlineData(RectTransform.Edge.Right, 260f, 150f, 0f)]
    [InlineData(RectTransform.Edge.Top, 10f, 50f, 1f)]
    [InlineData(RectTransform.Edge.Bottom, 0f, 120f, 0.25f)]
    public void An_inset_from_a_parent_edge_sets_that_axis_only(RectTransform.Edge edge, float inset, float size, float pivot)
    {
        // These starting values differ from the sizes and insets of the cases, so a change to the
        // wrong axis, or none to the right one, shows.
        _rect.AnchorMin = new Vector2(0.5f, 0f);
        _rect.AnchorMax = new Vector2(0.5f, 0f);
        _rect.Pivot = new Vector2(pivot, pivot);
        _rect.AnchoredPosition = new Vector2(-7f, 33f);
        _rect.SizeDelta = new Vector2(90f, 44f);

        _rect.SetInsetAndSizeFromParentEdge(edge, inset, size);

        var local = _rect.LocalPosition;
        var r = _rect.Rect;
        switch (edge)
        {
            case RectTransform.Edge.Left:
                Assert.Equal(-400f + inset, local.X + r.X);
                break;
            case RectTransform.Edge.Right:
                // For an inset of 260 and a size of 150 the right edge lies at 400 - 260 = 140,
                // which puts the left edge at -10.
                Assert.Equal(400f - inset, local.X + r.XMax);
                break;
            case RectTransform.Edge.Top:
                Assert.Equal(300f - inset, local.Y + r.YMax);
                break;
            case RectTransform.Edge.Bottom:
                Assert.Equal(-300f + inset, local.Y + r.Y);
                break;
        }
        var horizontal = edge is RectTransform.Edge.Left or RectTransform.Edge.Right;
        Assert.Equal(size, horizontal ? _rect.Size.X : _rect.Size.Y);
        // The other axis keeps its anchors, position and size.
        Assert.Equal(horizontal ? (0f, 33f, 44f) : (0.5f, -7f, 90f),
            horizontal ? (_rect.AnchorMin.Y, _rect.AnchoredPosition.Y, _rect.SizeDelta.Y) : (_rect.AnchorMin.X, _rect.AnchoredPosition.X, _rect.SizeDelta.X));
    }

    [Fact]
    public void A_child_rectangle_follows_its_parent_when_the_parent_resizes()
    {
        _rect.AnchorMin = new Vector2(1f, 0f);
        _rect.AnchorMax = new Vector2(1f, 0f);
        _rect.AnchoredPosition = new Vector2(-50f, 50f);

        // Nothing on the child is touched after this. Its anchor, the parent's bottom right
        // corner, moves from (400, -300) to (500, -200), and adding (-50, 50) gives (450, -150).
        _parent.SizeDelta = new Vector2(1000f, 400f);

        Assert.Equal(new Vector3(450f, -150f, 0f), _rect.LocalPosition);
    }
}
