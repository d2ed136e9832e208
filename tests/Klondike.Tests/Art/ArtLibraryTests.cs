/*
 * Checks the generated card and interface pictures by reading their pixels and comparing them with
 * the layout constants of CardArt. Most tests read one library that is built on first use and
 * shared, while the missing-font test builds its own. Pixel and Corners turn coordinates into
 * slices of the RGBA bytes, so the assertions can speak of edges, corners and centres. Tests that
 * expect a warning or an error open a LogCapture before the call that should log it.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Tests.Art;

public sealed class ArtLibraryTests
{
    /// <summary>
    /// Built once, on first access, because the tests only read it. A test that changed a sprite or
    /// its bytes would disturb the others, whatever order they run in.
    /// </summary>
    private static readonly Lazy<ArtLibrary> Shared = new(() => ArtLibrary.Create());

    private static ArtLibrary Art => Shared.Value;

    [Fact]
    public void Builds_every_named_picture()
    {
        var art = Art;
        string[] names =
        [
            ArtLibrary.CardFront, ArtLibrary.CardBack, ArtLibrary.PileSlot, ArtLibrary.StatsIcon, ArtLibrary.Button,
            ArtLibrary.Panel, ArtLibrary.Circle, ArtLibrary.Pixel, ArtLibrary.Felt,
        ];
        // Same compares references, so GetSprite has to hand out the stored sprite and not an
        // equal copy.
        foreach (var name in names) Assert.Same(art.Sprites[name], art.GetSprite(name));
        Assert.Equal("stats_icon_realistic", art.GetSprite(ArtLibrary.StatsIcon).Name);
        // The PNG export below names its files after the sprite and reads one back by its key, so
        // the two must agree.
        Assert.All(art.Sprites, pair => Assert.Equal(pair.Key, pair.Value.Name));
    }

    [Theory]
    [InlineData(ArtLibrary.CardFront)]
    [InlineData(ArtLibrary.CardBack)]
    [InlineData(ArtLibrary.PileSlot)]
    public void Card_faces_have_the_card_size_and_transparent_rounded_corners(string name)
    {
        var sprite = Art.GetSprite(name);
        var texture = sprite.Texture;

        Assert.Equal(new Vector2(CardArt.Width, CardArt.Height), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // Two pixels in from both sides still lies outside the rounded corner, so alpha is 0
        // there. The check at the middle of the top edge shows that only the corners are cut away,
        // not a whole margin.
        foreach (var (x, y) in Corners(texture, inset: 2)) Assert.Equal(0, Pixel(texture, x, y)[3]);
        Assert.True(Pixel(texture, texture.Width / 2, 1)[3] > 0, "the top edge is drawn");
    }

    [Fact]
    public void Card_front_is_white_inside_a_grey_border()
    {
        var texture = Art.GetSprite(ArtLibrary.CardFront).Texture;

        Assert.Equal([255, 255, 255, 255], Pixel(texture, texture.Width / 2, texture.Height / 2));
        var edge = Pixel(texture, texture.Width / 2, 2);
        Assert.InRange(edge[0], 120, 200);
        Assert.Equal(255, edge[3]);
    }

    [Fact]
    public void Card_back_is_a_dark_blue_pattern_not_a_plain_fill()
    {
        var texture = Art.GetSprite(ArtLibrary.CardBack).Texture;
        // Colours are packed into one int as 0xRRGGBB so the set counts distinct ones. The 80 by
        // 80 window gives 6400 samples, and a plain fill would leave a single entry.
        var colours = new HashSet<int>();
        for (var y = 40; y < 120; y++)
        {
            for (var x = 40; x < 120; x++)
            {
                var p = Pixel(texture, x, y);
                Assert.True(p[2] > p[0], "blue dominates");
                colours.Add(p[0] << 16 | p[1] << 8 | p[2]);
            }
        }

        Assert.True(colours.Count > 20, "the back carries a lattice");
    }

    [Fact]
    public void Ranks_are_thirteen_distinct_white_pictures_in_one_box()
    {
        var ranks = Art.BuildCardConfig().TypeSprites;

        Assert.Equal(13, ranks.Length);
        var shapes = new HashSet<string>();
        foreach (var rank in ranks)
        {
            Assert.Equal(new Vector2(CardArt.RankTextureWidth, CardArt.RankTextureHeight), new Vector2(rank.Texture.Width, rank.Texture.Height));
            Assert.Equal(CardArt.PixelsPerUnit, rank.PixelsPerUnit);
            var ink = 0;
            for (var i = 0; i < rank.Texture.Rgba.Length; i += 4)
            {
                // Red, green and blue must be 255 even where the pixel is transparent, so the
                // shape lives in alpha alone. A tint then gives its exact colour, and filtering at
                // the rim brings in no dark fringe.
                Assert.Equal([255, 255, 255], rank.Texture.Rgba[i..(i + 3)]);
                if (rank.Texture.Rgba[i + 3] > 128) ink++;
            }

            Assert.True(ink > 300, $"{rank.Name} has ink");
            foreach (var (x, y) in Corners(rank.Texture, inset: 0)) Assert.Equal(0, Pixel(rank.Texture, x, y)[3]);
            // Arrays compare by reference in a set, so the bytes are turned into text to compare
            // the pictures by content. Two ranks drawn alike would leave fewer than 13 entries.
            shapes.Add(Convert.ToBase64String(rank.Texture.Rgba));
        }

        Assert.Equal(13, shapes.Count);
        // The index is the rank less one: 0 is the ace, 9 the ten and 12 the king.
        Assert.Equal("Rank_A", ranks[0].Name);
        Assert.Equal("Rank_10", ranks[9].Name);
        Assert.Equal("Rank_K", ranks[12].Name);
    }

    [Theory]
    [InlineData(0, "Suit_Spade", false)]
    [InlineData(1, "Suit_Club", false)]
    [InlineData(2, "Suit_Heart", true)]
    [InlineData(3, "Suit_Diamond", true)]
    public void Suits_carry_their_colour_and_colours_follow_suit_order(int suit, string name, bool red)
    {
        var config = Art.BuildCardConfig();
        var sprite = config.SuitSprites[suit];
        var colour = config.Colors[suit];

        Assert.Equal(name, sprite.Name);
        Assert.Equal(red, colour.R > 0.6f && colour.G < 0.3f);
        // For a black suit all three channels must be below 0.2; for a red one at least one must
        // not be. Together with the line above, a colour between the two fails for either kind.
        Assert.Equal(red, !(colour.R < 0.2f && colour.G < 0.2f && colour.B < 0.2f));
        var centre = Pixel(sprite.Texture, sprite.Texture.Width / 2, sprite.Texture.Height / 2);
        Assert.Equal(255, centre[3]);
        // Adding 0.5 before the cast rounds to the nearest byte: 0.5 becomes 127.5 + 0.5 = 128,
        // where a bare cast would give 127.
        Assert.Equal((byte)(colour.R * 255f + 0.5f), centre[0]);
        Assert.Equal(new Vector2(CardArt.LargeSuitSize, CardArt.LargeSuitSize), sprite.Size);
        // The mask is white where the suit picture has its colour, and it is read at the same
        // centre, found from the suit picture's size.
        Assert.Equal([255, 255, 255, 255], Pixel(Art.SuitMasks[suit].Texture, sprite.Texture.Width / 2, sprite.Texture.Height / 2));
    }

    [Fact]
    public void Card_config_arrays_are_fresh_copies()
    {
        var a = Art.BuildCardConfig();
        var b = Art.BuildCardConfig();

        Assert.Equal((4, 13, 4), (a.SuitSprites.Length, a.TypeSprites.Length, a.Colors.Length));
        Assert.NotSame(a.TypeSprites, b.TypeSprites);
        // Overwriting a slot in one config must not show in the other. It also leaves the shared
        // library intact for the remaining tests.
        a.TypeSprites[0] = a.TypeSprites[1];
        Assert.Equal("Rank_A", b.TypeSprites[0].Name);
    }

    [Fact]
    public void Corner_parts_fit_in_the_strip_a_fanned_card_leaves_visible()
    {
        // Positions are measured from the card's centre with y upwards, so the top edge is at half
        // the height and the visible strip reaches down from there. The rank and the small suit
        // must lie wholly inside it, or a card fanned over this one would cover part of them.
        var top = CardArt.Height / 2;
        var stripBottom = top - CardArt.VisibleTopStrip;

        // The small tolerance absorbs float rounding when the rank box ends right at the strip's
        // lower edge.
        Assert.True(CardArt.RankPosition.Y - CardArt.RankSize.Y / 2 >= stripBottom - 1e-4f);
        Assert.True(CardArt.RankPosition.Y + CardArt.RankSize.Y / 2 <= top);
        Assert.True(CardArt.SmallSuitPosition.Y - CardArt.SmallSuitSize / 2 >= stripBottom);
        Assert.True(CardArt.RankPosition.X - CardArt.RankSize.X / 2 >= -CardArt.Width / 2);
        Assert.True(CardArt.SmallSuitPosition.X + CardArt.SmallSuitSize / 2 <= CardArt.Width / 2);
        Assert.Equal(CardArt.RankSize, Art.Ranks[0].Size);
    }

    [Fact]
    public void Sliced_shapes_have_borders_and_ui_pictures_are_white()
    {
        foreach (var name in new[] { ArtLibrary.Button, ArtLibrary.Panel })
        {
            var sprite = Art.GetSprite(name);
            // Left and right borders together must be narrower than the texture, or no middle
            // would remain to stretch.
            Assert.True(sprite.Border.X > 0 && sprite.Border.X * 2 < sprite.Texture.Width, $"{name} is sliced");
            Assert.Equal(0, Pixel(sprite.Texture, 0, 0)[3]);
            Assert.Equal([255, 255, 255, 255], Pixel(sprite.Texture, sprite.Texture.Width / 2, sprite.Texture.Height / 2));
        }

        Assert.Equal(Vector4.Zero, Art.GetSprite(ArtLibrary.Circle).Border);
        // Comparing the whole array with four bytes also proves that the picture is a single
        // pixel.
        Assert.Equal([255, 255, 255, 255], Art.GetSprite(ArtLibrary.Pixel).Texture.Rgba);
        var icon = Art.GetSprite(ArtLibrary.StatsIcon).Texture;
        Assert.Equal(0, Pixel(icon, 2, 2)[3]);
        Assert.Equal([255, 255, 255], Pixel(icon, icon.Width / 2, 110)[..3]);
        Assert.Equal(Color.FromHex("#1E6B3A"), Art.TableColor);
    }

    [Fact]
    public void Unknown_picture_name_is_logged_and_gives_the_white_pixel()
    {
        using var log = new LogCapture();

        var sprite = Art.GetSprite("NoSuchPicture");

        // The fallback is the stored pixel sprite itself, so a caller still gets something to draw
        // after the warning.
        Assert.Same(Art.GetSprite(ArtLibrary.Pixel), sprite);
        Assert.Contains(log.Warnings, w => w.Contains("NoSuchPicture", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_font_is_logged_and_every_picture_is_still_made()
    {
        using var log = new LogCapture();

        var art = ArtLibrary.Create(Path.Combine(Path.GetTempPath(), "no-fonts-here"));

        Assert.NotEmpty(log.Errors);
        // Keys are sorted on both sides because a dictionary promises no order.
        Assert.Equal(Art.Sprites.Keys.Order(), art.Sprites.Keys.Order());
        // Every fourth byte, from index 3, is alpha. Without a font the rank pictures still exist
        // but are wholly transparent.
        Assert.All(art.Ranks, r => Assert.DoesNotContain(r.Texture.Rgba.Where((_, i) => i % 4 == 3), a => a != 0));
    }

    [Fact]
    public void Pictures_can_be_exported_as_png()
    {
        // Setting the variable keeps the pictures in a chosen folder for viewing. Otherwise a
        // folder named after the process is used and deleted at the end.
        var dir = Environment.GetEnvironmentVariable("KLONDIKE_ART_DUMP") ?? Path.Combine(Path.GetTempPath(), "klondike-art-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        foreach (var sprite in Art.Sprites.Values) PngFile.Write(Path.Combine(dir, sprite.Name + ".png"), sprite.Texture);
        PngFile.Write(Path.Combine(dir, "_table.png"), PreviewTable.Sample(Art));

        var png = File.ReadAllBytes(Path.Combine(dir, ArtLibrary.CardFront + ".png"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The width starts at byte 16 of a PNG: 8 bytes of signature, then 4 of chunk length and 4
        // of chunk type.
        Assert.Equal(CardArt.TextureWidth, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        if (Environment.GetEnvironmentVariable("KLONDIKE_ART_DUMP") is null) Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(ArtLibrary.CardFront, 4, 40)]
    [InlineData(ArtLibrary.CardBack, 4, 40)]
    [InlineData(ArtLibrary.Felt, 2, 2)]
    public void Opaque_pictures_know_where_they_are_opaque_all_but_their_edge_and_corners(string name, int edge, int corner)
    {
        var texture = Art.GetSprite(name).Texture;
        // Two overlapping bands describe the opaque area of a picture with rounded corners. The
        // wide one runs nearly from side to side but starts below the corners, and the tall one
        // runs nearly from top to bottom but starts in from them.
        var (wide, tall) = (texture.Opaque.Wide, texture.Opaque.Tall);

        foreach (var band in new[] { wide, tall })
        {
            // A texel in from any that is not wholly opaque, so filtering never mixes one in.
            for (var y = band.Y - 1; y < band.Y + band.Height + 1; y++)
            {
                for (var x = band.X - 1; x < band.X + band.Width + 1; x++) Assert.Equal(255, Pixel(texture, x, y)[3]);
            }
        }
        // Each gap must be at least 1, which leaves room for the one-texel rim read above, and at
        // most the given limit, so a needlessly small band fails too. For a card that means up to
        // 4 texels at the edge and 40 at a corner.
        Assert.InRange(wide.X, 1, edge);
        Assert.InRange(texture.Width - wide.X - wide.Width, 1, edge);
        Assert.InRange(wide.Y, 1, corner);
        Assert.InRange(tall.Y, 1, edge);
        Assert.InRange(texture.Height - tall.Y - tall.Height, 1, edge);
        Assert.InRange(tall.X, 1, corner);
    }

    [Theory]
    [InlineData(ArtLibrary.PileSlot)]
    [InlineData("Rank_A")]
    public void Pictures_see_through_in_the_middle_hide_nothing(string name) =>
        Assert.True(Art.GetSprite(name).Texture.Opaque.IsEmpty);

    /// <summary>
    /// Rows follow one another from the top, four bytes to a pixel. In a texture 10 wide, (3, 2) is
    /// pixel 23, bytes 92 to 95. The range makes a copy, so changing the result leaves the texture
    /// alone.
    /// </summary>
    private static byte[] Pixel(Texture t, int x, int y) => t.Rgba[((y * t.Width + x) * 4)..((y * t.Width + x) * 4 + 4)];

    private static (int X, int Y)[] Corners(Texture t, int inset) =>
        [(inset, inset), (t.Width - 1 - inset, inset), (inset, t.Height - 1 - inset), (t.Width - 1 - inset, t.Height - 1 - inset)];
}
