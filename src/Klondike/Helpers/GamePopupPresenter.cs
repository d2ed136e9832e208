using Klondike.Engine.Logging;
using Klondike.Engine.UI;
using Klondike.Models;

namespace Klondike.Helpers;

/// <summary>Switches its object's canvas on for the popups of its list; the objects below stay active.</summary>
public sealed class GamePopupPresenter : StateReactor<Game.Popup>
{
    private readonly GamePopup _gamePopup;
    private Canvas? _canvas;

    public GamePopupPresenter(GamePopup gamePopup)
    {
        ArgumentNullException.ThrowIfNull(gamePopup);
        _gamePopup = gamePopup;
    }

    protected override StateModel<Game.Popup> Model => _gamePopup;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas is null) Log.Error($"GamePopupPresenter on '{Name}' has no canvas to show.");
    }

    protected override void SetVisibility(bool isVisible)
    {
        if (_canvas is not null) _canvas.Enabled = isVisible;
    }
}
