/*
 * Paints sprites in software onto a float RGB canvas and turns the result into a texture. Sample
 * composes a demonstration table from Draw and DrawCard, and ToTexture converts the canvas to
 * bytes at the end. Draw blends over what is already there, so the order of calls decides what
 * lies on top. Positions are in world units with y down, while the card layout has y up, which
 * Flip converts.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Tests.Art;

/// <summary>Lays sprites out on a felt picture the way the table would, for looking at the cards together.</summary>
internal sealed class PreviewTable
{
    /// <summary>
    /// Three floats per pixel, row by row, with no alpha because the felt colour fills the canvas
    /// first.
    /// </summary>
    private readonly float[] _rgb;

    public PreviewTable(int width, int height, float pixelsPerUnit, Color felt)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        _rgb = new float[width * height * 3];
        for (var i = 0; i < width * height; i++)
        {
            _rgb[i * 3] = felt.R;
            _rgb[i * 3 + 1] = felt.G;
            _rgb[i * 3 + 2] = felt.B;
        }
    }

    /// <summary>A few cards, a back, an empty pile and a fanned waste on the felt.</summary>
    public static Texture Sample(ArtLibrary art)
    {
        // At 100 pixels per unit the canvas is 10 by 7 units, so the felt is centred at (5, 3.5).
        var table = new PreviewTable(1000, 700, 100f, art.TableColor);
        table.Draw(art.GetSprite(ArtLibrary.Felt), new Vector2(5f, 3.5f), 8f, Color.White);
        for (var rank = 0; rank < 13; rank++)
        {
            // Seven cards to a row, and the integer division picks the row. Rank 9 is in column 2
            // of row 1, at x = 1 + 2.7 = 3.7 and y = 1.2 + 0.5 + 0.2 = 1.9.
            var column = rank % 7;
            table.DrawCard(art, new Vector2(1f + column * 1.35f, 1.2f + rank / 7 * 0.5f + column * 0.1f), rank % 4, rank);
        }

        table.Draw(art.GetSprite(ArtLibrary.CardBack), new Vector2(1f, 4.5f), 1f, Color.White);
        table.Draw(art.GetSprite(ArtLibrary.PileSlot), new Vector2(2.5f, 4.5f), 1f, Color.White);
        for (var i = 0; i < 4; i++) table.DrawCard(art, new Vector2(4f + i * 0.3f, 4.5f), i, 9 + i % 4);
        for (var i = 0; i < 3; i++) table.DrawCard(art, new Vector2(7.5f, 4.5f + i * 0.5f), (i + 2) % 4, 11 - i);
        return table.ToTexture();
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Draws a card face up with its parts placed as the card view places them; centre in world units from the top left.</summary>
    public void DrawCard(ArtLibrary art, Vector2 centre, int suit, int rank)
    {
        var config = art.BuildCardConfig();
        // The front goes first, or it would cover the rest. The rank picture is white and takes
        // the suit's colour as its tint; the suit pictures carry their own colour and are drawn
        // with white.
        Draw(art.GetSprite(ArtLibrary.CardFront), centre, 1f, Color.White);
        Draw(config.TypeSprites[rank], centre + Flip(CardArt.RankPosition), 1f, config.Colors[suit]);
        Draw(config.SuitSprites[suit], centre + Flip(CardArt.SmallSuitPosition), CardArt.SmallSuitScale, Color.White);
        Draw(config.SuitSprites[suit], centre + Flip(CardArt.LargeSuitPosition), 1f, Color.White);
    }

    /// <summary>Draws a sprite centred at a point (world units, y down), scaled and tinted, with bilinear sampling.</summary>
    public void Draw(Sprite sprite, Vector2 centre, float scale, Color tint)
    {
        var t = sprite.Texture;
        // Canvas pixels per texel. A sprite of 200 pixels per unit on a canvas of 100 gives 0.5 at
        // scale 1, so 400 texels cover 200 pixels.
        var k = PixelsPerUnit / sprite.PixelsPerUnit * scale;
        var w = t.Width * k;
        var h = t.Height * k;
        var left = centre.X * PixelsPerUnit - w / 2;
        var top = centre.Y * PixelsPerUnit - h / 2;
        // The limits are clipped to the canvas, so a sprite may hang over its edge. They are
        // rounded outwards, and the test inside drops pixels whose centre misses the picture.
        for (var y = Math.Max(0, (int)top); y < Math.Min(Height, (int)(top + h) + 1); y++)
        {
            for (var x = Math.Max(0, (int)left); x < Math.Min(Width, (int)(left + w) + 1); x++)
            {
                // Maps the pixel's centre back to texel coordinates in which whole numbers are
                // texel centres; that is why half a texel is taken off and the picture spans -0.5
                // to width - 0.5.
                var u = (x + 0.5f - left) / k - 0.5f;
                var v = (y + 0.5f - top) / k - 0.5f;
                if (u < -0.5f || v < -0.5f || u > t.Width - 0.5f || v > t.Height - 0.5f) continue;
                var s = Sample(t, u, v);
                var a = s.W * tint.A;
                var i = (y * Width + x) * 3;
                _rgb[i] = _rgb[i] * (1 - a) + s.X * tint.R * a;
                _rgb[i + 1] = _rgb[i + 1] * (1 - a) + s.Y * tint.G * a;
                _rgb[i + 2] = _rgb[i + 2] * (1 - a) + s.Z * tint.B * a;
            }
        }
    }

    public Texture ToTexture()
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            // Clamped, then cut down to a whole byte, so 0.5 becomes 127.
            rgba[i * 4] = (byte)(Math.Clamp(_rgb[i * 3], 0, 1) * 255);
            rgba[i * 4 + 1] = (byte)(Math.Clamp(_rgb[i * 3 + 1], 0, 1) * 255);
            rgba[i * 4 + 2] = (byte)(Math.Clamp(_rgb[i * 3 + 2], 0, 1) * 255);
            rgba[i * 4 + 3] = 255;
        }

        return new Texture("Preview", Width, Height, rgba);
    }

    private static Vector2 Flip(Vector2 v) => new(v.X, -v.Y);

    private static Vector4 Sample(Texture t, float u, float v)
    {
        // Floor and not a cast, because u can be as low as -0.5: floor gives -1 with a fraction of
        // 0.5, where a cast would give 0 and a negative weight. At u = 2.25 texel 2 weighs 0.75
        // and texel 3 weighs 0.25.
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        var fx = u - x0;
        var fy = v - y0;
        var a = Texel(t, x0, y0) * (1 - fx) + Texel(t, x0 + 1, y0) * fx;
        var b = Texel(t, x0, y0 + 1) * (1 - fx) + Texel(t, x0 + 1, y0 + 1) * fx;
        return a * (1 - fy) + b * fy;
    }

    private static Vector4 Texel(Texture t, int x, int y)
    {
        // Neighbours beyond the border repeat the edge texel, which also keeps the index inside
        // the array.
        x = Math.Clamp(x, 0, t.Width - 1);
        y = Math.Clamp(y, 0, t.Height - 1);
        var i = (y * t.Width + x) * 4;
        return new Vector4(t.Rgba[i], t.Rgba[i + 1], t.Rgba[i + 2], t.Rgba[i + 3]) / 255f;
    }
}
