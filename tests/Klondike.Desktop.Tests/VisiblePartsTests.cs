/*
 * Tests how VisibleParts splits drawn items into the rectangles where they still show once later
 * opaque items cover them. Items are listed back to front, and Find must run before Of or Clear is
 * read. Both tests turn rectangles into sets of pixels, so they judge coverage and not the
 * particular way the area was cut up. Rectangles may cover a few hidden pixels to keep their
 * number low, but must miss no visible one and must not overlap.
 */
using Klondike.Engine.Rendering;

namespace Klondike.Desktop.Tests;

public sealed class VisiblePartsTests
{
    /// <summary>
    /// The region being painted. Its far edges are exclusive, so pixels run from 0 to 99 both ways.
    /// </summary>
    private static readonly ScreenRect Area = new(0, 0, 100, 100);

    // A card whose opaque bands leave out two pixels at every edge and five at each corner.
    private static DrawItem Card(int x, int y, int width = 40, int height = 60) => new()
    {
        Bounds = new ScreenRect(x, y, width, height),
        OpaqueWide = new ScreenRect(x + 2, y + 5, width - 4, height - 10),
        OpaqueTall = new ScreenRect(x + 5, y + 2, width - 10, height - 4),
    };

    /// <summary>
    /// Sets no opaque band, so it can be hidden but hides nothing itself.
    /// </summary>
    private static DrawItem Clear(int x, int y, int width, int height) => new() { Bounds = new ScreenRect(x, y, width, height) };

    /// <summary>
    /// One band equal to the bounds is enough to hide all that lies beneath it.
    /// </summary>
    private static DrawItem Solid(int x, int y, int width, int height) => new()
    {
        Bounds = new ScreenRect(x, y, width, height),
        OpaqueWide = new ScreenRect(x, y, width, height),
    };

    // Name: the items back to front, which one to look at (-1 for the clear colour), the pixels it must show on, and
    // how many it may paint in all where a few rectangles cannot hold them exactly (none: exactly those).
    private static readonly Dictionary<string, (DrawItem[] Items, int Item, ScreenRect[] Shows, int? Most)> Cases = new()
    {
        ["alone"] = ([Card(10, 10)], 0, [new(10, 10, 40, 60)], null),
        ["cut to the area"] = ([Card(-10, 70)], 0, [new(0, 70, 30, 30)], null),
        ["outside the area"] = ([Card(200, 10)], 0, [], null),
        ["wholly under an opaque one"] = ([Clear(20, 20, 10, 10), Solid(10, 10, 50, 50)], 0, [], null),
        ["over an opaque one drawn before"] = ([Solid(0, 0, 100, 100), Clear(20, 20, 10, 10)], 1, [new(20, 20, 10, 10)], null),
        ["beside an opaque one"] = ([Clear(0, 0, 50, 10), Solid(20, 0, 80, 100)], 0, [new(0, 0, 20, 10)], null),
        ["beside and above an opaque one"] = ([Clear(0, 0, 100, 100), Solid(20, 0, 80, 40)], 0, [new(0, 0, 20, 40), new(0, 40, 100, 60)], null),
        ["under a card of its size: its edges and corners"] =
            ([Card(10, 10), Card(10, 10)], 0, Ring(new ScreenRect(10, 10, 40, 60), 2, 5), 40 * 60 / 2),
        ["fanned under a card: the strip above it and its edges"] =
            ([Card(10, 30), Card(10, 10)], 0,
            [new(10, 68, 40, 22), new(10, 65, 5, 3), new(45, 65, 5, 3), new(10, 30, 2, 35), new(48, 30, 2, 35)], 40 * 60 / 2),
        ["the clear colour where no card is opaque"] = ([Solid(0, 0, 60, 100), Clear(50, 50, 50, 50)], -1, [new(60, 0, 40, 100)], null),
        ["the clear colour under a thin item"] = ([Clear(0, 0, 100, 100)], -1, [Area], null),
    };

    /// <summary>
    /// Passes only the names; the test looks up the items and expectations itself, and a new entry
    /// in Cases is picked up without further change.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_item_shows_exactly_where_the_opaque_items_drawn_after_it_leave_it_in_rectangles_that_never_overlap(string name)
    {
        var (items, index, shows, most) = Cases[name];
        var parts = new VisibleParts();

        parts.Find(Area, items);
        // An index of -1 asks for the parts where the background colour shows, which VisibleParts
        // keeps apart from the items.
        var found = (index < 0 ? parts.Clear : parts.Of(index)).ToArray();

        // Without a limit the pixels must match exactly. With one, some hidden pixels may be
        // painted too, up to that total.
        if (most is null) Assert.Equal(Pixels(shows), Pixels(found));
        else Assert.InRange(Pixels(found).Count, 1, most.Value);
        // The first set must lie within the second: each pixel that shows has to be painted. This
        // is what guards the cases with a limit.
        Assert.Superset(Pixels(shows), Pixels(found));
        Assert.InRange(found.Length, 0, VisibleParts.MaxPerItem);
        // The areas add up to the number of distinct pixels only if nothing overlaps: two 10 by 10
        // squares sharing 5 columns sum to 200 but cover 150.
        Assert.Equal(found.Sum(r => r.Area), Pixels(found).Count);
    }

    [Fact]
    public void In_a_fanned_column_each_card_paints_where_nothing_later_hides_it_little_more_and_nothing_twice()
    {
        // Nine cards, each 25 pixels lower than the one before, from y = 300 down to 100. The left
        // edge alternates between 30 and 31, so the side edges do not line up.
        var items = Enumerable.Range(0, 9).Select(i => Card(30 + i % 2, 300 - i * 25, 100, 140)).ToArray();
        // Holds the whole column, which spans x 30 to 131 and y 100 to 440, so the area's border
        // cuts no card.
        var area = new ScreenRect(20, 80, 120, 400);
        var parts = new VisibleParts();

        parts.Find(area, items);

        var painted = 0;
        var shown = 0;
        for (var i = 0; i < items.Length; i++)
        {
            var found = parts.Of(i).ToArray();
            // Worked out pixel by pixel, independently of VisibleParts: the card's bounds less
            // both opaque bands of each later card.
            var needed = Pixels([items[i].Bounds.Intersection(area)]);
            for (var later = i + 1; later < items.Length; later++) needed.ExceptWith(Pixels([items[later].OpaqueWide, items[later].OpaqueTall]));
            painted += Pixels(found).Count;
            shown += needed.Count;
            Assert.Superset(needed, Pixels(found));
            Assert.Equal(found.Sum(r => r.Area), Pixels(found).Count);
            Assert.All(found, r => Assert.True(items[i].Bounds.Intersection(area).Contains(r), $"{r} reaches out of card {i}"));
            // A card with nothing left to show may give no rectangle; one that shows anywhere
            // needs at least one.
            Assert.InRange(found.Length, needed.Count == 0 ? 0 : 1, VisibleParts.MaxPerItem);
        }
        var reached = items.Sum(item => item.Bounds.Intersection(area).Area);
        // The allowance is for the column as a whole: nine cards times two gives 18 times
        // CheapWaste in extra pixels.
        Assert.True(painted - shown <= items.Length * 2 * VisibleParts.CheapWaste, $"the column paints {painted} pixels where {shown} show");
        // Nine cards of 100 by 140 reach 126000 pixels, so fewer than 63000 may be painted. This
        // catches a result that is correct but saves too little.
        Assert.True(painted * 2 < reached, $"the column paints {painted} of the {reached} pixels its cards reach");
    }

    // The pixels of a rectangle outside a wide and a tall band inset by these amounts.
    private static ScreenRect[] Ring(ScreenRect r, int edge, int corner)
    {
        // For a 40 by 60 card with edge 2 and corner 5, the bands hold 1800 and 1680 pixels and
        // share 1500. They hide 1980 of 2400, which leaves a ring of 420.
        var pixels = Pixels([r]);
        pixels.ExceptWith(Pixels([
            new ScreenRect(r.X + edge, r.Y + corner, r.Width - 2 * edge, r.Height - 2 * corner),
            new ScreenRect(r.X + corner, r.Y + edge, r.Width - 2 * corner, r.Height - 2 * edge),
        ]));
        // One rectangle per pixel is enough, since the expectation is only read back as a set of
        // pixels.
        return [.. pixels.Select(p => new ScreenRect(p.X, p.Y, 1, 1))];
    }

    /// <summary>
    /// XMax and YMax are exclusive. Pixels covered twice enter the set once, which the overlap
    /// checks rely on, and an empty rectangle adds none.
    /// </summary>
    private static HashSet<(int X, int Y)> Pixels(ScreenRect[] rects)
    {
        var set = new HashSet<(int, int)>();
        foreach (var r in rects)
        {
            for (var x = r.X; x < r.XMax; x++)
            {
                for (var y = r.Y; y < r.YMax; y++) set.Add((x, y));
            }
        }
        return set;
    }
}
