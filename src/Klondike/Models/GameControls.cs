/*
 * Turns the game state into three commands that switch themselves on and off. Home works while
 * playing or after a win, undo needs play and something to undo, and hint needs play. A hint click
 * spends a free hint or, when none is left, asks for a rewarded advertisement whose callback shows
 * the hint.
 */
using Klondike.Engine.Tasks;
using Klondike.Helpers;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Models;

/// <summary>The in-game commands: home, undo and hint, with three free hints per run of the application.</summary>
public sealed class GameControls : DisposableEntity
{
    private const int FreeHints = 3;

    private readonly IAdService _adService;
    private readonly Lazy<Game> _game;
    /// <summary>
    /// Kept in memory only; starting another match does not refill it.
    /// </summary>
    private int _freeHintCount = FreeHints;

    public GameControls(Lazy<Game> game, GameState gameState, ICommandService commandService, IMovesService movesService, IAdService adService)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        ArgumentNullException.ThrowIfNull(commandService);
        _game = game;
        _adService = adService;

        var state = gameState.State;
        // Each condition is written twice, as the stream and as the command's first state; change
        // both together.
        HomeCommand = state.Select(static s => s is Game.State.Playing or Game.State.Win)
            .ToGuardedCommand(state.Value is Game.State.Playing or Game.State.Win, this);
        HomeCommand.SubscribeWhenEnabled(_ => gameState.State.Value = Game.State.Home).AddTo(this);

        UndoCommand = state.CombineLatest(commandService.CanUndo, static (s, canUndo) => s == Game.State.Playing && canUndo)
            .ToGuardedCommand(state.Value == Game.State.Playing && commandService.CanUndo.CurrentValue, this);
        UndoCommand.SubscribeWhenEnabled(_ =>
        {
            // Undoing counts as a move too: after 10 moves, an undo makes it 11.
            commandService.Undo();
            movesService.Increment();
        }).AddTo(this);

        HintCommand = state.Select(static s => s == Game.State.Playing)
            .ToGuardedCommand(state.Value == Game.State.Playing, this);
        HintCommand.SubscribeWhenEnabled(_ => TryShowHintWithRewardAsync().Forget()).AddTo(this);
    }

    public ReactiveCommand<Unit> HomeCommand { get; }
    public ReactiveCommand<Unit> UndoCommand { get; }

    /// <summary>Its run ends within the click: the hint display is started, or the advertisement asked for, without waiting.</summary>
    public ReactiveCommand<Unit> HintCommand { get; }

    public Task TryShowHintWithRewardAsync()
    {
        if (_freeHintCount > 0)
        {
            // Spent before the display starts: three clicks take it from 3 to 0, and the fourth
            // asks for the advertisement.
            _freeHintCount--;
            _game.Value.TryShowHintAsync().Forget();
        }
        else
        {
            _adService.ShowRewardedAd(() => _game.Value.TryShowHintAsync().Forget());
        }

        return Task.CompletedTask;
    }
}
