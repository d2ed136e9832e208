/*
 * Proves the stacking order of the three overlays by triggering them in turn and reading their
 * texts from a freshly built draw list. A helper reduces that list to the wanted texts in order of
 * first appearance. Comparing the result with an expected list therefore checks presence and order
 * together.
 */
using Klondike.Engine.Rendering;
using Klondike.Models;
using Klondike.Tests.Screens;
using R3;

namespace Klondike.Tests.Overlays;

public sealed class OverlayLayeringTests
{
    [Fact]
    public void The_toast_draws_over_the_open_statistics_popup_and_the_celebration_over_both()
    {
        using var world = new ScreenWorld();
        world.Get<Card.Config>().SuitSprites = [.. Enumerable.Range(0, 4).Select(i => new Sprite(new Texture("Suit" + i, 2, 2)))];
        Overlays.Load(world);
        world.Frames();
        world.Popup.StatisticsCommand.Execute(Unit.Default);
        world.Frames(20);
        world.Game.OnMessage.OnNext("Great Job! 🏆");
        world.Frames(15);
        // VICTORY! is asked for as well, so its absence from the result shows that the celebration
        // is not drawn yet.
        Assert.Equal(["STATISTICS", "Great Job! 🏆"], TextsInDrawOrder(new SceneRenderer().Build(), "STATISTICS", "Great Job! 🏆", "VICTORY!"));

        // The celebration stops only when the popup value changes, so here all three show at once.
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        world.Frames(20);

        Assert.Equal(["STATISTICS", "Great Job! 🏆", "VICTORY!"], TextsInDrawOrder(new SceneRenderer().Build(), "STATISTICS", "Great Job! 🏆", "VICTORY!"));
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
