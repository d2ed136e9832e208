/*
 * Turns a sprite into textured quads in the object's local space, which the transform's matrix
 * then carries to the draw list. Populate works out the colour and rectangle, and sends the
 * outline copies and then the image itself through Emit, which picks one quad or a nine-sliced
 * grid. The layout properties report the sprite's natural size to an enclosing layout group.
 * Setters only mark a visual change; the geometry is worked out anew at each Populate.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.UI;

/// <summary>A sprite, or plain white without one, tinted by its colour and filling its rectangle.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Converts sprite pixels to layout units: a sprite with 100 pixels per unit measures one
    /// layout unit per pixel.
    /// </summary>
    private const float ReferencePixelsPerUnit = 100f;

    private Sprite? _sprite;
    private bool _preserveAspect;
    private ImageType _type = ImageType.Simple;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }

    /// <summary>Keeps the sprite's proportions inside the rectangle, placed by the rectangle's pivot.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    public ImageType Type { get => _type; set => Set(ref _type, value); }

    public float MinWidth => 0f;
    /// <summary>
    /// A region 64 pixels wide at 50 pixels per unit prefers 64 * 100 / 50 = 128. Without a sprite
    /// the image asks for no space.
    /// </summary>
    public float PreferredWidth => _sprite is null ? 0f : _sprite.Region.Width * ReferencePixelsPerUnit / _sprite.PixelsPerUnit;
    /// <summary>
    /// A layout group takes the largest value from 0 up, so -1 claims no share of spare space.
    /// </summary>
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => _sprite is null ? 0f : _sprite.Region.Height * ReferencePixelsPerUnit / _sprite.PixelsPerUnit;
    public float FlexibleHeight => -1f;

    internal override void Populate(DrawList list, float groupAlpha)
    {
        if (RectTransform is not { } rt) return;
        var color = Color with { A = Color.A * groupAlpha };
        // An invisible image returns before the outline, so its outline is not drawn either.
        if (color.A <= 0f) return;
        var rect = DrawRect(rt);
        var m = rt.LocalToWorld;
        if (ActiveOutline is { } outline)
        {
            var effect = outline.ColorFor(Color, groupAlpha);
            if (effect.A > 0f)
            {
                // The copies are added ahead of the image so that it follows them in the list.
                // They are shifted in local space, so the offset turns and scales with the object.
                for (var copy = 0; copy < 4; copy++)
                {
                    var o = outline.Offset(copy);
                    Emit(list, m, rect with { X = rect.X + o.X, Y = rect.Y + o.Y }, effect);
                }
            }
        }
        Emit(list, m, rect, color);
    }

    private RectF DrawRect(RectTransform rt)
    {
        var rect = rt.Rect;
        // Sliced images fill the whole rectangle, as their borders already protect the corners
        // from stretching.
        if (!_preserveAspect || _sprite is null || _type != ImageType.Simple) return rect;
        var spriteSize = new Vector2(_sprite.Region.Width, _sprite.Region.Height);
        // Empty sizes would divide by zero in the ratios below.
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        var spriteRatio = spriteSize.X / spriteSize.Y;
        var rectRatio = rect.Width / rect.Height;
        var pivot = rt.Pivot;
        // The sprite is relatively wider, so width limits it. A 200 by 100 sprite in a 100 by 100
        // rectangle becomes 50 high, and a pivot of 0.5 moves it up by 25.
        if (spriteRatio > rectRatio)
        {
            var height = rect.Width / spriteRatio;
            return rect with { Y = rect.Y + (rect.Height - height) * pivot.Y, Height = height };
        }
        var width = rect.Height * spriteRatio;
        return rect with { X = rect.X + (rect.Width - width) * pivot.X, Width = width };
    }

    private void Emit(DrawList list, in Matrix4x4 m, RectF rect, Color color)
    {
        var texture = _sprite?.Texture;
        var region = _sprite?.Region ?? default;
        // Slicing needs a sprite with a border; otherwise the whole region is stretched over one
        // quad.
        if (_type == ImageType.Sliced && _sprite is not null && _sprite.Border != Vector4.Zero)
        {
            EmitSliced(list, m, rect, color, _sprite);
            return;
        }
        AddQuad(list, m, rect.X, rect.Y, rect.XMax, rect.YMax, texture, region, color);
    }

    private static void EmitSliced(DrawList list, in Matrix4x4 m, RectF rect, Color color, Sprite sprite)
    {
        var region = sprite.Region;
        var b = sprite.Border;
        var unitsPerPixel = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        // The border holds left, bottom, right and top in pixels. They are scaled like the
        // preferred size, so corners keep their natural size however large the rectangle is.
        float left = b.X * unitsPerPixel, bottom = b.Y * unitsPerPixel, right = b.Z * unitsPerPixel, top = b.W * unitsPerPixel;
        ShrinkToFit(ref left, ref right, rect.Width);
        ShrinkToFit(ref bottom, ref top, rect.Height);

        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        // The source cuts use the unshrunk pixel borders, so corners squeezed on screen still show
        // their whole texture part.
        int bl = (int)b.X, bb = (int)b.Y, br = (int)b.Z, bt = (int)b.W;
        // Texture columns left to right and rows bottom to top (texture rows count from the top).
        Span<int> sx = [region.X, region.X + bl, region.X + region.Width - br, region.X + region.Width];
        // For a region at row 0, 30 high with borders of 10, this is 30, 20, 10, 0. The bottom
        // screen row thus reads from texture row 20 with height 10.
        Span<int> sy = [region.Y + region.Height, region.Y + region.Height - bb, region.Y + bt, region.Y];
        for (var row = 0; row < 3; row++)
        {
            // Rows and columns without extent are skipped, such as a zero border or a middle
            // squeezed away.
            if (ys[row + 1] - ys[row] <= 0f) continue;
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f) continue;
                var source = new RectI(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                AddQuad(list, m, xs[col], ys[row], xs[col + 1], ys[row + 1], sprite.Texture, source, color);
            }
        }
    }

    /// <summary>
    /// Scales two opposite borders by one factor when they don't fit, keeping their proportion and
    /// preventing overlap: 30 and 10 in a size of 20 become 15 and 5. A zero total returns early,
    /// before the division.
    /// </summary>
    private static void ShrinkToFit(ref float a, ref float b, float size)
    {
        var total = a + b;
        if (total <= size || total <= 0f) return;
        var k = size / total;
        a *= k;
        b *= k;
    }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Runtime.MarkVisualChange();
    }
}
