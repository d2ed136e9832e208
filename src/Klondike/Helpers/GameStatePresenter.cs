using Klondike.Engine.Logging;
using Klondike.Engine.UI;
using Klondike.Models;

namespace Klondike.Helpers;

/// <summary>Switches its object's canvas on in the game states of its list; the objects below stay active.</summary>
public sealed class GameStatePresenter : StateReactor<Game.State>
{
    private readonly GameState _gameState;
    private Canvas? _canvas;

    public GameStatePresenter(GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        _gameState = gameState;
    }

    protected override StateModel<Game.State> Model => _gameState;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas is null) Log.Error($"GameStatePresenter on '{Name}' has no canvas to show.");
    }

    protected override void SetVisibility(bool isVisible)
    {
        if (_canvas is not null) _canvas.Enabled = isVisible;
    }
}
