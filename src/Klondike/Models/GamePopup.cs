using Klondike.Helpers;
using R3;

namespace Klondike.Models;

/// <summary>The open popup, with the commands that open the options, leaderboard, statistics and match popups.</summary>
public sealed class GamePopup : StateModel<Game.Popup>
{
    private readonly GameState _gameState;

    public GamePopup(GameState gameState) : base(Game.Popup.None)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        _gameState = gameState;

        OptionsCommand = MakeOpenCommand(HomeOrPlaying, Game.Popup.Options);
        LeaderboardCommand = MakeOpenCommand(HomeOrPlaying, Game.Popup.Leaderboard);
        StatisticsCommand = MakeOpenCommand(HomeOrPlaying, Game.Popup.Statistics);
        MatchCommand = MakeOpenCommand(static s => s == Game.State.Playing, Game.Popup.Match);
    }

    public ReactiveCommand<Unit> OptionsCommand { get; }
    public ReactiveCommand<Unit> LeaderboardCommand { get; }
    public ReactiveCommand<Unit> StatisticsCommand { get; }
    public ReactiveCommand<Unit> MatchCommand { get; }

    /// <summary>
    /// A command that runs the close action and can run exactly while the popup is open; its watch on the popup
    /// ends with the owner.
    /// </summary>
    public ReactiveCommand<Unit> MakeCloseCommand(Game.Popup popup, DisposableEntity owner, Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        var command = State.Select(p => p == popup).ToGuardedCommand(State.Value == popup, owner);
        command.SubscribeWhenEnabled(_ => close()).AddTo(owner);
        return command;
    }

    /// <summary>Closes the open popup; a paused game plays on.</summary>
    public void Close()
    {
        if (_gameState.State.Value == Game.State.Paused) _gameState.State.Value = Game.State.Playing;
        State.Value = Game.Popup.None;
    }

    private static bool HomeOrPlaying(Game.State state) => state is Game.State.Home or Game.State.Playing;

    private ReactiveCommand<Unit> MakeOpenCommand(Func<Game.State, bool> canOpen, Game.Popup popup)
    {
        var command = _gameState.State.Select(canOpen).ToGuardedCommand(canOpen(_gameState.State.Value), this);
        command.SubscribeWhenEnabled(_ => Open(popup)).AddTo(this);
        return command;
    }

    private void Open(Game.Popup popup)
    {
        if (_gameState.State.Value == Game.State.Playing) _gameState.State.Value = Game.State.Paused;
        State.Value = popup;
    }
}
