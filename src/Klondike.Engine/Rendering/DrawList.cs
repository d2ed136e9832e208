using Klondike.Engine.Core;

namespace Klondike.Engine.Rendering;

/// <summary>The frame to draw, back to front; rebuilt in place when something visible changed.</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = [];

    public Color ClearColor;

    public IReadOnlyList<DrawItem> Items => _items;

    internal void Clear() => _items.Clear();

    internal void Add(in DrawItem item) => _items.Add(item);
}
