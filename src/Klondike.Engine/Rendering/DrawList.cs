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
    private const float Far = 1e6f;
    private const float CentreTolerance = 0.5f - 0.25f;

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
        MarkOpaque(ref stamped);
        _items.Add(stamped);
    }

    // Only where the texture is opaque, the tint takes nothing away and the quad is straight does the item hide what is under it.
    private static void MarkOpaque(ref DrawItem item)
    {
        item.OpaqueWide = default;
        item.OpaqueTall = default;
        if (item.Kind != DrawItemKind.Quad || item.Texture is not { Opaque.IsEmpty: false } texture) return;
        if (item.Color.A < 1f || !item.IsAxisAligned) return;
        var source = item.Source.Width > 0 && item.Source.Height > 0 ? item.Source : new RectI(0, 0, texture.Width, texture.Height);
        item.OpaqueWide = OnScreen(item, source, texture.Opaque.Wide);
        item.OpaqueTall = OnScreen(item, source, texture.Opaque.Tall);
    }

    // The pixels whose centres lie where the texels land, a quarter of a pixel in for rounding.
    private static ScreenRect OnScreen(in DrawItem item, RectI source, RectI texels)
    {
        var x0 = Math.Max(texels.X, source.X);
        var y0 = Math.Max(texels.Y, source.Y);
        var x1 = Math.Min(texels.X + texels.Width, source.X + source.Width);
        var y1 = Math.Min(texels.Y + texels.Height, source.Y + source.Height);
        if (x1 <= x0 || y1 <= y0) return default;
        float left = item.TopLeft.X, right = item.TopRight.X, top = item.TopLeft.Y, bottom = item.BottomLeft.Y;
        var ax = left + (right - left) * ((x0 - source.X) / (float)source.Width);
        var bx = left + (right - left) * ((x1 - source.X) / (float)source.Width);
        var ay = top + (bottom - top) * ((y0 - source.Y) / (float)source.Height);
        var by = top + (bottom - top) * ((y1 - source.Y) / (float)source.Height);
        var sx0 = Whole(MathF.Ceiling(MathF.Min(ax, bx) - CentreTolerance));
        var sy0 = Whole(MathF.Ceiling(MathF.Min(ay, by) - CentreTolerance));
        var sx1 = Whole(MathF.Floor(MathF.Max(ax, bx) + CentreTolerance));
        var sy1 = Whole(MathF.Floor(MathF.Max(ay, by) + CentreTolerance));
        return sx1 > sx0 && sy1 > sy0 ? new ScreenRect(sx0, sy0, sx1 - sx0, sy1 - sy0) : default;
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

    private static int Whole(float value) => float.IsNaN(value) ? 0 : (int)Math.Clamp(value, -Far, Far);

    private static float MarginOf(in DrawItem item)
    {
        if (item.Kind != DrawItemKind.Text || item.Text is not { } run) return Margin;
        var size = run.FontSize * MathF.Max(MathF.Abs(run.Scale.X), MathF.Abs(run.Scale.Y));
        return Margin + size * TextMarginPerPixelOfSize;
    }
}
