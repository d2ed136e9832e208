using Klondike.Engine.Core;

namespace Klondike.Engine.Rendering;

/// <summary>
/// The frame to draw, back to front; rebuilt in place when something visible changed. It also says what changed
/// since the list before: the screen rectangles to repaint, or that the whole screen must be.
/// </summary>
public sealed class DrawList
{
    // Glyphs can reach past the box their run was laid out in (italics, accents, emoji); quads are drawn exactly.
    private const float TextMarginPerPixelOfSize = 0.3f;
    private const float Margin = 1f;

    private readonly List<DrawItem> _items = [];
    private readonly List<ScreenRect> _changes = [];

    public Color ClearColor;

    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The old and new bounds of every item that moved, appeared, disappeared, changed or changed places in the order, clipped to the screen.</summary>
    public IReadOnlyList<ScreenRect> Changes => _changes;

    /// <summary>True when the whole screen must be repainted: the first list, a new screen size or a new clear colour.</summary>
    public bool ChangedAll { get; internal set; }

    /// <summary>Stamped on the items added from now on.</summary>
    internal object? Owner { get; set; }

    internal void Clear()
    {
        _items.Clear();
        Owner = null;
    }

    internal void Add(in DrawItem item)
    {
        var stamped = item;
        stamped.Owner = Owner;
        stamped.Bounds = ScreenRect.Around(item.BottomLeft, item.TopLeft, item.TopRight, item.BottomRight, MarginOf(item));
        _items.Add(stamped);
    }

    internal void ClearChanges()
    {
        _changes.Clear();
        ChangedAll = false;
    }

    internal void AddChange(ScreenRect rect)
    {
        if (!rect.IsEmpty) _changes.Add(rect);
    }

    private static float MarginOf(in DrawItem item)
    {
        if (item.Kind != DrawItemKind.Text || item.Text is not { } run) return Margin;
        var size = run.FontSize * MathF.Max(MathF.Abs(run.Scale.X), MathF.Abs(run.Scale.Y));
        return Margin + size * TextMarginPerPixelOfSize;
    }
}
