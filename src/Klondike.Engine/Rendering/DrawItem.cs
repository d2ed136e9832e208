using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Rendering;

/// <summary>One thing to draw, in engine screen coordinates (pixels, origin bottom left, y up).</summary>
public struct DrawItem
{
    public DrawItemKind Kind;

    /// <summary>Null draws plain white, tinted by <see cref="Color"/>.</summary>
    public Texture? Texture;

    /// <summary>Texture pixels, from the top left as the texture stores them.</summary>
    public RectI Source;

    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    /// <summary>Straight alpha tint, with every enclosing canvas group's alpha already applied.</summary>
    public Color Color;

    /// <summary>The text for <see cref="DrawItemKind.Text"/>.</summary>
    public TextRun? Text;

    /// <summary>The renderer or graphic that made the item; with its place among that one's items it names the item from frame to frame.</summary>
    public object? Owner;

    /// <summary>Every screen pixel the item can touch (set by the draw list).</summary>
    public ScreenRect Bounds;

    /// <summary>
    /// Screen pixels the item paints over wholly, hiding what lies under them (set by the draw list for a straight
    /// quad of full alpha whose texture says where it is opaque; empty otherwise): a wide and a tall band.
    /// </summary>
    public ScreenRect OpaqueWide;

    /// <inheritdoc cref="OpaqueWide"/>
    public ScreenRect OpaqueTall;

    /// <summary>Whether the quad's edges run along the screen's axes, so that a part of it is again such a quad.</summary>
    public readonly bool IsAxisAligned =>
        TopLeft.X == BottomLeft.X && TopRight.X == BottomRight.X && TopLeft.Y == TopRight.Y && BottomLeft.Y == BottomRight.Y;
}
