using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.UI;

public sealed class ImageTests
{
    [Fact]
    public void A_sliced_image_keeps_its_corners_at_border_size_and_stretches_the_middle()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        // A 30 x 30 texture with a 10 pixel border on every side, at 100 pixels per unit: borders are 10 canvas units.
        var sprite = new Sprite(new Texture("panel", 30, 30), border: new Vector4(10f, 10f, 10f, 10f));
        var image = Ui.Image("Panel", canvas.Transform, new Vector2(200f, 100f));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;

        var items = new SceneRenderer().Build().Items;

        Assert.Equal(9, items.Count);
        var centre = new Vector2(640f, 360f);
        // Bottom left corner piece: the texture's bottom left 10 x 10 pixels (rows 20 to 30 from the top).
        Assert.Equal(new RectI(0, 20, 10, 10), items[0].Source);
        Assert.Equal(centre + new Vector2(-100f, -50f), items[0].BottomLeft);
        Assert.Equal(centre + new Vector2(-90f, -40f), items[0].TopRight);
        // The middle piece stretches to 180 x 80.
        Assert.Equal(new RectI(10, 10, 10, 10), items[4].Source);
        Assert.Equal(centre + new Vector2(90f, 40f), items[4].TopRight);
        // Top right corner piece: the texture's top right pixels.
        Assert.Equal(new RectI(20, 0, 10, 10), items[8].Source);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        var image = Ui.Image("Icon", canvas.Transform, new Vector2(100f, 100f));
        image.Sprite = new Sprite(new Texture("wide", 40, 20));
        image.PreserveAspect = true;

        var item = Assert.Single(new SceneRenderer().Build().Items);

        Assert.Equal(new Vector2(590f, 335f), item.BottomLeft);
        Assert.Equal(new Vector2(690f, 385f), item.TopRight);
    }
}
