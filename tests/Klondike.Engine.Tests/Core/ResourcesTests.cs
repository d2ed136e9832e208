/*
 * Registers one sprite and checks that `Resources.Load` needs both the path and the type to match,
 * giving null rather than an exception for anything else.
 */
using Klondike.Engine.Rendering;

namespace Klondike.Engine.Tests.Core;

public sealed class ResourcesTests
{
    [Fact]
    public void An_asset_is_found_by_its_path_and_type_only()
    {
        var sprite = new Sprite(new Texture("icon", 4, 4));
        Resources.Register("Sprites/stats_icon_realistic", sprite);

        Assert.Same(sprite, Resources.Load<Sprite>("Sprites/stats_icon_realistic"));
        Assert.Null(Resources.Load<Texture>("Sprites/stats_icon_realistic"));
        Assert.Null(Resources.Load<Sprite>("Sprites/missing"));
        Assert.Null(Resources.Load<Sprite>(""));
    }
}
