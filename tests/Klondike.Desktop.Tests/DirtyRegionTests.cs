/*
 * Checks how a region gathers rectangles on a window: near ones merge, the list stays within a
 * limit, and either a large area or AddAll counts as covering most of the window.
 */
using Klondike.Engine.Rendering;

namespace Klondike.Desktop.Tests;

public sealed class DirtyRegionTests
{
    [Fact]
    public void Overlapping_and_nearly_touching_rectangles_merge_and_far_ones_stay_apart()
    {
        var region = new DirtyRegion();

        region.Add(new ScreenRect(100, 100, 50, 70));
        region.Add(new ScreenRect(900, 500, 20, 20));
        region.Add(new ScreenRect(130, 90, 50, 70));
        // Near the merged one, and it then reaches the one added first.
        region.Add(new ScreenRect(185, 100, 10, 10));

        // The first and third span x 100 to 180 and y 90 to 170; the last starts 5 pixels further
        // right and stretches that to x 195, hence 95 x 80. The comparison is ordered, so the
        // merged rectangle must come after the untouched one.
        Assert.Equal([new ScreenRect(900, 500, 20, 20), new ScreenRect(100, 90, 95, 80)], region.Rectangles);
        Assert.False(region.CoversMost(1280, 720));
    }

    [Fact]
    public void Too_many_rectangles_merge_into_at_most_the_limit_still_covering_every_one()
    {
        var region = new DirtyRegion();
        var added = Enumerable.Range(0, 30).Select(i => new ScreenRect(i % 6 * 200, i / 6 * 140, 30, 30)).ToList();

        foreach (var rect in added) region.Add(rect);

        Assert.InRange(region.Rectangles.Count, 1, DirtyRegion.MaxRectangles);
        Assert.All(added, rect => Assert.Contains(region.Rectangles, r => r.Contains(rect)));
    }

    [Fact]
    public void More_than_half_the_window_or_everything_covers_most_and_clearing_empties_it()
    {
        var region = new DirtyRegion();
        // This is 504,000 of 921,600 pixels, about 55 percent.
        region.Add(new ScreenRect(0, 0, 700, 720));
        Assert.True(region.CoversMost(1280, 720));

        region.Clear();
        Assert.True(region.IsEmpty);
        region.AddAll();
        region.Add(new ScreenRect(0, 0, 10, 10));
        Assert.True(region.All);
        Assert.Empty(region.Rectangles);
        Assert.True(region.CoversMost(1280, 720));
    }
}
