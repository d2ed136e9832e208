/*
 * Checks the mapping between screen pixels and world points, and the choice of the main camera.
 * Both tests reset the runtime first, because screen size and cameras are reached through static
 * members.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1280, 720, 0f, 0f, -8.8889f, -5f)]
    [InlineData(1280, 720, 1280f, 720f, 8.8889f, 5f)]
    [InlineData(720, 1280, 360f, 640f, 0f, 0f)]
    [InlineData(720, 1280, 720f, 1280f, 2.8125f, 5f)]
    public void A_screen_point_at_the_depth_of_the_table_maps_to_the_plane_z_0(int width, int height, float sx, float sy, float wx, float wy)
    {
        Runtime.Reset();
        Screen.SetSize(width, height);
        var obj = new GameObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();

        // The third value is the distance from the camera; 10 from z = -10 reaches the plane z =
        // 0. The view is 5 units up and down in both shapes, and its half width follows the
        // aspect: 5 * 1280 / 720 = 8.8889 and 5 * 720 / 1280 = 2.8125.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));

        Assert.Equal(wx, world.X, 0.001f);
        Assert.Equal(wy, world.Y, 0.001f);
        Assert.Equal(0f, world.Z);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 0.01f);
        Assert.Equal(sy, back.Y, 0.01f);
    }

    [Fact]
    public void The_main_camera_is_the_one_marked_main_else_the_first_enabled_one()
    {
        Runtime.Reset();
        var first = new GameObject("First").AddComponent<Camera>();
        var second = new GameObject("Second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        second.IsMain = true;
        Assert.Same(second, Camera.Main);

        // The mark does not help a disabled camera, so the choice falls back to the first.
        second.Enabled = false;
        Assert.Same(first, Camera.Main);

        Runtime.Reset();
        Assert.Null(Camera.Main);
    }
}
