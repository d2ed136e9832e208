using Klondike.Engine.Rendering;

namespace Klondike.Desktop;

/// <summary>
/// The part of the kept picture to repaint before it is shown again: a few rectangles, where rectangles that
/// overlap or nearly touch are merged into one, or the whole window.
/// </summary>
internal sealed class DirtyRegion
{
    /// <summary>More rectangles than this are merged, the pair that wastes least first.</summary>
    public const int MaxRectangles = 8;

    // Rectangles this close are repainted as one: a pass of its own costs more than the few pixels between.
    private const int Near = 8;

    private readonly List<ScreenRect> _rectangles = [];

    public IReadOnlyList<ScreenRect> Rectangles => _rectangles;

    public bool All { get; private set; }

    public bool IsEmpty => !All && _rectangles.Count == 0;

    public void AddAll()
    {
        All = true;
        _rectangles.Clear();
    }

    public void Add(ScreenRect rect)
    {
        if (All || rect.IsEmpty) return;
        for (var i = _rectangles.Count - 1; i >= 0; i--)
        {
            if (!Grown(_rectangles[i]).Intersects(rect)) continue;
            rect = rect.Union(_rectangles[i]);
            _rectangles.RemoveAt(i);
            // The grown rectangle may now reach ones already passed.
            i = _rectangles.Count;
        }
        _rectangles.Add(rect);
        if (_rectangles.Count > MaxRectangles) MergeCheapestPair();
    }

    public void Add(IReadOnlyList<ScreenRect> rects)
    {
        for (var i = 0; i < rects.Count; i++) Add(rects[i]);
    }

    /// <summary>Whether repainting the rectangles would cover more than half of a window of this size.</summary>
    public bool CoversMost(int width, int height)
    {
        if (All) return true;
        long area = 0;
        for (var i = 0; i < _rectangles.Count; i++) area += _rectangles[i].ClipTo(width, height).Area;
        return area * 2 > (long)width * height;
    }

    public void Clear()
    {
        All = false;
        _rectangles.Clear();
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        var least = long.MaxValue;
        for (var a = 0; a < _rectangles.Count; a++)
        {
            for (var b = a + 1; b < _rectangles.Count; b++)
            {
                var waste = _rectangles[a].Union(_rectangles[b]).Area - _rectangles[a].Area - _rectangles[b].Area;
                if (waste >= least) continue;
                least = waste;
                bestA = a;
                bestB = b;
            }
        }
        var merged = _rectangles[bestA].Union(_rectangles[bestB]);
        _rectangles.RemoveAt(bestB);
        _rectangles.RemoveAt(bestA);
        Add(merged);
    }

    private static ScreenRect Grown(ScreenRect r) => new(r.X - Near, r.Y - Near, r.Width + 2 * Near, r.Height + 2 * Near);
}
