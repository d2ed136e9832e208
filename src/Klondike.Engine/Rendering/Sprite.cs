using System.Numerics;

namespace Klondike.Engine.Rendering;

/// <summary>A region of a texture with a pivot (0..1 from the bottom left) and a number of pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null, float pixelsPerUnit = 100f, Vector2? pivot = null, RectI? region = null, Vector4 border = default)
    {
        Texture = texture;
        Name = name ?? texture.Name;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Region = region ?? new RectI(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectI Region { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}

/// <summary>An integer rectangle in texture pixels, from the top left.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height);
