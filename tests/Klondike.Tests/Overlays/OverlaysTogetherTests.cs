/*
 * Runs the statistics popup, the toast and the celebration together in one world and checks their
 * draw order, their behaviour in extreme window sizes and their cost once idle. Each test gives
 * the card configuration four suit sprites, loads the overlays and steps a frame before it sends a
 * command, because the popup builds its canvas only on the frame after injection. The popup value
 * links the overlays: a change of it stops the celebration, so the order of popup and win commands
 * matters.
 */
using Klondike.Engine.Rendering;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Overlays;

public sealed class OverlaysTogetherTests
{
    [Fact]
    public void The_toast_draws_over_the_open_statistics_popup_and_the_celebration_over_both()
    {
        using var world = new TestWorld();
        world.Get<Card.Config>().SuitSprites = [.. Enumerable.Range(0, 4).Select(i => new Sprite(new Texture("Suit" + i, 2, 2)))];
        Overlays.Load(world);
        world.Frames();
        world.Popup.StatisticsCommand.Execute(Unit.Default);
        world.Frames(20);
        world.Game.OnMessage.OnNext("Great Job! 🏆");
        world.Frames(15);
        Assert.Equal(["STATISTICS", "Great Job! 🏆"], TextsInDrawOrder(new SceneRenderer().Build(), "STATISTICS", "Great Job! 🏆", "VICTORY!"));

        // The celebration stops only when the popup value changes, so here all three show at once.
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        world.Frames(20);

        Assert.Equal(["STATISTICS", "Great Job! 🏆", "VICTORY!"], TextsInDrawOrder(new SceneRenderer().Build(), "STATISTICS", "Great Job! 🏆", "VICTORY!"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3000, 200)]
    [InlineData(200, 3000)]
    public void In_odd_window_sizes_the_overlays_show_and_rain_confetti_across_the_width_without_errors(int width, int height)
    {
        using var world = new TestWorld(width: width, height: height);
        using var log = new LogCapture();
        world.Get<Card.Config>().SuitSprites = [.. Enumerable.Range(0, 4).Select(i => new Sprite(new Texture("Suit" + i, 2, 2)))];
        Overlays.Load(world);
        world.Frames();
        var renderer = new SceneRenderer();

        world.Popup.StatisticsCommand.Execute(Unit.Default);
        world.Game.OnMessage.OnNext("Completing Game... ✨");
        world.Frames(20);
        renderer.Build();
        // Must come before the win command: in the reverse order this change of the popup value
        // would stop the celebration.
        world.Popup.State.Value = Game.Popup.None;
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        var canvas = Overlays.Find("WinCelebrationCanvas").Transform;
        for (var i = 0; i < 60; i++)
        {
            world.Frames();
            renderer.Build();
            foreach (var piece in canvas.Children)
            {
                // Allows 200.5 units beyond either side: -200.5 to 3199.5 at width 3000, and
                // -200.5 to 200.5 at width 1.
                if (piece.Name == "Confetti") Assert.InRange(piece.Position.X, -200.5f, width - 1 + 200.5f);
            }
        }

        // The range check in the loop passes trivially when there are no pieces, so the canvas
        // must also hold more than one child.
        Assert.True(canvas.ChildCount > 1);
        Assert.DoesNotContain(log.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    [Fact]
    public void Once_their_animations_end_the_overlays_allocate_nothing_and_ask_for_no_redraw()
    {
        using var world = new TestWorld();
        world.Get<Card.Config>().SuitSprites = [.. Enumerable.Range(0, 4).Select(i => new Sprite(new Texture("Suit" + i, 2, 2)))];
        Overlays.Load(world);
        world.Frames();
        world.Popup.StatisticsCommand.Execute(Unit.Default);
        world.Game.OnMessage.OnNext("Great Job! 🏆");
        world.Frames(30);
        world.Popup.State.Value = Game.Popup.None;
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        world.Frames(90);
        // The popup value is already None, so it goes to Match and back to make the change that
        // stops the celebration.
        world.Popup.State.Value = Game.Popup.Match;
        world.Popup.State.Value = Game.Popup.None;
        // 300 frames, five seconds at 60 frames a second, let what is still moving come to rest
        // before the measurement.
        world.Frames(60 * 5);
        // Read before the idle frames, so an equal value afterwards means that none of them asked
        // for a redraw.
        var version = world.Runtime.VisualVersion;
        var allocated = Allocations.Least(() => world.Frames(120));

        Assert.Equal(0, allocated);
        Assert.Equal(version, world.Runtime.VisualVersion);
    }

    private static List<string> TextsInDrawOrder(DrawList list, params string[] wanted)
    {
        var found = new List<string>();
        foreach (var item in list.Items)
        {
            if (item.Text is { } run && wanted.Contains(run.Text) && !found.Contains(run.Text)) found.Add(run.Text);
        }
        return found;
    }
}
