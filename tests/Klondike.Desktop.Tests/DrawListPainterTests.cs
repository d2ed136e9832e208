/*
 * Checks the painter in two ways. The theories and the padding test call its pixel helpers
 * directly on small arrays, with no window. The window tests build draw items, paint them in the
 * shared game window, read the back buffer and compare single pixels or pixel counts. Items are
 * placed in engine coordinates, where y grows upwards, while the picture read back counts rows
 * from the top, so each lookup subtracts y from the picture's height.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Desktop.Tests;

public sealed class DrawListPainterTests
{
    private static readonly Color Felt = new(0.12f, 0.42f, 0.23f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.45f);

    /// <summary>
    /// A side that is a power of two grows to the next size that is not one, and other sides stay
    /// as they are. 128 becomes 129, but 1 has to skip 2, itself a power of two, and becomes 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(96, 96)]
    [InlineData(128, 129)]
    [InlineData(280, 280)]
    [InlineData(512, 513)]
    public void Textures_go_up_with_sides_that_are_not_powers_of_two(int size, int uploaded) =>
        Assert.Equal(uploaded, DrawListPainter.Uneven(size));

    [Fact]
    public void Padding_repeats_the_last_column_and_row_so_clamped_sampling_sees_no_change()
    {
        // Four texels of four bytes, each texel one repeated value so that it is easy to follow:
        // rows 1 2 and 3 4. Padded to 3 x 3 they read 1 2 2, 3 4 4, 3 4 4, with the corner taken
        // from the last texel.
        byte[] pixels = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];

        var padded = DrawListPainter.Padded(pixels, 2, 2, 3, 3);

        Assert.Equal(new byte[] { 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4 }, padded);
    }

    /// <summary>
    /// Each colour byte becomes colour x alpha / 255, rounded to nearest: at alpha 128, 101 gives
    /// 50.7 and so 51, and 1 gives 0.502 and so 1. Alpha itself is unchanged, and alpha 0 clears
    /// the colour.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 200, 100, 50, 255 }, new byte[] { 200, 100, 50, 255 })]
    [InlineData(new byte[] { 200, 100, 50, 0 }, new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 255, 101, 1, 128 }, new byte[] { 128, 51, 1, 128 })]
    [InlineData(new byte[] { 255, 255, 255, 1, 10, 20, 30, 255 }, new byte[] { 1, 1, 1, 1, 10, 20, 30, 255 })]
    public void Premultiplying_scales_colour_by_alpha_rounded_and_leaves_opaque_pixels_alone(byte[] pixels, byte[] expected)
    {
        // The array is changed in place, so the input is also the result.
        DrawListPainter.Premultiply(pixels);

        Assert.Equal(expected, pixels);
    }

    [WindowFact]
    public void Quads_land_where_their_corners_say_with_y_up_and_straight_alpha_blended()
    {
        var window = GameWindow.Shared;
        // Left half opaque white, right half red at half alpha, in one texture.
        var texture = new Texture("halves", 2, 1, [255, 255, 255, 255, 255, 0, 0, 128]);
        var items = new List<DrawItem>
        {
            Quad(null, new RectI(), 100, 100, 200, 300, Color.White),
            Quad(texture, new RectI(0, 0, 1, 1), 400, 100, 100, 100, Color.White),
            Quad(texture, new RectI(1, 0, 1, 1), 600, 100, 100, 100, Color.White),
            Quad(null, new RectI(), 800, 100, 100, 100, new Color(0f, 0f, 1f, 0.5f)),
        };

        // Painting and reading back share one call, so the picture compared is the one just
        // painted.
        var shot = window.Invoke(g =>
        {
            g.Painter.Paint(Felt, items);
            return g.ReadBackBuffer();
        });

        var height = shot.Height;
        var felt = Pixels.Bytes(Felt);
        Assert.True(Pixels.Near(Pixels.At(shot, 2, 2), felt), "felt at the top left corner");
        Assert.True(Pixels.Near(Pixels.At(shot, shot.Width - 3, height - 3), felt), "felt at the bottom right corner");
        // Engine y is up: a quad from y 100 to 400 covers window rows height-400 .. height-100.
        Assert.True(Pixels.Near(Pixels.At(shot, 150, height - 110), (255, 255, 255)), "white near the quad's bottom");
        Assert.True(Pixels.Near(Pixels.At(shot, 150, height - 390), (255, 255, 255)), "white near the quad's top");
        Assert.True(Pixels.Near(Pixels.At(shot, 150, height - 90), felt), "felt just below the quad");
        Assert.True(Pixels.Near(Pixels.At(shot, 450, height - 150), (255, 255, 255)), "the opaque texel");
        // Alpha 128 of 255 is close enough to a half to use plain averages. With felt near (31,
        // 107, 59), half red over it comes to about (143, 53, 29); the blue tint below works the
        // same way through the item's colour instead of the texture.
        var half = ((255 + felt.R) / 2, felt.G / 2, felt.B / 2);
        Assert.True(Pixels.Near(Pixels.At(shot, 650, height - 150), half), $"half red over felt, got {Pixels.At(shot, 650, height - 150)}");
        var blue = (felt.R / 2, felt.G / 2, (255 + felt.B) / 2);
        Assert.True(Pixels.Near(Pixels.At(shot, 850, height - 150), blue), $"a half-alpha tint, got {Pixels.At(shot, 850, height - 150)}");
    }

    [WindowFact]
    public void A_rotated_quad_keeps_its_corners()
    {
        var window = GameWindow.Shared;
        // The corners lie 100 units left, right, above and below the centre (300, 300), so a point
        // is inside when its x and y distances add up to less than 100. (215, 215) gives 170 and
        // must be felt, (385, 300) gives 85 and must be white.
        var diamond = new DrawItem
        {
            Kind = DrawItemKind.Quad,
            BottomLeft = new Vector2(300, 200),
            TopLeft = new Vector2(200, 300),
            TopRight = new Vector2(300, 400),
            BottomRight = new Vector2(400, 300),
            Color = Color.White,
        };

        var shot = window.Invoke(g =>
        {
            g.Painter.Paint(Felt, [diamond]);
            return g.ReadBackBuffer();
        });

        var felt = Pixels.Bytes(Felt);
        Assert.True(Pixels.Near(Pixels.At(shot, 300, shot.Height - 300), (255, 255, 255)), "the centre");
        Assert.True(Pixels.Near(Pixels.At(shot, 215, shot.Height - 215), felt), "outside the diamond, inside its bounding box");
        Assert.True(Pixels.Near(Pixels.At(shot, 385, shot.Height - 300), (255, 255, 255)), "near the right corner");
    }

    [WindowFact]
    public void Text_runs_draw_with_their_colour_inside_their_line_box_emoji_included()
    {
        var window = GameWindow.Shared;
        var run = new TextRun { Text = "Great Job! 🏆", Position = new Vector2(100, 600), FontSize = 48, Color = Ink };
        var emoji = new TextRun { Text = "🏆 🛑 ✨ 🃏", Position = new Vector2(100, 400), FontSize = 48, Color = Ink };

        var (shot, textWidth, emojiWidth) = window.Invoke(g =>
        {
            g.Painter.Paint(Felt, [Text(run), Text(emoji)]);
            var measurer = TextMeasure.Current;
            return (g.ReadBackBuffer(), measurer.Measure(run.Text, 48, false, false).X, measurer.Measure(emoji.Text, 48, false, false).X);
        });

        var ink = Pixels.Bytes(Ink);
        // A run's position is the top left of its line box, so the text hangs down from y 600. The
        // 60 rows below hold the ink, while the area starting 4 pixels past the measured width and
        // the rows from 100 to 10 above the box must hold none.
        var top = shot.Height - 600;
        var lineHeight = 60;
        Assert.InRange(textWidth, 250f, 450f);
        Assert.True(Pixels.Count(shot, 100, top, (int)textWidth, lineHeight, ink) > 500, "ink inside the label's box");
        Assert.Equal(0, Pixels.Count(shot, 100 + (int)textWidth + 4, top, 200, lineHeight, ink));
        Assert.Equal(0, Pixels.Count(shot, 100, top - 100, 400, 90, ink));
        // Each emoji comes from the symbol font: every quarter of the run has ink.
        var emojiTop = shot.Height - 400;
        // The width covers four symbols and the spaces between them, so a quarter only roughly
        // frames its symbol; the check therefore asks for a modest amount of ink, not an exact
        // shape.
        var quarter = (int)(emojiWidth / 4);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Pixels.Count(shot, 100 + i * quarter, emojiTop, quarter, lineHeight, ink) > 100, $"symbol {i} drawn");
        }
    }

    [WindowFact]
    public void An_uploaded_texture_lets_go_of_its_pixels_and_later_frames_draw_it_the_same()
    {
        var window = GameWindow.Shared;
        var texture = new Texture("uploaded once", 1, 1, [255, 0, 0, 128]);
        List<DrawItem> items = [Quad(texture, new RectI(0, 0, 1, 1), 400, 100, 100, 100, Color.White)];

        // The same items are painted twice, and the pixels are asked about only after the second
        // paint, which thus has to draw from what the first one uploaded.
        var (first, second, keptPixels) = window.Invoke(g =>
        {
            g.Painter.Paint(Felt, items);
            var before = g.ReadBackBuffer();
            g.Painter.Paint(Felt, items);
            return (before, g.ReadBackBuffer(), texture.HasPixels);
        });

        Assert.False(keptPixels);
        var felt = Pixels.Bytes(Felt);
        var half = ((255 + felt.R) / 2, felt.G / 2, felt.B / 2);
        Assert.True(Pixels.Near(Pixels.At(first, 450, first.Height - 150), half), $"half red over felt, got {Pixels.At(first, 450, first.Height - 150)}");
        // The two frames must match exactly, without the tolerance allowed against the computed
        // colour.
        Assert.Equal(Pixels.At(first, 450, first.Height - 150), Pixels.At(second, 450, second.Height - 150));
    }

    [WindowFact]
    public void A_texture_made_while_a_batch_waits_does_not_take_that_batch_over()
    {
        var window = GameWindow.Shared;
        var white = Quad(null, new RectI(), 100, 100, 200, 200, Color.White);
        // A texture no paint has made yet, so it is made between the white quad's batch and its drawing.
        var red = Quad(new Texture("made mid-paint", 1, 1, [255, 0, 0, 255]), new RectI(0, 0, 1, 1), 400, 100, 100, 100, Color.White);

        var shot = window.Invoke(g =>
        {
            // Painting the white quad alone first leaves the red texture as the one still to be
            // made in the second paint, which is the moment under test.
            g.Painter.Paint(Felt, [white]);
            g.Painter.Paint(Felt, [white, red]);
            return g.ReadBackBuffer();
        });

        Assert.True(Pixels.Near(Pixels.At(shot, 200, shot.Height - 200), (255, 255, 255)), $"the white quad, got {Pixels.At(shot, 200, shot.Height - 200)}");
        Assert.True(Pixels.Near(Pixels.At(shot, 450, shot.Height - 150), (255, 0, 0)), "the new texture where its own quad is");
    }

    /// <summary>
    /// Builds an upright quad whose x and y are its bottom left corner, with y growing upwards.
    /// Source picks the texels to show; without a texture the quad is filled with its colour alone.
    /// </summary>
    private static DrawItem Quad(Texture? texture, RectI source, float x, float y, float width, float height, Color color) => new()
    {
        Kind = DrawItemKind.Quad,
        Texture = texture,
        Source = source,
        BottomLeft = new Vector2(x, y),
        TopLeft = new Vector2(x, y + height),
        TopRight = new Vector2(x + width, y + height),
        BottomRight = new Vector2(x + width, y),
        Color = color,
    };

    private static DrawItem Text(TextRun run) => new() { Kind = DrawItemKind.Text, Text = run, Color = run.Color };
}
