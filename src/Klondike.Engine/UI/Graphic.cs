using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle: a colour and whether taps hit it.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private bool _enabled = true;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            OnColorChanged();
            Runtime.MarkVisualChange();
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.MarkVisualChange();
        }
    }

    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => IsAttached ? GameObject.RectTransform : null;

    /// <summary>The canvas this graphic is drawn on.</summary>
    public Canvas? Canvas => IsAttached ? GameObject.GetComponentInParent<Canvas>() : null;

    /// <summary>Whether a screen point lies in the rectangle (rotation and scale applied).</summary>
    public virtual bool Raycast(Vector2 screen)
    {
        if (RectTransform is not { } rt) return false;
        if (!Matrix4x4.Invert(rt.LocalToWorld, out var toLocal)) return false;
        var local = Vector3.Transform(new Vector3(screen, 0f), toLocal);
        return rt.Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Appends this graphic's items; alpha is the product of the enclosing canvas groups.</summary>
    internal abstract void Populate(DrawList list, float groupAlpha);

    protected virtual void OnColorChanged()
    {
    }

    internal Outline? ActiveOutline => GameObject.GetComponent<Outline>() is { Enabled: true } o ? o : null;

    internal static void AddQuad(DrawList list, in Matrix4x4 m, float x0, float y0, float x1, float y1, Texture? texture, RectI source, Color color)
    {
        list.Add(new DrawItem
        {
            Kind = DrawItemKind.Quad,
            Texture = texture,
            Source = source,
            BottomLeft = Project(m, x0, y0),
            TopLeft = Project(m, x0, y1),
            TopRight = Project(m, x1, y1),
            BottomRight = Project(m, x1, y0),
            Color = color,
        });
    }

    internal static Vector2 Project(in Matrix4x4 m, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }
}
