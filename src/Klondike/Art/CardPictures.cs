using System.Runtime.CompilerServices;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Art;

/// <summary>Paints the card faces, the empty pile outline, the ranks and the suits.</summary>
internal static class CardPictures
{
    public static readonly string[] RankLabels = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    public static readonly string[] SuitNames = ["Spade", "Club", "Heart", "Diamond"];
    public static readonly int[] SuitCodepoints = [0x2660, 0x2663, 0x2665, 0x2666];

    public static readonly Color Black = new(0.10f, 0.10f, 0.12f);
    public static readonly Color Red = new(0.80f, 0.08f, 0.12f);
    public static readonly Color[] SuitColors = [Black, Black, Red, Red];

    private static readonly Color Border = new(0.62f, 0.64f, 0.68f);
    private static readonly Color BackTop = new(0.10f, 0.24f, 0.55f);
    private static readonly Color BackBottom = new(0.05f, 0.14f, 0.38f);
    private static readonly Color Lattice = new(0.36f, 0.56f, 0.92f, 0.45f);
    private static readonly Color BackLight = new(0.82f, 0.88f, 1f);
    private static readonly Color WhiteMatte = new(1f, 1f, 1f, 0f);

    private const float Radius = CardArt.CornerRadius * CardArt.PixelsPerUnit;
    private const float BorderWidth = 3f;

    public static Sprite Front(PixelBuffer buffer)
    {
        CardBlank(buffer);
        return CardSprite(buffer.ToTexture(ArtLibrary.CardFront, WhiteMatte));
    }

    public static Sprite Back(PixelBuffer buffer)
    {
        CardBlank(buffer);
        const float w = CardArt.TextureWidth;
        const float h = CardArt.TextureHeight;
        const float inset = 14f;
        PaintBackField(buffer, inset, Radius - 8f);
        buffer.StrokeRoundedRect(w / 2, h / 2, w - 2 * 24f, h - 2 * 24f, Radius - 14f, 3f, BackLight);
        buffer.FillCircle(w / 2, h / 2, 46f, BackTop);
        buffer.StrokeCircle(w / 2, h / 2, 46f, 3f, BackLight);
        buffer.FillRhombus(w / 2, h / 2, 44f, 62f, BackLight);
        buffer.FillRhombus(w / 2, h / 2, 22f, 32f, BackTop);
        return CardSprite(buffer.ToTexture(ArtLibrary.CardBack, WhiteMatte));
    }

    /// <summary>A faint outline where an empty pile lies.</summary>
    public static Sprite PileSlot(PixelBuffer buffer)
    {
        buffer.Clear();
        const float w = CardArt.TextureWidth;
        const float h = CardArt.TextureHeight;
        buffer.FillRoundedRect(w / 2, h / 2, w - 2, h - 2, Radius, new Color(1f, 1f, 1f, 0.10f));
        buffer.StrokeRoundedRect(w / 2, h / 2, w - 2, h - 2, Radius, 4f, new Color(1f, 1f, 1f, 0.40f));
        return CardSprite(buffer.ToTexture(ArtLibrary.PileSlot, WhiteMatte));
    }

    // Texture pixels: the rank's box starts 0.04 in from the card's edge; the fan covers all but 0.35 of a card.
    private const float RankInkLeft = 8f;
    private const float RankInkWidth = 50f;

    /// <summary>A white rank on transparent, for the view to tint with the suit colour.</summary>
    public static Sprite Rank(int rank, FontFace? font)
    {
        const int w = CardArt.RankTextureWidth;
        const int h = CardArt.RankTextureHeight;
        var mask = new byte[w * h];
        // From the corner and no wider than the waste's fan step, so a covered card in the fan shows its whole index.
        font?.DrawText(RankLabels[rank], mask, w, h, CardArt.RankCapHeight * CardArt.PixelsPerUnit, RankInkWidth, RankInkLeft);
        return new Sprite(MaskTexture(ArtLibrary.RankName(rank), w, h, mask, Color.White), pixelsPerUnit: CardArt.PixelsPerUnit);
    }

    /// <summary>The suit's coverage mask, filled by the font's suit glyph.</summary>
    public static byte[] SuitMask(int suit, FontFace? font)
    {
        const int size = CardArt.SuitTextureSize;
        var mask = new byte[size * size];
        font?.DrawGlyphFitted(SuitCodepoints[suit], mask, size, size, 4f);
        return mask;
    }

    public static Sprite Suit(string name, byte[] mask, Color color) =>
        new(MaskTexture(name, CardArt.SuitTextureSize, CardArt.SuitTextureSize, mask, color), pixelsPerUnit: CardArt.PixelsPerUnit);

    // One colour everywhere, the mask as alpha: edges keep their colour under filtering.
    internal static Texture MaskTexture(string name, int width, int height, byte[] mask, Color color)
    {
        var rgba = new byte[width * height * 4];
        var r = (byte)(color.R * 255f + 0.5f);
        var g = (byte)(color.G * 255f + 0.5f);
        var b = (byte)(color.B * 255f + 0.5f);
        for (var i = 0; i < mask.Length; i++)
        {
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = mask[i];
        }

        return new Texture(name, width, height, rgba);
    }

    private static Sprite CardSprite(Texture texture) =>
        new(texture, pixelsPerUnit: CardArt.PixelsPerUnit, pivot: new Vector2(0.5f, 0.5f));

    // White card with rounded corners inside a thin grey border; the corners outside stay transparent.
    private static void CardBlank(PixelBuffer buffer)
    {
        const float w = CardArt.TextureWidth;
        const float h = CardArt.TextureHeight;
        buffer.Clear();
        buffer.FillRoundedRect(w / 2, h / 2, w - 1f, h - 1f, Radius, Border);
        buffer.FillRoundedRect(w / 2, h / 2, w - 1f - 2 * BorderWidth, h - 1f - 2 * BorderWidth, Radius - BorderWidth, Color.White);
    }

    /// <summary>A buffer of the card's size, for painting the faces one after another.</summary>
    public static PixelBuffer CardBuffer() => new(CardArt.TextureWidth, CardArt.TextureHeight);

    // A vertical blue gradient crossed by a diagonal lattice, clipped to a rounded rectangle.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintBackField(PixelBuffer buffer, float inset, float radius)
    {
        const float spacing = 26f;
        const float halfLine = 1.2f;
        var w = buffer.Width;
        var h = buffer.Height;
        var field = new RoundedRectShape(w * 0.5f, h * 0.5f, w * 0.5f - inset, h * 0.5f - inset, radius);
        Color top = BackTop, bottom = BackBottom, lattice = Lattice;
        for (var y = (int)inset - 1; y < h - inset + 1; y++)
        {
            var shade = Color.Lerp(top, bottom, (y - inset) / (h - 2 * inset));
            for (var x = (int)inset - 1; x < w - inset + 1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var inside = Sdf.Coverage(field.Distance(px, py));
                if (inside <= 0f) continue;
                buffer.Blend(x, y, shade, inside);
                var u = Modulo(px + py - w * 0.5f - h * 0.5f, spacing);
                var v = Modulo(px - py - w * 0.5f + h * 0.5f, spacing);
                var line = MathF.Min(MathF.Min(u, spacing - u), MathF.Min(v, spacing - v)) * 0.70710678f;
                var coverage = Sdf.Coverage(line - halfLine);
                if (coverage > 0f) buffer.Blend(x, y, lattice, inside * coverage);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Modulo(float value, float m) => value - MathF.Floor(value / m) * m;
}
