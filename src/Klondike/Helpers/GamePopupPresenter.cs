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

    // A canvas listed for the match popup also carries the auto-finish offer.
    protected override bool IsVisible(Game.Popup state) =>
        base.IsVisible(state) || (state == Game.Popup.AutoWin && VisibleInStates.Contains(Game.Popup.Match));
}
