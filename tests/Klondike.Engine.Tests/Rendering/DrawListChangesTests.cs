/*
 * Checks which screen areas the renderer reports as changed from one build to the next. A test
 * builds once to set the state to compare with, alters the scene and builds again with the same
 * renderer. The result is either ChangedAll or a list of rectangles, which may be empty.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.Tests.UI;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.Rendering;

public sealed class DrawListChangesTests
{
    private static readonly Texture Card = new("card", 100, 140);

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so this renderer starts
    /// without an earlier list; within a test it must be kept, as it holds what the next build is
    /// compared with.
    /// </summary>
    private readonly SceneRenderer _renderer = new();

    [Fact]
    public void The_first_list_a_new_screen_size_and_a_new_clear_colour_change_everything_and_an_unchanged_rebuild_nothing()
    {
        var runtime = Runtime.Reset();
        var camera = MakeCamera();
        SpriteAt("a", 0, Vector2.Zero);
        runtime.Scene.Wake();

        Assert.True(_renderer.Build().ChangedAll);
        var unchanged = _renderer.Build();
        Assert.False(unchanged.ChangedAll);
        Assert.Empty(unchanged.Changes);

        Screen.SetSize(800, 600);
        Assert.True(_renderer.Build().ChangedAll);
        camera.BackgroundColor = new Color(0.1f, 0.5f, 0.2f);
        Assert.True(_renderer.Build().ChangedAll);
        // The build just before took in the new colour, so a change is reported once and not
        // again.
        Assert.False(_renderer.Build().ChangedAll);
    }

    [Fact]
    public void Items_that_move_appear_disappear_or_change_report_their_old_and_new_bounds_and_still_ones_nothing()
    {
        var runtime = Runtime.Reset();
        MakeCamera();
        var moving = SpriteAt("moving", 0, new Vector2(-4f, 0f));
        var leaving = SpriteAt("leaving", 1, new Vector2(0f, 2f));
        var tinted = SpriteAt("tinted", 2, new Vector2(4f, 0f));
        SpriteAt("still", 3, new Vector2(0f, -2f));
        var canvas = Ui.Canvas();
        runtime.Scene.Wake();
        // The bounds are copied out before the scene changes, keyed by the component that drew
        // them; this needs one item per owner.
        var before = _renderer.Build().Items.ToDictionary(i => i.Owner!, i => i.Bounds);

        moving.Transform.Position += new Vector3(0.5f, 0f, 0f);
        leaving.GameObject.SetActive(false);
        tinted.Color = new Color(1f, 0f, 0f);
        var arriving = Ui.Image("arriving", canvas.Transform, new Vector2(50f, 50f));
        var list = _renderer.Build();
        var after = list.Items.ToDictionary(i => i.Owner!, i => i.Bounds);

        // The moved sprite gives two areas, the hidden one its old area and the new image its new
        // one. The tinted sprite stays in place, so its area is expected twice. The still sprite
        // is absent, which makes six.
        ScreenRect[] expected = [before[moving], after[moving], before[leaving], before[tinted], after[tinted], after[arriving]];
        // Both sides are sorted by position because the order of the reported areas is not part of
        // the rule.
        Assert.Equal(expected.OrderBy(r => (r.X, r.Y)), list.Changes.OrderBy(r => (r.X, r.Y)));
    }

    [Fact]
    public void Two_still_items_that_swap_places_in_the_order_repaint_where_they_overlap()
    {
        var runtime = Runtime.Reset();
        MakeCamera();
        var under = SpriteAt("under", 0, Vector2.Zero);
        var over = SpriteAt("over", 1, new Vector2(0.3f, 0.3f));
        for (var i = 0; i < 5; i++) SpriteAt("other" + i, 2 + i, new Vector2(-5f + i, -3f));
        runtime.Scene.Wake();
        var items = _renderer.Build().Items;
        var overlap = Overlap(items[0].Bounds, items[1].Bounds);

        (under.SortingOrder, over.SortingOrder) = (1, 0);
        // Neither sprite has moved, so comparing bounds finds no difference; the change lies in
        // which one covers the other. The five further sprites keep their order and must not be
        // reported.
        var changes = _renderer.Build().Changes;

        Assert.NotEmpty(changes);
        Assert.Contains(changes, c => c.Contains(overlap));
        // Either of the two areas will do, since repainting one of them already covers the
        // overlap.
        Assert.All(changes, c => Assert.True(c == items[0].Bounds || c == items[1].Bounds, $"{c} is not one of the two"));
    }

    [Fact]
    public void A_label_whose_text_changes_reports_its_runs_though_they_are_rewritten_in_place()
    {
        var runtime = Runtime.Reset();
        var canvas = Ui.Canvas();
        var label = Ui.Rect("Clock", canvas.Transform, new Vector2(300f, 60f)).GameObject.AddComponent<Label>();
        label.Text = "00:01";
        runtime.Scene.Wake();
        // Taken as a value before the text changes, because the runs are reused and could not give
        // the old area afterwards.
        var before = _renderer.Build().Items.Single().Bounds;

        label.Text = "00:02";
        var list = _renderer.Build();

        Assert.Equal([before, list.Items.Single().Bounds], list.Changes);
    }

    private static ScreenRect Overlap(ScreenRect a, ScreenRect b)
    {
        // The later start and the earlier end bound the shared part: 0 to 10 and 4 to 14 give a
        // start of 4 and a size of 6. The rectangles must overlap, or the computed size is zero or
        // negative.
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        return new ScreenRect(x0, y0, Math.Min(a.XMax, b.XMax) - x0, Math.Min(a.YMax, b.YMax) - y0);
    }

    private static Camera MakeCamera()
    {
        var obj = new GameObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        return camera;
    }

    private static SpriteRenderer SpriteAt(string name, int order, Vector2 at)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Card);
        renderer.SortingOrder = order;
        return renderer;
    }
}
