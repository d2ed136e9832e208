using Klondike.Models;

namespace Klondike.Helpers;

/// <summary>Switches its object's canvas on in the game states of its list; the objects below stay active.</summary>
public sealed class GameStatePresenter : CanvasStateReactor<Game.State>
{
    private readonly GameState _gameState;

    public GameStatePresenter(GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        _gameState = gameState;
    }

    protected override StateModel<Game.State> Model => _gameState;
}
