/*
 * Checks that the orientation service turns the screen size into an orientation on each Tick, and
 * that observers hear of it only when the result changes. Both tests reset the runtime before
 * setting the screen size.
 */
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Services;
using R3;

namespace Klondike.Tests.Device;

public sealed class OrientationServiceTests
{
    /// <summary>
    /// Landscape needs width strictly above height: 801 by 800 is landscape, while the square 800
    /// by 800 counts as portrait.
    /// </summary>
    [Theory]
    [InlineData(800, 800, Orientation.Portrait)]
    [InlineData(1280, 720, Orientation.Landscape)]
    [InlineData(720, 1280, Orientation.Portrait)]
    [InlineData(801, 800, Orientation.Landscape)]
    public void First_tick_writes_the_orientation_of_the_screen_shape(int width, int height, Orientation expected)
    {
        Runtime.Reset();
        Screen.SetSize(width, height);
        var state = new OrientationState();
        var service = new OrientationService(state);

        service.Tick();

        Assert.Equal(expected, state.State.Value);
    }

    [Fact]
    public void Ticks_notify_only_when_the_shape_changes_side()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 720);
        var state = new OrientationState();
        var service = new OrientationService(state);
        var seen = new List<Orientation>();
        // Subscribing delivers the current value at once, hence the leading Unknown. Of the five
        // ticks only the first and third change the side; the closing square is portrait like the
        // tick before it.
        using var subscription = state.State.Subscribe(seen.Add);

        service.Tick();
        Screen.SetSize(1000, 700);
        service.Tick();
        Screen.SetSize(700, 1000);
        service.Tick();
        service.Tick();
        Screen.SetSize(900, 900);
        service.Tick();

        Assert.Equal([Orientation.Unknown, Orientation.Landscape, Orientation.Portrait], seen);
    }
}
