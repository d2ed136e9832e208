using Klondike.Helpers;

namespace Klondike.Models;

/// <summary>The open popup.</summary>
public sealed class GamePopup : StateModel<Game.Popup>
{
    private readonly GameState _gameState;

    public GamePopup(GameState gameState) : base(Game.Popup.None)
    {
        _gameState = gameState;
    }
}
