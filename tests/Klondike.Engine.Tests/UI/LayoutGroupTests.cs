/*
 * Checks how vertical and horizontal layout groups size and place their children. Three tests
 * force a rebuild of one group and read the result at once; the last lets whole frames do the
 * layout, for nested groups, and looks at the redraw state. Positions are compared in the parent's
 * space: LocalPosition is where the child's pivot lies, and adding an edge of its Rect gives that
 * edge. Parents have their pivot in the centre, so a parent 400 wide runs from -200 to 200.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_that_controls_and_expands_shares_its_height_after_padding_and_spacing()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        var list = Ui.Rect("List", canvas.Transform, new Vector2(400f, 300f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10f, 10f, 20f, 20f);
        group.Spacing = 20f;
        var rows = new[] { Ui.Rect("A", list, new Vector2(50f, 50f)), Ui.Rect("B", list, new Vector2(50f, 50f)), Ui.Rect("C", list, new Vector2(50f, 50f)) };
        // An inactive child must take neither a share nor a spacing. If it counted, each row would
        // be (260 - 60) / 4 = 50 high instead of 73.3.
        Ui.Rect("Hidden", list, new Vector2(50f, 50f)).GameObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        // (300 - 40 padding - 2 x 20 spacing) / 3 rows.
        var height = 220f / 3f;
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Equal(380f, rows[i].Rect.Width, 0.01f);
            Assert.Equal(height, rows[i].Rect.Height, 0.01f);
            // The first row's top is at 130 and each later one is 93.3 lower, so the third row
            // ends at -130, just above the bottom padding.
            var top = 150f - 20f - i * (height + 20f);
            Assert.Equal(top, rows[i].LocalPosition.Y + rows[i].Rect.YMax, 0.01f);
            Assert.Equal(-190f, rows[i].LocalPosition.X + rows[i].Rect.X, 0.01f);
        }
    }

    [Fact]
    public void A_row_of_two_labels_gives_each_its_preferred_width_plus_an_equal_share_of_what_is_left()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        var row = Ui.Rect("Wins_Row", canvas.Transform, new Vector2(720f, 90f));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(40f, 40f, 0f, 0f);
        group.ChildControlHeight = false;
        var label = Text(row, "Lbl", "Wins", 38f);
        var value = Text(row, "Val", "0", 42f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        var labelPreferred = 4 * ApproximateTextMeasurer.CharWidthEm * 38f;
        var valuePreferred = ApproximateTextMeasurer.CharWidthEm * 42f;
        // With 0.55 em per character the texts prefer 83.6 and 23.1, and half of the remaining
        // 533.3 goes to each. The widths become about 350.25 and 289.75, which together fill the
        // 640 between the paddings.
        var share = (720f - 80f - labelPreferred - valuePreferred) / 2f;
        Assert.Equal(labelPreferred + share, label.Rect.Width, 0.01f);
        Assert.Equal(valuePreferred + share, value.Rect.Width, 0.01f);
        Assert.Equal(-360f + 40f, label.LocalPosition.X + label.Rect.X, 0.01f);
        Assert.Equal(360f - 40f, value.LocalPosition.X + value.Rect.XMax, 0.01f);
        // Heights are not controlled: the labels keep theirs and sit at the top (upper left alignment).
        Assert.Equal(100f, label.Rect.Height, 0.01f);
        // The row is 90 high, so its top is at 45; the label, 100 high, reaches 10 below the row's
        // bottom.
        Assert.Equal(45f, label.LocalPosition.Y + label.Rect.YMax, 0.01f);
    }

    [Fact]
    public void Children_that_are_not_controlled_keep_their_size_and_follow_the_child_alignment()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        var bar = Ui.Rect("Bar", canvas.Transform, new Vector2(500f, 100f));
        var group = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 10f;
        var a = Ui.Rect("A", bar, new Vector2(100f, 40f));
        var b = Ui.Rect("B", bar, new Vector2(100f, 60f));

        LayoutRebuilder.ForceRebuildLayoutImmediate(bar);

        // 210 wide in total, centred in 500: starts at -105.
        Assert.Equal(-105f, a.LocalPosition.X + a.Rect.X, 0.01f);
        // The first child ends at -5 and the spacing of 10 puts the second at 5.
        Assert.Equal(5f, b.LocalPosition.X + b.Rect.X, 0.01f);
        Assert.Equal(new Vector2(100f, 60f), b.Rect.Size);
        // Both pivots are central, so children of different heights share the same Y when centred.
        Assert.Equal(0f, a.LocalPosition.Y, 0.01f);
        Assert.Equal(0f, b.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void Groups_lay_out_at_late_update_and_a_settled_layout_asks_for_no_more_drawing()
    {
        var runtime = Runtime.Reset();
        var canvas = Ui.Canvas();
        var outer = Ui.Rect("Outer", canvas.Transform, new Vector2(400f, 400f));
        outer.GameObject.AddComponent<VerticalLayoutGroup>();
        var inner = Ui.Rect("Inner", outer, new Vector2(10f, 10f));
        inner.GameObject.AddComponent<HorizontalLayoutGroup>();
        var cell = Ui.Rect("Cell", inner, new Vector2(10f, 10f));
        runtime.Scene.Wake();

        runtime.Frame(1f / 60f);
        // One frame must settle both levels: the outer group sizes the inner one, which then sizes
        // the cell. The starting sizes of 10 show that the values come from the layout.
        Assert.Equal(new Vector2(400f, 400f), inner.Rect.Size);
        Assert.Equal(new Vector2(400f, 400f), cell.Rect.Size);

        runtime.Frame(1f / 60f);
        // Stands in for a draw by marking the current visuals as drawn. The next frame runs the
        // layout again with nothing changed, so a group that counted rewriting the same values as
        // a change would make NeedsDraw true.
        runtime.DrawnVersion = runtime.VisualVersion;
        runtime.Frame(1f / 60f);
        Assert.False(runtime.NeedsDraw);

        outer.SizeDelta = new Vector2(200f, 100f);
        runtime.Frame(1f / 60f);
        Assert.Equal(new Vector2(200f, 100f), cell.Rect.Size);
    }

    /// <summary>
    /// The 400 x 100 size differs from what the text prefers, so a test can tell a controlled width
    /// from a height left alone.
    /// </summary>
    private static RectTransform Text(RectTransform parent, string name, string text, float size)
    {
        var rt = Ui.Rect(name, parent, new Vector2(400f, 100f));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return rt;
    }
}
