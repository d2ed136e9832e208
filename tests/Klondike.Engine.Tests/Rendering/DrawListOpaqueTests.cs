/*
 * Checks the areas a drawn quad reports as fully covering what is behind it. Build draws one
 * sprite in a fresh scene and returns its item; AssertCentresOnTexels then works out where the
 * opaque texels fall on screen and compares the item's bands with that. Two bands are checked, a
 * wide and a tall one, because a card with clear corners is not opaque over one full rectangle.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.Tests.Rendering;

public sealed class DrawListOpaqueTests
{
    // Opaque but for a texel at every edge and ten at each corner.
    private const float Reach = 1.25f;

    /// <summary>
    /// The wide part covers x 1 to 99 and y 10 to 130, the tall part x 10 to 90 and y 1 to 139.
    /// Together they leave out the corner squares.
    /// </summary>
    private static readonly OpaqueInterior CardInterior = new(new RectI(1, 10, 98, 120), new RectI(10, 1, 80, 138));

    [Theory]
    [InlineData(0, 0, 100, 140)]
    [InlineData(50, 0, 50, 140)]
    [InlineData(0, 5, 100, 20)]
    public void A_straight_quad_of_full_alpha_hides_the_pixels_whose_centres_fall_on_its_opaque_texels(int x, int y, int width, int height)
    {
        // The second and third rows draw part of the texture, so the opaque parts must be cut to
        // it: for the strip from y 5 to 25, the wide part keeps y 10 to 25.
        var region = new RectI(x, y, width, height);
        var item = Build(CardSprite(region), Color.White, turned: false);

        AssertCentresOnTexels(item, region, CardInterior.Wide, item.OpaqueWide);
        AssertCentresOnTexels(item, region, CardInterior.Tall, item.OpaqueTall);
    }

    [Theory]
    [InlineData("faded")]
    [InlineData("turned")]
    [InlineData("unmeasured")]
    public void A_faded_or_turned_quad_or_one_whose_texture_is_not_known_to_be_opaque_hides_nothing(string how)
    {
        var sprite = how == "unmeasured" ? new Sprite(new Texture("plain", 100, 140)) : CardSprite(null);
        // An alpha of 0.99 is enough to let the background show through, so nothing may be hidden.
        var color = how == "faded" ? new Color(1f, 1f, 1f, 0.99f) : Color.White;

        var item = Build(sprite, color, turned: how == "turned");

        Assert.True(item.OpaqueWide.IsEmpty && item.OpaqueTall.IsEmpty, $"{item.OpaqueWide} {item.OpaqueTall}");
    }

    private static Sprite CardSprite(RectI? region) =>
        new(new Texture("card", 100, 140) { Opaque = CardInterior }, region: region);

    private static DrawItem Build(Sprite sprite, Color color, bool turned)
    {
        var runtime = Runtime.Reset();
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().IsMain = true;
        var obj = new GameObject("card");
        // At 72 pixels a unit this shifts the quad by 26.64 and -15.12 pixels, so the rounding to
        // whole pixels is put to the test.
        obj.Transform.LocalPosition = new Vector3(0.37f, -0.21f, 0f);
        if (turned) obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        runtime.Scene.Wake();
        return new SceneRenderer().Build().Items.Single();
    }

    // Every pixel of the band has its centre on the opaque texels of the region; one pixel further out would not, or
    // only by less than a quarter of a pixel kept for rounding.
    private static void AssertCentresOnTexels(DrawItem item, RectI region, RectI texels, ScreenRect band)
    {
        // Cuts the opaque texels to the drawn region, still in texture coordinates.
        var x0 = Math.Max(texels.X, region.X);
        var x1 = Math.Min(texels.X + texels.Width, region.X + region.Width);
        var y0 = Math.Max(texels.Y, region.Y);
        var y1 = Math.Min(texels.Y + texels.Height, region.Y + region.Height);
        var perTexelX = (item.TopRight.X - item.TopLeft.X) / region.Width;
        var perTexelY = (item.TopLeft.Y - item.BottomLeft.Y) / region.Height;
        var left = item.TopLeft.X + (x0 - region.X) * perTexelX;
        var right = item.TopLeft.X + (x1 - region.X) * perTexelX;
        // Texture rows count downwards and screen y upwards, hence the subtraction from the top
        // edge.
        var top = item.TopLeft.Y - (y0 - region.Y) * perTexelY;
        var bottom = item.TopLeft.Y - (y1 - region.Y) * perTexelY;

        Assert.False(band.IsEmpty);
        // A pixel's centre is half a pixel past its start, and XMax and YMax lie one past the last
        // pixel, so its centre is at minus 0.5. Reach is the one pixel that must not fit plus the
        // quarter for rounding.
        Assert.InRange(band.X + 0.5f, left, left + Reach);
        Assert.InRange(band.XMax - 0.5f, right - Reach, right);
        Assert.InRange(band.Y + 0.5f, bottom, bottom + Reach);
        Assert.InRange(band.YMax - 0.5f, top - Reach, top);
    }
}
