using Klondike.Engine.Rendering;

namespace Klondike.Desktop;

/// <summary>
/// For repainting one rectangle: where in it each item still shows once the opaque pixels of the items drawn after it
/// are taken away, and where the clear colour shows under them all. Each part is a few rectangles; where more would be
/// needed some are merged, which only draws a little more than needed (an item drawn over where a later one hides it
/// is painted over again by that one). The rectangles of a part never overlap, so nothing is blended twice.
/// </summary>
internal sealed class VisibleParts
{
    /// <summary>More rectangles than this for one item are merged, the pair that wastes least first.</summary>
    public const int MaxPerItem = 4;

    /// <summary>
    /// Two rectangles whose bounds hold no more pixels than this beyond their own are drawn as one: on a software
    /// renderer another draw costs about as much as shading that many pixels.
    /// </summary>
    public const long CheapWaste = 600;

    // While covers are cut away the pieces may briefly number more.
    private const int MaxWhileCutting = 16;

    private ScreenRect[] _parts = new ScreenRect[64];
    private int[] _first = new int[64];
    private int[] _count = new int[64];
    private ScreenRect[] _covers = new ScreenRect[64];
    private ScreenRect[] _pieces = new ScreenRect[MaxWhileCutting * 4 + 4];
    private ScreenRect[] _cut = new ScreenRect[MaxWhileCutting * 4 + 4];
    private int _partCount;
    private int _coverCount;
    private int _clearFirst;
    private int _clearCount;

    /// <summary>Where the clear colour shows.</summary>
    public ReadOnlySpan<ScreenRect> Clear => _parts.AsSpan(_clearFirst, _clearCount);

    /// <summary>Where the item at that place in the list shows; none when it is hidden or outside.</summary>
    public ReadOnlySpan<ScreenRect> Of(int item) => _parts.AsSpan(_first[item], _count[item]);

    /// <summary>Works out the parts of the area for the items, drawn in order, back to front.</summary>
    public void Find(ScreenRect area, IReadOnlyList<DrawItem> items)
    {
        Grow(ref _first, items.Count);
        Grow(ref _count, items.Count);
        _partCount = 0;
        _coverCount = 0;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            _first[i] = _partCount;
            _count[i] = item.Bounds.Intersects(area) ? AddVisible(item.Bounds.Intersection(area)) : 0;
            AddCover(item.OpaqueWide.Intersection(area));
            AddCover(item.OpaqueTall.Intersection(area));
        }
        _clearFirst = _partCount;
        _clearCount = AddVisible(area);
    }

    // Cuts the covers out of the rectangle and adds what is left as parts; returns how many.
    private int AddVisible(ScreenRect rect)
    {
        var count = 1;
        _pieces[0] = rect;
        for (var c = 0; c < _coverCount && count > 0; c++)
        {
            count = CutAll(_covers[c], count);
            if (count > MaxWhileCutting) count = MergeDownTo(_pieces, count, MaxWhileCutting, 0);
        }
        count = Join(_pieces, count);
        count = MergeDownTo(_pieces, count, MaxPerItem, CheapWaste);
        Grow(ref _parts, _partCount + count);
        Array.Copy(_pieces, 0, _parts, _partCount, count);
        _partCount += count;
        return count;
    }

    private void AddCover(ScreenRect cover)
    {
        if (cover.IsEmpty) return;
        for (var c = 0; c < _coverCount; c++)
        {
            if (_covers[c].Contains(cover)) return;
        }
        Grow(ref _covers, _coverCount + 1);
        _covers[_coverCount++] = cover;
    }

    private int CutAll(ScreenRect cover, int count)
    {
        var kept = 0;
        for (var p = 0; p < count; p++) kept = Cut(_pieces[p], cover, kept);
        (_pieces, _cut) = (_cut, _pieces);
        return kept;
    }

    // What of the piece the cover leaves: the full-width bands above and below it, then what is beside it.
    private int Cut(ScreenRect piece, ScreenRect cover, int at)
    {
        if (!piece.Intersects(cover))
        {
            _cut[at] = piece;
            return at + 1;
        }
        if (piece.YMax > cover.YMax) _cut[at++] = new ScreenRect(piece.X, cover.YMax, piece.Width, piece.YMax - cover.YMax);
        if (piece.Y < cover.Y) _cut[at++] = new ScreenRect(piece.X, piece.Y, piece.Width, cover.Y - piece.Y);
        var y0 = Math.Max(piece.Y, cover.Y);
        var h = Math.Min(piece.YMax, cover.YMax) - y0;
        if (piece.X < cover.X) _cut[at++] = new ScreenRect(piece.X, y0, cover.X - piece.X, h);
        if (piece.XMax > cover.XMax) _cut[at++] = new ScreenRect(cover.XMax, y0, piece.XMax - cover.XMax, h);
        return at;
    }

    // Pieces that share a whole edge become one.
    private static int Join(ScreenRect[] pieces, int count)
    {
        for (var a = 0; a < count; a++)
        {
            for (var b = a + 1; b < count; b++)
            {
                if (!Adjoin(pieces[a], pieces[b])) continue;
                pieces[a] = pieces[a].Union(pieces[b]);
                pieces[b] = pieces[--count];
                b = a;
            }
        }
        return count;
    }

    private static bool Adjoin(ScreenRect a, ScreenRect b) =>
        (a.X == b.X && a.Width == b.Width && (a.YMax == b.Y || b.YMax == a.Y))
        || (a.Y == b.Y && a.Height == b.Height && (a.XMax == b.X || b.XMax == a.X));

    // Merges the pair whose bounds waste least and reach no other piece, so that no pixel is in two; when every pair
    // would, all become one.
    private static int MergeDownTo(ScreenRect[] pieces, int count, int most, long cheap)
    {
        while (count > 1)
        {
            int bestA = -1, bestB = -1;
            var least = long.MaxValue;
            for (var a = 0; a < count; a++)
            {
                for (var b = a + 1; b < count; b++)
                {
                    var union = pieces[a].Union(pieces[b]);
                    var waste = union.Area - pieces[a].Area - pieces[b].Area;
                    if (waste >= least || ReachesOther(pieces, count, union, a, b)) continue;
                    least = waste;
                    bestA = a;
                    bestB = b;
                }
            }
            if (count <= most && least > cheap) return count;
            if (bestA < 0) return count <= most ? count : MergeAll(pieces, count);
            pieces[bestA] = pieces[bestA].Union(pieces[bestB]);
            pieces[bestB] = pieces[--count];
        }
        return count;
    }

    private static bool ReachesOther(ScreenRect[] pieces, int count, ScreenRect union, int a, int b)
    {
        for (var c = 0; c < count; c++)
        {
            if (c != a && c != b && union.Intersects(pieces[c])) return true;
        }
        return false;
    }

    private static int MergeAll(ScreenRect[] pieces, int count)
    {
        for (var i = 1; i < count; i++) pieces[0] = pieces[0].Union(pieces[i]);
        return 1;
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }
}
