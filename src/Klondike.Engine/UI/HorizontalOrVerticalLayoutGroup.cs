/*
 * Sizes and places child rectangles on two axes, 0 for width and 1 for height: along the group's
 * own direction the children share the space, across it each is fitted alone. LateUpdate leaves
 * the work to the outermost active group, and SetLayout then handles widths before heights. Total
 * combines the children's sizes for two callers: the placing code here and, through the
 * ILayoutElement properties, an enclosing group that sizes this one. Placing and measuring refill
 * the same _children list, so its contents hold only until the next collection.
 */
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>
/// Lays its active children out in a row or a column: padding, spacing, alignment, and optionally their sizes
/// (preferred sizes, then the space left shared among the flexible ones; force expand makes every child flexible).
/// It lays out at late update when something visible changed, or at once through <see cref="LayoutRebuilder"/>.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour, ILayoutElement
{
    /// <summary>
    /// Scratch list, refilled by CollectChildren before use so that it follows activation and order
    /// changes; it is kept only to reuse its storage.
    /// </summary>
    private List<RectTransform> _children = [];
    /// <summary>
    /// The VisualVersion of the last layout; -1 marks the group as dirty.
    /// </summary>
    private long _laidOutAt = -1;

    private RectOffset _padding;
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    protected HorizontalOrVerticalLayoutGroup(bool isVertical)
    {
        IsVertical = isVertical;
    }

    public bool IsVertical { get; }

    public RectOffset Padding { get => _padding; set => Set(ref _padding, value); }
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public TextAnchor ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }
    public bool ChildControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }
    public bool ChildControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }

    /// <summary>
    /// These six are not cached: a read collects the children and asks their layout elements again,
    /// down through nested groups.
    /// </summary>
    public float MinWidth => Total(0).Min;
    public float PreferredWidth => Total(0).Preferred;
    public float FlexibleWidth => Total(0).Flexible;
    public float MinHeight => Total(1).Min;
    public float PreferredHeight => Total(1).Preferred;
    public float FlexibleHeight => Total(1).Flexible;

    /// <summary>Lays out again at the next late update.</summary>
    public void SetDirty() => _laidOutAt = -1;

    /// <summary>Places and sizes the children now, along both axes.</summary>
    public void SetLayout()
    {
        // Without a RectTransform there is no rectangle to lay out in, and the placing methods
        // below rely on it being there.
        if (GameObject.RectTransform is null) return;
        // Needed here because the cross-axis branch reads _children without calling Total.
        CollectChildren();
        // Widths must be set first: a wrapped Label works out its preferred height from its
        // current width, so the height pass would otherwise use the old one.
        SetChildrenAlongAxis(0);
        SetChildrenAlongAxis(1);
        // Read after the placing, so that a version change caused by the placing itself does not
        // start another layout.
        _laidOutAt = Runtime.Current.VisualVersion;
    }

    internal protected override void OnEnable() => SetDirty();

    internal protected override void LateUpdate()
    {
        if (_laidOutAt == Runtime.Current.VisualVersion) return;
        // The outermost group lays out its whole subtree, parents before children.
        if (HasEnclosingGroup()) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(Transform);
    }

    internal protected override Component CloneFor(GameObject target)
    {
        // The copy needs a list of its own, or one group's collecting would clear the other's
        // children; -1 makes it lay out in its new place.
        var copy = (HorizontalOrVerticalLayoutGroup)base.CloneFor(target);
        copy._children = [];
        copy._laidOutAt = -1;
        return copy;
    }

    private bool HasEnclosingGroup()
    {
        // Looks at all ancestors, not just the parent, so a group under plain objects still defers
        // to one higher up. Disabled or inactive groups do not count.
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is HorizontalOrVerticalLayoutGroup { IsActiveAndEnabled: true }) return true;
            }
        }
        return false;
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var rect = GameObject.RectTransform!.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = AlignmentOnAxis(axis);
        // True on the axis where the children follow one another: 1 for a column, 0 for a row.
        var alongMain = IsVertical == (axis == 1);

        if (!alongMain)
        {
            // The cross axis: each child gets the inner size, limited by its own sizes.
            var inner = size - (axis == 0 ? _padding.Horizontal : _padding.Vertical);
            for (var i = 0; i < _children.Count; i++)
            {
                var child = _children[i];
                ChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A flexible child may fill the inner size, others stop at their preferred size.
                // With 80 inside and a preferred 50, they get 80 and 50. The minimum wins even if
                // it exceeds the group's size, so such a child overflows.
                var required = ClampLow(inner, min, flexible > 0f ? size : preferred);
                var start = StartOffset(axis, required);
                // Without size control the child keeps its size and is only aligned within the
                // slot worked out for it.
                if (controlSize) Place(child, axis, start, required);
                else Place(child, axis, start + (required - SizeOf(child, axis)) * alignment, SizeOf(child, axis));
            }
            return;
        }

        var totals = Total(axis);
        var pos = axis == 0 ? _padding.Left : _padding.Top;
        var flexibleMultiplier = 0f;
        // The totals already include padding and spacing, so this is the space left once every
        // child has its preferred size.
        var surplus = size - totals.Preferred;
        if (surplus > 0f)
        {
            // Nobody can take the surplus, so the whole block is shifted by the alignment.
            // StartOffset adds the padding itself, hence it is taken off here.
            if (totals.Flexible == 0f) pos = StartOffset(axis, totals.Preferred - (axis == 0 ? _padding.Horizontal : _padding.Vertical));
            else flexibleMultiplier = surplus / totals.Flexible;
        }
        // How far children grow from minimum to preferred when space is short: with totals of 100
        // and 200 and a size of 150, each gets half of its own difference. Below the total minimum
        // the factor is 0 and the children overflow. Equal totals would divide by zero; then each
        // child's two sizes are equal too, so 0 serves.
        var minMaxLerp = totals.Min != totals.Preferred ? Math.Clamp((size - totals.Min) / (totals.Preferred - totals.Min), 0f, 1f) : 0f;

        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            ChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            // The flexible part is non-zero only when there is a surplus: 100 left over among
            // shares of 1 and 3 gives 25 and 75.
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize) Place(child, axis, pos, childSize);
            else Place(child, axis, pos + (childSize - SizeOf(child, axis)) * alignment, SizeOf(child, axis));
            // Advances by the slot and not by the child's own size, which may differ when sizes
            // are not controlled.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Padding is included in minimum and preferred. Along the group sizes add up, across it the
    /// largest child decides. Three children of 50 with spacing 10 and padding 20 in all prefer 190
    /// along the group and 70 across it.
    /// </summary>
    private (float Min, float Preferred, float Flexible) Total(int axis)
    {
        CollectChildren();
        var padding = axis == 0 ? _padding.Horizontal : _padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alongOther = IsVertical ^ (axis == 1);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            ChildSizes(_children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after each child, but the last has none behind it; with no
        // children there is nothing to take back.
        if (!alongOther && _children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        return (totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    private static void ChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child counts with its present size, so it can't shrink; force expand can
        // still widen its slot.
        if (!controlSize)
        {
            min = preferred = SizeOf(child, axis);
            flexible = 0f;
        }
        else
        {
            LayoutSizes(child, axis, out min, out preferred, out flexible);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }

    private static void LayoutSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        // Takes the largest wish among the child's active layout elements. Starting at 0 turns a
        // flexible size of -1 into no share, and leaves a child without layout elements at zero
        // size.
        min = preferred = flexible = 0f;
        var components = child.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element) continue;
            if (components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            min = MathF.Max(min, axis == 0 ? element.MinWidth : element.MinHeight);
            preferred = MathF.Max(preferred, axis == 0 ? element.PreferredWidth : element.PreferredHeight);
            flexible = MathF.Max(flexible, axis == 0 ? element.FlexibleWidth : element.FlexibleHeight);
        }
        // Keeps preferred at or above minimum, which the interpolation in SetChildrenAlongAxis
        // counts on.
        preferred = MathF.Max(min, preferred);
    }

    /// <summary>Clamps with the minimum winning over the maximum when they cross.</summary>
    private static float ClampLow(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// Start of a block from the left or top edge. In a width of 100 with padding 10 on both sides,
    /// a centred block of 50 starts at 10 + (100 - 70) * 0.5 = 25. A block too large gives a
    /// negative remainder, so centring lets it overflow on both sides.
    /// </summary>
    private float StartOffset(int axis, float requiredWithoutPadding)
    {
        var rect = GameObject.RectTransform!.Rect;
        var available = axis == 0 ? rect.Width : rect.Height;
        var required = requiredWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        return (axis == 0 ? _padding.Left : _padding.Top) + (available - required) * AlignmentOnAxis(axis);
    }

    /// <summary>
    /// Reads the anchor as an index into a grid of three columns and three rows, giving 0, 0.5 or
    /// 1. Index 5 is column 2 and row 1, so 1 across and 0.5 down.
    /// </summary>
    private float AlignmentOnAxis(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    private static float SizeOf(RectTransform child, int axis) => axis == 0 ? child.Rect.Width : child.Rect.Height;

    /// <summary>
    /// Positions on axis 1 are measured from the top edge, so a column grows downwards.
    /// </summary>
    private static void Place(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    private void CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            // Only direct children count, and only by their own active flag; plain transforms are
            // passed over.
            if (t.GetChild(i) is RectTransform { GameObject.ActiveSelf: true } child) _children.Add(child);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        // An equal value must not dirty the group, or setting the same padding each frame would
        // force a layout each frame.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
        Runtime.MarkVisualChange();
    }
}
