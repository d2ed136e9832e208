/*
 * Checks how CanvasScaler turns a screen size in pixels into a canvas scale and a canvas size in
 * units, and that rectangles under the canvas land on the matching pixels. Each test resets the
 * runtime first, then builds a canvas with a scaler and reads the results straight away, with no
 * frame run in between. The screen-size tests share ReferenceCanvas, while the constant-size test
 * sets up its own scaler. World corners come from Ui and are compared in screen pixels, measured
 * from the bottom left.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.UI;

public sealed class CanvasScalerTests
{
    private const float Tolerance = 0.01f;

    [Theory]
    // 2^((log2(1280/1080) + log2(720/1920)) / 2) = 2/3: the canvas is 1920 x 1080 units.
    [InlineData(1280, 720, 0.6667f, 1920f, 1080f)]
    // Portrait at the reference proportions: both ratios are 2/3.
    [InlineData(720, 1280, 0.6667f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    public void Scale_with_screen_size_blends_width_and_height_on_a_log_scale(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        Runtime.Reset();
        Screen.SetSize(width, height);
        var canvas = ReferenceCanvas();

        // Compared to three decimals, since 0.6667 is itself a rounded 2/3.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var size = canvas.GameObject.RectTransform!.Size;
        Assert.Equal(canvasWidth, size.X, Tolerance * 10);
        Assert.Equal(canvasHeight, size.Y, Tolerance * 10);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Rectangles_under_a_scaled_canvas_land_on_screen_pixels(int width, int height)
    {
        Runtime.Reset();
        Screen.SetSize(width, height);
        var canvas = ReferenceCanvas();
        var s = canvas.ScaleFactor;

        // A 200 x 100 block whose top right corner sits 20 units in from the top right of the screen.
        var block = Ui.Rect("Block", canvas.Transform, new Vector2(200f, 100f), anchor: Vector2.One, position: new Vector2(-20f, -20f));
        // AnchoredPosition runs from the anchor to the pivot, so moving the pivot to the top right
        // puts that corner, not the block's centre, 20 units in. At scale 2/3 those 20 units are
        // 13.3 pixels.
        block.Pivot = Vector2.One;
        // A panel inset 60 units left and right and 250 top and bottom.
        var panel = Ui.Rect("Panel", canvas.Transform, Vector2.Zero);
        Ui.Stretch(panel);
        panel.OffsetMin = new Vector2(60f, 250f);
        panel.OffsetMax = new Vector2(-60f, -250f);

        AssertClose(new Vector2(width - 20f * s, height - 20f * s), Ui.WorldMax(block));
        AssertClose(new Vector2(width - 220f * s, height - 120f * s), Ui.WorldMin(block));
        AssertClose(new Vector2(60f * s, 250f * s), Ui.WorldMin(panel));
        AssertClose(new Vector2(width - 60f * s, height - 250f * s), Ui.WorldMax(panel));
        Assert.Equal(width / s - 120f, panel.Rect.Width, 0.1f);
    }

    [Theory]
    // 16:9 either way already holds 900 units each way, so the minimum changes nothing there.
    [InlineData(1280, 720, 1920f, 1080f)]
    [InlineData(720, 1280, 1080f, 1920f)]
    // A flat window: the blend would give a canvas 395 units high; the minimum keeps 900.
    [InlineData(4000, 300, 12000f, 900f)]
    [InlineData(300, 4000, 900f, 12000f)]
    public void A_minimum_size_keeps_the_canvas_at_least_that_many_units_each_way(int width, int height, float canvasWidth, float canvasHeight)
    {
        Runtime.Reset();
        Screen.SetSize(width, height);
        var canvas = ReferenceCanvas();
        // Set after the canvas exists, so the size read next must already reflect it. At 4000 x
        // 300 the minimum lowers the scale from about 0.76 to 300 / 900 = 1/3, and 4000 pixels
        // then make 12000 units.
        canvas.GameObject.GetComponent<CanvasScaler>()!.MinimumSize = new Vector2(900f, 900f);

        var size = canvas.GameObject.RectTransform!.Size;
        Assert.Equal(canvasWidth, size.X, 1f);
        Assert.Equal(canvasHeight, size.Y, 1f);
    }

    [Fact]
    public void Constant_pixel_size_uses_the_scale_factor_and_follows_a_resize()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 2f;
        var corner = Ui.Rect("Corner", canvas.Transform, new Vector2(10f, 10f), anchor: Vector2.Zero, position: new Vector2(5f, 5f));

        // The screen is 1280 x 720 after the reset, so two pixels per unit halve it.
        Assert.Equal(new Vector2(640f, 360f), canvas.GameObject.RectTransform!.Size);
        AssertClose(new Vector2(0f, 0f), Ui.WorldMin(corner));

        Screen.SetSize(800, 600);
        Assert.Equal(new Vector2(400f, 300f), canvas.GameObject.RectTransform.Size);
        // The square hangs on the bottom left anchor and spans 0 to 10 units, so its top right
        // corner stays at 20 pixels after the resize.
        AssertClose(new Vector2(20f, 20f), Ui.WorldMax(corner));
    }

    private static Canvas ReferenceCanvas()
    {
        var canvas = Ui.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}
