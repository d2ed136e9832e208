/*
 * Computes the rectangle of an object from its parent's rectangle, so a change to a parent reaches
 * its children without being pushed to them. Size and LocalPosition read ParentRect, which reads
 * the parent's own Size, and the chain climbs until an object with an IRectRoot supplies its size
 * or a parent is no RectTransform. Nothing derived is stored: only anchors, pivot, anchored
 * position, size delta and z are kept. Changes to what is drawn must reach
 * Runtime.MarkVisualChange, or the frame may not be redrawn.
 */
using System.Numerics;

namespace Klondike.Engine.Core;

/// <summary>A rectangle of an object that supplies its own size and place to the rectangles below it (a canvas).</summary>
public interface IRectRoot
{
    /// <summary>The root rectangle's size in its own units.</summary>
    Vector2 RootSize { get; }
}

/// <summary>A rectangle in the parent's rectangle: anchors, pivot, anchored position and size delta.</summary>
public sealed class RectTransform : Transform
{
    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>
    /// The order matters: SetSizeWithCurrentAnchors casts these to the indices Get and With use, 0
    /// for X and 1 for Y.
    /// </summary>
    public enum Axis { Horizontal, Vertical }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            // Moves the lower left corner while the upper right stays put. With pivot 0.5, size
            // 100 and position 0, the offset is -50; setting -30 gives delta 20, size 80 and
            // position 10, so OffsetMax is still 10 + 40 = 50.
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (RootOf() is { } root) return root.RootSize;
            // The size delta is added to the span between the anchors: a parent 800 wide, anchors
            // 0 and 1 and a delta of -20 give 780. Without a RectTransform parent the span is zero
            // and the delta is the whole size.
            return ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The local position follows from the anchors; only its z is kept as written.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            if (RootOf() is not null) return base.LocalPosition;
            var parent = ParentRect;
            // The point between the anchors that the pivot is measured from, in the parent's
            // pivot-relative space. For a parent 800 wide with pivot 0.5, Min.X is -400; anchors
            // at 0 and an anchored X of 30 give a local X of -370.
            var reference = parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
            var xy = reference + _anchoredPosition;
            return new Vector3(xy, _localZ);
        }
        set
        {
            if (RootOf() is not null)
            {
                base.LocalPosition = value;
                return;
            }
            // The reference point does not depend on the anchored position, so shifting that by
            // the difference lands exactly on the wanted place.
            var current = LocalPosition;
            _anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            _localZ = value.Z;
            Runtime.MarkVisualChange();
        }
    }

    private RectF ParentRect => Parent is RectTransform p ? p.Rect : default;

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var pivot = Get(_pivot, axis);
        // Both anchors collapse onto the edge, so the size delta becomes the full size on this
        // axis; the other axis is untouched.
        var anchorMin = With(_anchorMin, axis, anchor);
        var anchorMax = With(_anchorMax, axis, anchor);
        var sizeDelta = With(_sizeDelta, axis, size);
        // Right edge, inset 10, size 50, pivot 0.5: -10 - 25 = -35, which puts the right side at
        // -35 + 25 = -10 from the edge.
        var anchored = With(_anchoredPosition, axis, end ? -inset - size * (1f - pivot) : inset + size * pivot);
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && sizeDelta == _sizeDelta && anchored == _anchoredPosition) return;
        (_anchorMin, _anchorMax, _sizeDelta, _anchoredPosition) = (anchorMin, anchorMax, sizeDelta, anchored);
        Runtime.MarkVisualChange();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentRect.Size;
        // Solves the Size formula for the delta: 780 wanted in a parent 800 wide with anchors 0
        // and 1 stores -20.
        Set(ref _sizeDelta, With(_sizeDelta, i, size - Get(parent, i) * (Get(_anchorMax, i) - Get(_anchorMin, i))));
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        // The span needs room for four corners, or the writes below throw.
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    private IRectRoot? RootOf() => IsAttached ? GameObject.GetComponent<IRectRoot>() : null;

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Runtime.MarkVisualChange();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}

/// <summary>A rectangle of floats: position of the lower left corner and size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
