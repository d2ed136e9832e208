/*
 * Holds what decides a sprite's look and calls Runtime.MarkVisualChange when a setter really
 * changes a value; setting the same value again marks nothing. SceneRenderer reads these
 * properties and takes the quad to draw from GetWorldCorners.
 */
using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, ordered by sorting order and then by depth.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private Color _color = Color.White;
    private int _sortingOrder;
    private bool _enabled = true;
    private bool _flipY;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Runtime.MarkVisualChange();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Runtime.MarkVisualChange();
        }
    }

    public bool Enabled { get => _enabled; set => Set(ref _enabled, value); }
    public bool FlipY { get => _flipY; set => Set(ref _flipY, value); }

    /// <summary>The sprite's corners in world space: bottom left, top left, top right, bottom right (the flip applied).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        // Without a sprite the whole span is zeroed, so no corners from an earlier call remain in
        // it.
        if (_sprite is null)
        {
            corners.Clear();
            return;
        }
        var size = _sprite.Size;
        // The pivot lands on the object's origin: 200 by 100 pixels at 100 per unit with a centred
        // pivot span -1 to 1 across and -0.5 to 0.5 up.
        var x0 = -_sprite.Pivot.X * size.X;
        var y0 = -_sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        // Swapping the edges turns the picture over inside the same rectangle, wherever the pivot
        // lies.
        if (_flipY) (y0, y1) = (y1, y0);
        var m = Transform.LocalToWorld;
        // The span must have room for four corners.
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(x1, y0, 0f), m);
    }

    /// <summary>
    /// Sprites are compared by reference, so another sprite with equal contents still counts as a
    /// change.
    /// </summary>
    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Runtime.MarkVisualChange();
    }
}
