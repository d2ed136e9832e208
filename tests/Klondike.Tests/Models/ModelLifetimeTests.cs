/*
 * Checks that disposing the models releases their subscriptions to the shared state values, first
 * for a whole world and then for a single popup model. A subscription left behind would keep
 * reacting to state changes after its scene is gone.
 */
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Models;

public sealed class ModelLifetimeTests
{
    [Fact]
    public void Disposing_the_models_with_the_scene_ends_their_commands_watch_on_the_state_values()
    {
        var world = new TestWorld();
        var state = world.State.State;
        var popup = world.Popup.State;
        var canUndo = (ReactiveProperty<bool>)world.Undo.CanUndo;
        // Reads each model so that it exists and has subscribed; the assertion below keeps the
        // later checks from passing on values nobody observed.
        _ = (world.Controls, world.Options, world.Statistics, world.Leaderboard);
        Assert.True(state.HasObservers && popup.HasObservers && canUndo.HasObservers);

        world.Dispose();

        Assert.False(state.HasObservers, "game state still observed");
        Assert.False(popup.HasObservers, "popup still observed");
        Assert.False(canUndo.HasObservers, "undo stack still observed");
    }

    [Fact]
    public void A_disposed_models_commands_ignore_executions_and_stop_following_the_state()
    {
        var state = new GameState();
        var popup = new GamePopup(state);
        popup.Dispose();

        state.State.Value = Game.State.Dealing;
        // A live popup model turns this command off while dealing. The disposed one keeps the
        // value it had at home, yet executing it below has no effect.
        Assert.True(popup.OptionsCommand.CanExecute());

        state.State.Value = Game.State.Playing;
        popup.OptionsCommand.Execute(Unit.Default);
        Assert.Equal((Game.State.Playing, Game.Popup.None), (state.State.Value, popup.State.Value));
    }
}
