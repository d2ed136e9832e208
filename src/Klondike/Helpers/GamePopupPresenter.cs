using Klondike.Models;

namespace Klondike.Helpers;

/// <summary>Switches its object's canvas on for the popups of its list; the objects below stay active.</summary>
public sealed class GamePopupPresenter : CanvasStateReactor<Game.Popup>
{
    private readonly GamePopup _gamePopup;

    public GamePopupPresenter(GamePopup gamePopup)
    {
        ArgumentNullException.ThrowIfNull(gamePopup);
        _gamePopup = gamePopup;
    }

    protected override StateModel<Game.Popup> Model => _gamePopup;
}
