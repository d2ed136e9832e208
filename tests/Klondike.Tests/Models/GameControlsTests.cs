/*
 * Exercises the rules for when each game and popup command may run, and what running it does to
 * match state, popup, move count and hints. A TestWorld built per test supplies the connected
 * models. Tests either write the state value directly, to reach a state without playing to it, or
 * start a real match with NewMatch when cards and moves matter. Results are then read from the
 * reactive values and from the recorded spawner and ad calls.
 */
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Models;

public sealed class GameControlsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lists the names of the commands that can execute now, in array order and joined by spaces,
    /// so one string checks both what is on and what is off. The expected strings below must keep
    /// this order.
    /// </summary>
    private string Enabled()
    {
        var c = _world.Controls;
        var p = _world.Popup;
        var names = new (string Name, ReactiveCommand<Unit> Command)[]
        {
            ("home", c.HomeCommand), ("undo", c.UndoCommand), ("hint", c.HintCommand), ("match", p.MatchCommand),
            ("options", p.OptionsCommand), ("leaderboard", p.LeaderboardCommand), ("statistics", p.StatisticsCommand),
        };
        return string.Join(" ", names.Where(n => n.Command.CanExecute()).Select(n => n.Name));
    }

    [Theory]
    [InlineData(Game.State.Home, "options leaderboard statistics")]
    [InlineData(Game.State.Dealing, "")]
    [InlineData(Game.State.Playing, "home hint match options leaderboard statistics")]
    [InlineData(Game.State.Paused, "")]
    [InlineData(Game.State.Win, "home")]
    public void Each_command_can_execute_only_in_its_states(Game.State state, string enabled)
    {
        _world.State.State.Value = state;
        Assert.Equal(enabled, Enabled());
    }

    [Fact]
    public void Undo_turns_on_with_the_first_draw_while_playing_and_counts_a_move()
    {
        _world.NewMatch();
        Assert.False(_world.Controls.UndoCommand.CanExecute());

        _world.Game.DrawCard();
        Assert.True(_world.Controls.UndoCommand.CanExecute());
        _world.State.State.Value = Game.State.Paused;
        Assert.False(_world.Controls.UndoCommand.CanExecute());
        // Execute is called although the command is off. The count staying at 1, from the draw,
        // shows that the disabled command drops the call.
        _world.Controls.UndoCommand.Execute(Unit.Default);
        Assert.Equal(1, _world.Moves.Moves.CurrentValue);

        _world.State.State.Value = Game.State.Playing;
        _world.Controls.UndoCommand.Execute(Unit.Default);
        // Undo adds a move instead of taking one back: the draw made 1, the undo makes 2. With the
        // only draw undone, the waste is empty and undo turns off again.
        Assert.Equal(2, _world.Moves.Moves.CurrentValue);
        Assert.Empty(_world.Waste.Cards);
        Assert.False(_world.Controls.UndoCommand.CanExecute());
    }

    [Theory]
    [InlineData(Game.State.Home, Game.State.Home)]
    [InlineData(Game.State.Playing, Game.State.Paused)]
    public void Opening_a_popup_pauses_a_running_match_before_the_popup_changes(Game.State from, Game.State after)
    {
        _world.State.State.Value = from;
        var seen = new List<string>();
        // A reactive property emits its current value on subscribing, so Skip(1) leaves only real
        // changes. Both subscriptions write to one list, which records the order across the two
        // properties.
        using var a = _world.State.State.Skip(1).Subscribe(s => seen.Add(s.ToString()));
        using var b = _world.Popup.State.Skip(1).Subscribe(p => seen.Add(p.ToString()));

        _world.Popup.LeaderboardCommand.Execute(Unit.Default);

        Assert.Equal(after, _world.State.State.Value);
        Assert.Equal(from == after ? ["Leaderboard"] : ["Paused", "Leaderboard"], seen);
    }

    [Fact]
    public void The_match_command_pauses_and_opens_the_match_popup_and_home_goes_home()
    {
        _world.State.State.Value = Game.State.Playing;
        _world.Popup.MatchCommand.Execute(Unit.Default);
        Assert.Equal((Game.State.Paused, Game.Popup.Match), (_world.State.State.Value, _world.Popup.State.Value));

        // Home is off while paused, so this call changes nothing; the same call after a win goes
        // home.
        _world.Controls.HomeCommand.Execute(Unit.Default);
        Assert.Equal(Game.State.Paused, _world.State.State.Value);
        _world.State.State.Value = Game.State.Win;
        _world.Controls.HomeCommand.Execute(Unit.Default);
        Assert.Equal(Game.State.Home, _world.State.State.Value);
    }

    [Fact]
    public void Three_hints_per_run_are_free_and_each_further_one_asks_for_a_rewarded_ad()
    {
        _world.NewMatch();
        for (var i = 0; i < 3; i++) _world.Controls.HintCommand.Execute(Unit.Default);

        // Three hints in a row, with no time passing between them, spawn only one batch of copies,
        // yet all three count as free.
        Assert.Single(_world.Spawner.CopyBatches);
        Assert.Empty(_world.Ads.RewardCallbacks);

        _world.Controls.HintCommand.Execute(Unit.Default);
        _world.Controls.HintCommand.Execute(Unit.Default);
        Assert.Equal(2, _world.Ads.RewardCallbacks.Count);
        Assert.True(_world.Controls.HintCommand.CanExecute());

        // Time has to move on before the reward is granted; the callback then shows a hint itself,
        // giving the second batch.
        _world.Advance(2000);
        _world.Ads.RewardCallbacks[0]!();
        Assert.Equal(2, _world.Spawner.CopyBatches.Count);
    }
}
