/*
 * Checks which object a screen point picks and when a collider counts as hit. Most of the tests
 * ask the raycaster of a Table directly; the rotation and scale test asks a collider with a world
 * point and needs no camera. The last test also goes through the event system, to show that a
 * disabled raycaster keeps pointer events from arriving.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Physics;
using Klondike.Engine.Tests.Input;

namespace Klondike.Engine.Tests.Physics;

public sealed class Physics2DRaycasterTests
{
    [Fact]
    public void A_tap_on_an_overlapping_fan_takes_the_card_drawn_on_top_and_skips_layer_two()
    {
        var table = new Table();
        // A tableau fan: each card 0.3 lower and drawn over the one before.
        var cards = new[] { table.Card("c0", 0f, 0f, 1), table.Card("c1", 0f, -0.3f, 11), table.Card("c2", 0f, -0.6f, 21) };
        // The cards span y from -0.7 to 0.7, -1 to 0.4 and -1.3 to 0.1, so y = -0.2 lies on all
        // three and the drawing order has to decide.
        var overlap = Table.Screen(0f, -0.2f);

        Assert.Same(cards[2].GameObject, table.Raycaster.Raycast(overlap, out _));

        cards[2].GameObject.Layer = Layers.IgnoreRaycast;
        Assert.Same(cards[1].GameObject, table.Raycaster.Raycast(overlap, out _));

        // The top card is already ignored by its layer; taking the default layer out of the
        // camera's mask removes the other two as well.
        table.Camera.CullingMask = ~Layers.Mask(Layers.Default);
        Assert.Null(table.Raycaster.Raycast(overlap, out _));
    }

    [Fact]
    public void Equal_sorting_orders_go_to_the_collider_nearest_the_camera_and_a_renderer_on_the_object_itself_counts_first()
    {
        var table = new Table();
        var far = table.Card("far", 0f, 0f, 5, z: 1f);
        var near = table.Card("near", 0f, 0f, 5, z: -1f);
        // The camera is at z = -10, so the card at z = -1 is nearer than the one at z = 1.
        Assert.Same(near.GameObject, table.Raycaster.Raycast(Table.Screen(0f, 0f), out _));

        // A renderer on the far card's own object is taken before those of its children.
        var own = far.GameObject.AddComponent<Klondike.Engine.Rendering.SpriteRenderer>();
        own.SortingOrder = 9;
        // The far card now counts with 9 against 5, so sorting order wins over distance, though
        // its child renderer still has 5.
        Assert.Same(far.GameObject, table.Raycaster.Raycast(Table.Screen(0f, 0f), out _));
    }

    [Theory]
    // A 2 x 1 box turned 90 degrees is 1 wide and 2 high; scaled by 2 it is 4 wide and 2 high.
    [InlineData(90f, 1f, 0f, 0.9f, true)]
    [InlineData(90f, 1f, 0.9f, 0f, false)]
    [InlineData(0f, 2f, 1.9f, 0f, true)]
    [InlineData(0f, 2f, 0f, 1.1f, false)]
    public void Hit_testing_follows_the_object_rotation_and_scale(float angle, float scale, float x, float y, bool hit)
    {
        Runtime.Reset();
        var obj = new GameObject("box");
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 1f);

        // In the first row the point is 0.9 up: inside the turned box, which reaches 1, but
        // outside an unturned one, which reaches 0.5.
        Assert.Equal(hit, obj.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_disabled_raycaster_or_collider_finds_nothing()
    {
        var table = new Table();
        var card = table.Card("card", 0f, 0f, 1);
        card.GameObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Null(table.Raycaster.Raycast(Table.Screen(0f, 0f), out _));

        card.GameObject.GetComponent<BoxCollider2D>()!.Enabled = true;
        table.Raycaster.Enabled = false;
        table.Tap(Table.Screen(0f, 0f));
        Assert.Empty(table.Events);
    }
}
