/*
 * Checks what the renderer puts in its draw list: the order of items, what is left out, the alpha
 * and position of text, and that a repeated build allocates no memory. Tests set up a scene, build
 * a list and read its items. Sprites and images in the order test carry a distinct red value, by
 * which the result is recognised.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.Tests.UI;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.Rendering;

public sealed class SceneRendererTests
{
    private static readonly Texture Pixel = new("pixel", 1, 1);

    [Fact]
    public void Sprites_draw_by_sorting_order_then_farthest_first_and_canvases_over_them_by_sorting_order()
    {
        var runtime = Runtime.Reset();
        MakeCamera();
        SpriteAt("high", 20, 0f);
        SpriteAt("low-near", 5, -1f);
        SpriteAt("low-far", 5, 1f);
        // The canvases are made in the order 950, 999, 0, so creation order cannot give the
        // expected result. Home has order 0 and is still drawn after the sprite with order 20.
        Ui.Image("popup", Ui.Canvas("Popup", sortingOrder: 950).Transform, new Vector2(10f, 10f)).Color = Tint(0.3f);
        Ui.Image("toast", Ui.Canvas("Toast", sortingOrder: 999).Transform, new Vector2(10f, 10f)).Color = Tint(0.4f);
        Ui.Image("home", Ui.Canvas("Home", sortingOrder: 0).Transform, new Vector2(10f, 10f)).Color = Tint(0.2f);
        runtime.Scene.Wake();

        var items = new SceneRenderer().Build().Items;

        // The numbers are red values: 1 for the far sprite, 2 for the near one, 3 for the high
        // one, then the three canvases from 0 to 999.
        Assert.Equal([1f, 2f, 3f, 0.2f, 0.3f, 0.4f], items.Select(i => i.Color.R));
    }

    [Fact]
    public void Hidden_things_are_left_out()
    {
        var runtime = Runtime.Reset();
        var camera = MakeCamera();
        SpriteAt("shown", 0, 0f);
        SpriteAt("inactive", 0, 0f).GameObject.SetActive(false);
        SpriteAt("disabled", 0, 0f).Enabled = false;
        SpriteAt("transparent", 0, 0f).Color = new Color(1f, 1f, 1f, 0f);
        var culled = SpriteAt("culled", 0, 0f);
        // The layer and the camera's mask work together here: the sprite is on a layer that the
        // mask leaves out.
        culled.GameObject.Layer = Layers.Interactable;
        camera.CullingMask = ~Layers.Mask(Layers.Interactable);
        var off = Ui.Canvas("Off");
        Ui.Image("under-disabled-canvas", off.Transform, new Vector2(10f, 10f));
        off.Enabled = false;
        var faded = Ui.Canvas("Faded");
        var group = Ui.Rect("Group", faded.Transform, new Vector2(10f, 10f)).GameObject.AddComponent<CanvasGroup>();
        Ui.Image("under-faded-group", group.Transform, new Vector2(10f, 10f));
        group.Alpha = 0f;
        runtime.Scene.Wake();

        var items = new SceneRenderer().Build().Items;

        // Apart from the first sprite, each drawable is hidden for one reason of its own, so a
        // second item means that one of those checks has failed.
        Assert.Single(items);
    }

    [Fact]
    public void Nested_canvas_groups_multiply_alpha_and_an_outline_draws_four_copies_behind_its_label()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        var outer = Ui.Rect("Outer", canvas.Transform, new Vector2(400f, 400f)).GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = Ui.Rect("Inner", outer.Transform, new Vector2(400f, 400f)).GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var label = Ui.Rect("Text", inner.Transform, new Vector2(400f, 100f)).GameObject.AddComponent<Label>();
        label.Text = "VICTORY!";
        label.Color = new Color(1f, 0.85f, 0.4f, 1f);
        var outline = label.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.3f, 0.2f, 0f, 1f);
        outline.EffectDistance = new Vector2(4f, -4f);

        var items = new SceneRenderer().Build().Items;

        Assert.Equal(5, items.Count);
        Assert.All(items, i => Assert.Equal(DrawItemKind.Text, i.Kind));
        // Both groups apply, 0.5 * 0.5 = 0.25, to the outline's colour as well as the label's. The
        // copies come first in the list so that the label is painted over them.
        Assert.All(items.Take(4), i => Assert.Equal(new Color(0.3f, 0.2f, 0f, 0.25f), i.Text!.Color));
        Assert.Equal(new Color(1f, 0.85f, 0.4f, 0.25f), items[4].Text!.Color);
        var offsets = items.Take(4).Select(i => i.Text!.Position - items[4].Text!.Position).ToHashSet();
        // The distance (4, -4) is used with both signs on both axes. A set is compared because the
        // order of the four copies does not matter.
        Assert.Equal(new HashSet<Vector2> { new(4f, -4f), new(4f, 4f), new(-4f, -4f), new(-4f, 4f) }, offsets);
    }

    [Fact]
    public void Text_runs_carry_screen_pixels_and_the_scale_relative_to_the_canvas()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>().ScaleFactor = 2f;
        var rt = Ui.Rect("Text", canvas.Transform, new Vector2(100f, 50f), anchor: Vector2.Zero, position: new Vector2(50f, 25f));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = "Hi";
        label.FontSize = 20f;
        rt.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        var run = Assert.Single(new SceneRenderer().Build().Items).Text!;

        // The canvas factor goes into the font size, 20 * 2 = 40, while the label's own scale of
        // 1.5 stays separate; multiplying both in would give 60.
        Assert.Equal(40f, run.FontSize);
        Assert.Equal(new Vector2(1.5f, 1.5f), run.Scale);
        // The rectangle's top left (0, 50) in canvas units is (0, 100) on screen before the label's own scale;
        // the label scales about its centre (100, 50), so the corner moves to (-50, 125).
        Assert.Equal(new Vector2(-50f, 125f), run.Position);
    }

    [Fact]
    public void Rebuilding_an_unchanged_scene_allocates_nothing()
    {
        var runtime = Runtime.Reset();
        MakeCamera();
        for (var i = 0; i < 52; i++) SpriteAt("card" + i, i, 0f);
        var canvas = Ui.Canvas();
        var panel = Ui.Image("Panel", canvas.Transform, new Vector2(300f, 300f));
        var label = Ui.Rect("Label", panel.Transform, new Vector2(300f, 100f)).GameObject.AddComponent<Label>();
        label.Text = "<size=120%><color=#FFD700><b>12</b></color></size> moves";
        label.GameObject.AddComponent<Outline>();
        runtime.Scene.Wake();
        var renderer = new SceneRenderer();
        // Two builds run before measuring, so that buffers and cached text made on first use are
        // not counted.
        renderer.Build();
        renderer.Build();

        // The counter is for this thread, so tests running on other threads do not disturb it. The
        // assertions wait until the second reading, as they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var items = renderer.Build().Items;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 52 cards, one panel, and a label whose markup splits it into two runs, each drawn once
        // and four times more for the outline: 63.
        Assert.Equal(52 + 1 + 2 * 5, items.Count);
    }

    private static Color Tint(float r) => new(r, 0f, 0f, 1f);

    private static Camera MakeCamera()
    {
        var obj = new GameObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        // The camera is not marked as main; as the one camera in the scene it is chosen anyway.
        return obj.AddComponent<Camera>();
    }

    private static SpriteRenderer SpriteAt(string name, int order, float z)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Pixel);
        renderer.SortingOrder = order;
        // Marks the sprite by its place in the order test: 3 for order 20, otherwise 2 in front of
        // z = 0 and 1 elsewhere. Values above 1 are fine because the colour is compared and not
        // shown.
        renderer.Color = Tint(order == 20 ? 3f : z < 0f ? 2f : 1f);
        return renderer;
    }
}
