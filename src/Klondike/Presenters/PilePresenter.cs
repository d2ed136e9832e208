using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Presenters;

/// <summary>One pile's place on the table: its position per orientation, drops onto the place and taps on the empty stock.</summary>
public sealed class PilePresenter : Behaviour, IDropHandler, IPointerClickHandler
{
    private readonly IDragAndDropHandler _dndHandler;
    private readonly Game _game;
    private readonly OrientationState _orientation;
    private readonly Pile _pile;
    private IDisposable? _subscription;

    public PilePresenter(IDragAndDropHandler dndHandler, Game game, OrientationState orientation, Pile pile)
    {
        _dndHandler = dndHandler;
        _game = game;
        _orientation = orientation;
        _pile = pile;
    }

    public Pile.PileType Type { get; set; }

    public Pile.CardArrangement Arrangement { get; set; }

    /// <summary>World position in portrait, and while the orientation is not known yet.</summary>
    public Vector3 PosPortrait { get; set; }

    public Vector3 PosLandscape { get; set; }

    public Pile Pile => _pile;

    protected override void Awake() => _pile.Init(Type, Arrangement, Transform.Position);

    protected override void Start() => _subscription = _orientation.State.Subscribe(UpdateLayout);

    protected override void OnDestroy() => _subscription?.Dispose();

    public void UpdateLayout(Orientation orientation)
    {
        var p = orientation == Orientation.Landscape ? PosLandscape : PosPortrait;
        Transform.Position = p;
        _pile.UpdatePosition(p);
    }

    public void OnDrop(PointerEventData? eventData) => PileDrop.Receive(eventData, _pile, _dndHandler, _game);

    /// <summary>
    /// Every tap on the stock's place counts, however quickly it follows the last: it draws while the stock holds
    /// cards (their views may still be flying in, leaving the place bare), else it turns the waste back.
    /// </summary>
    public void OnPointerClick(PointerEventData? eventData)
    {
        if (eventData is null || !_pile.IsStock) return;
        if (_pile.HasCards) _game.DrawCard();
        else _game.RefillStock();
    }
}
