/*
 * Each Compare copies the new list into _current, adds to that list the rectangles that differ
 * from _previous, then swaps the two so that the copy is what the next call compares with.
 * ReportChanges pairs items by key through _previousIndex and reports the new, the gone and the
 * altered. Pairs that look the same go on to ReportReordered, which reports those that fell out of
 * order. The buffers are kept between calls, so one instance follows one sequence of lists and its
 * calls must not overlap.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Klondike.Engine.Core;

namespace Klondike.Engine.Rendering;

/// <summary>
/// Compares each new draw list with the one before and writes what changed into it. Items are matched by their
/// owner and their place among that owner's items. A pixel outside every reported rectangle is covered by the same
/// items, looking the same and in the same order, in both lists, so repainting only the rectangles gives the picture
/// a full repaint would.
/// </summary>
internal sealed class DrawListDiff
{
    /// <summary>
    /// Gives an item's place in _previous, so it must be rebuilt whenever _previous changes.
    /// </summary>
    private readonly Dictionary<ItemKey, int> _previousIndex = [];
    /// <summary>
    /// Runs parallel to _keptCurrent: entry k of both is one unchanged item, by its old and its new
    /// place. The new places rise with k; the old ones rise only where the order held.
    /// </summary>
    private readonly List<int> _keptPrevious = [];
    private readonly List<int> _keptCurrent = [];
    private List<ItemState> _previous = [];
    private List<ItemState> _current = [];
    private bool[] _seen = [];
    /// <summary>
    /// Entry n is the k that ends an in-order run of n + 1 items, the one with the lowest old place
    /// found so far.
    /// </summary>
    private int[] _tails = [];
    /// <summary>
    /// The k that comes before this one in its run, or -1 where the run starts.
    /// </summary>
    private int[] _before = [];
    private bool[] _inOrder = [];
    private bool _hasPrevious;
    private Color _clearColor;
    private int _width;
    private int _height;

    public void Compare(DrawList list, int width, int height)
    {
        list.ClearChanges();
        Snapshot(list.Items, _current);
        // With no earlier list, another size or another clear colour, any pixel may differ, so no
        // rectangles are worked out.
        if (!_hasPrevious || width != _width || height != _height || list.ClearColor != _clearColor) list.ChangedAll = true;
        else ReportChanges(list, width, height);

        (_previous, _current) = (_current, _previous);
        _previousIndex.Clear();
        // Two items can share a key; the first one keeps it, and the later ones count as gone in
        // the next comparison.
        for (var i = 0; i < _previous.Count; i++) _previousIndex.TryAdd(_previous[i].Key, i);
        _hasPrevious = true;
        _clearColor = list.ClearColor;
        _width = width;
        _height = height;
    }

    private static void Snapshot(IReadOnlyList<DrawItem> items, List<ItemState> into)
    {
        into.Clear();
        object? owner = null;
        var part = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Parts count on only while neighbours share an owner: owners A, A, B, A get parts 0,
            // 1, 0, 0, so the last A has the same key as the first.
            part = i > 0 && ReferenceEquals(item.Owner, owner) ? part + 1 : 0;
            owner = item.Owner;
            into.Add(new ItemState(new ItemKey(owner, part), item));
        }
    }

    private void ReportChanges(DrawList list, int width, int height)
    {
        Grow(ref _seen, _previous.Count);
        Array.Clear(_seen, 0, _previous.Count);
        _keptPrevious.Clear();
        _keptCurrent.Clear();
        for (var j = 0; j < _current.Count; j++)
        {
            var now = _current[j];
            // An item whose partner was already taken by an earlier item with the same key counts
            // as new, so each old item is paired at most once.
            if (!_previousIndex.TryGetValue(now.Key, out var i) || _seen[i])
            {
                list.AddChange(now.Item.Bounds.ClipTo(width, height));
                continue;
            }
            _seen[i] = true;
            var before = _previous[i];
            if (before.Looks(now))
            {
                _keptPrevious.Add(i);
                _keptCurrent.Add(j);
                continue;
            }
            // The old place must show what lay beneath, and the new place must show the item.
            list.AddChange(before.Item.Bounds.ClipTo(width, height));
            list.AddChange(now.Item.Bounds.ClipTo(width, height));
        }
        // Old items that no new item claimed are gone, and what they covered must be repainted.
        for (var i = 0; i < _previous.Count; i++)
        {
            if (!_seen[i]) list.AddChange(_previous[i].Item.Bounds.ClipTo(width, height));
        }
        ReportReordered(list, width, height);
    }

    // Unchanged items keep their pixels only if they keep their order: the longest run of them still in order
    // stays, every other one is repainted (of two that swapped, at least one is).
    private void ReportReordered(DrawList list, int width, int height)
    {
        var count = _keptPrevious.Count;
        Grow(ref _tails, count);
        Grow(ref _before, count);
        Grow(ref _inOrder, count);
        var length = 0;
        for (var k = 0; k < count; k++)
        {
            var value = _keptPrevious[k];
            int low = 0, high = length;
            // The old places at the run ends rise with run length, so a binary search finds the
            // longest run this item can extend. For old places 0, 2, 1, 3 the 1 takes over from 2
            // as the end of the two-item run, 3 then extends it, and only the item from place 2 is
            // repainted.
            while (low < high)
            {
                var mid = (low + high) / 2;
                if (_keptPrevious[_tails[mid]] < value) low = mid + 1;
                else high = mid;
            }
            _before[k] = low > 0 ? _tails[low - 1] : -1;
            _tails[low] = k;
            if (low == length) length++;
        }
        Array.Clear(_inOrder, 0, count);
        // Follows the links back from the end of the longest run; with nothing kept, the loop does
        // not start.
        for (var k = length > 0 ? _tails[length - 1] : -1; k >= 0; k = _before[k]) _inOrder[k] = true;
        for (var k = 0; k < count; k++)
        {
            // One rectangle is enough, as Looks has already found the bounds equal in both lists.
            if (!_inOrder[k]) list.AddChange(_current[_keptCurrent[k]].Item.Bounds.ClipTo(width, height));
        }
    }

    /// <summary>
    /// Growing drops the old contents, and an array that is long enough keeps its stale values, so
    /// callers clear or write each entry before reading it.
    /// </summary>
    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
    }

    private readonly struct ItemKey(object? owner, int part) : IEquatable<ItemKey>
    {
        private readonly object? _owner = owner;
        private readonly int _part = part;

        public bool Equals(ItemKey other) => ReferenceEquals(_owner, other._owner) && _part == other._part;

        public override bool Equals(object? obj) => obj is ItemKey other && Equals(other);

        /// <summary>
        /// Hashes by identity to agree with Equals, even for an owner whose class overrides its own
        /// hash code.
        /// </summary>
        public override int GetHashCode() => (_owner is null ? 0 : RuntimeHelpers.GetHashCode(_owner)) * 31 + _part;
    }

    // A text run object is rewritten in place each frame, so what it says is copied out.
    private readonly struct ItemState(ItemKey key, DrawItem item)
    {
        public readonly ItemKey Key = key;
        public readonly DrawItem Item = item;
        /// <summary>
        /// Items without text get the same fixed values in all the text fields, so these never make
        /// two such items differ.
        /// </summary>
        private readonly string? _text = item.Text?.Text;
        private readonly float _fontSize = item.Text?.FontSize ?? 0f;
        private readonly bool _bold = item.Text?.Bold ?? false;
        private readonly bool _italic = item.Text?.Italic ?? false;
        private readonly float _rotation = item.Text?.Rotation ?? 0f;
        private readonly Vector2 _scale = item.Text?.Scale ?? Vector2.One;

        public bool Looks(in ItemState other)
        {
            var a = Item;
            var b = other.Item;
            return a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source
                && a.BottomLeft == b.BottomLeft && a.TopLeft == b.TopLeft && a.TopRight == b.TopRight && a.BottomRight == b.BottomRight
                && a.Color == b.Color && a.Bounds == b.Bounds
                && string.Equals(_text, other._text, StringComparison.Ordinal) && _fontSize == other._fontSize
                && _bold == other._bold && _italic == other._italic && _rotation == other._rotation && _scale == other._scale;
        }
    }
}
