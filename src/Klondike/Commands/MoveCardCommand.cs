/*
 * Carries a card move both ways between two piles: Execute transfers the cards, scores the move,
 * plays the sound and turns up the card it uncovered, and Undo takes these steps back. The factory
 * hands out pooled instances, so OnSpawned supplies the card, source and target and OnDespawned
 * clears them; without all three, Execute and Undo do nothing. Undo counts on later moves having
 * been undone first, so that the moved cards still end the target pile.
 */
using Klondike.Engine.Container;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Commands;

/// <summary>Moves a card, with the cards above it, to another pile and scores the move.</summary>
public sealed class MoveCardCommand : ICommand, IDisposable, IPoolable<Card, Pile, Pile, IMemoryPool>
{
    private readonly IAudioService _audioService;
    private readonly Game.Config _gameConfig;
    private readonly IPointsService _pointsService;
    private Card? _card;
    private Pile? _pileSource;
    private Pile? _pileTarget;
    private IMemoryPool? _pool;
    /// <summary>
    /// Tells Undo whether Execute turned a card up; a card that was face up beforehand must stay so
    /// and cost no points.
    /// </summary>
    private bool _wasTopCardFlipped;

    public MoveCardCommand(IAudioService audioService, Game.Config gameConfig, IPointsService pointsService)
    {
        _audioService = audioService;
        _gameConfig = gameConfig;
        _pointsService = pointsService;
    }

    public void Execute()
    {
        if (_card is null || _pileSource is null || _pileTarget is null) return;
        Transfer(_pileSource, _pileTarget);

        var points = PointsOfMove();
        if (points != 0) _pointsService.Add(points);
        _audioService.PlaySfx(Audio.SfxDraw, 0.5f);

        var top = _pileSource.TopCard;
        // With the transfer done, the top is the card that lay beneath: taking a Nine off a
        // face-down Five turns the Five up.
        if (_pileSource.IsTableau && top is not null && !top.IsFaceUp.Value)
        {
            top.Flip();
            _wasTopCardFlipped = true;
            _pointsService.Add(_gameConfig.PointsTurnOverTableauCard);
        }
    }

    public void Undo()
    {
        if (_card is null || _pileSource is null || _pileTarget is null) return;
        var top = _pileSource.TopCard;
        // The turned-up card is turned back before the transfer, because it is the source's top
        // only until the moved cards return.
        if (_pileSource.IsTableau && _wasTopCardFlipped && top is not null && top.IsFaceUp.Value)
        {
            top.Flip();
            _pointsService.Add(-_gameConfig.PointsTurnOverTableauCard);
        }

        var points = PointsOfMove();
        if (points != 0) _pointsService.Add(-points);
        _audioService.PlaySfx(Audio.SfxDraw, 0.5f);

        Transfer(_pileTarget, _pileSource);
    }

    /// <summary>
    /// Once OnDespawned has cleared the pool, a second call does nothing.
    /// </summary>
    public void Dispose() => _pool?.Despawn(this);

    public void OnDespawned()
    {
        _card = null;
        _pileSource = null;
        _pileTarget = null;
        _pool = null;
    }

    public void OnSpawned(Card p1, Pile p2, Pile p3, IMemoryPool pool)
    {
        _card = p1;
        _pileSource = p2;
        _pileTarget = p3;
        _pool = pool;
        _wasTopCardFlipped = false;
    }

    private void Transfer(Pile from, Pile to)
    {
        if (ReferenceEquals(from.TopCard, _card))
        {
            to.AddCard(_card);
            return;
        }

        // A covered card takes along the cards above it: moving the Queen from King, Queen, Jack
        // takes Queen and Jack as one run.
        var run = from.SplitAt(_card);
        from.RemoveCards(run);
        to.AddCards(run);
    }

    /// <summary>The points of the move by source and target, without the turned-over card.</summary>
    private int PointsOfMove() => (_pileSource!.Type, _pileTarget!.Type) switch
    {
        (Pile.PileType.Waste, Pile.PileType.Tableau) => _gameConfig.PointsWasteToTableau,
        (Pile.PileType.Waste, Pile.PileType.Foundation) => _gameConfig.PointsWasteToFoundation,
        (Pile.PileType.Tableau, Pile.PileType.Foundation) => _gameConfig.PointsTableauToFoundation,
        (Pile.PileType.Foundation, Pile.PileType.Tableau) => _gameConfig.PointsFoundationToTableau,
        _ => 0,
    };

    public sealed class Factory : PlaceholderFactory<Card, Pile, Pile, MoveCardCommand>
    {
    }
}
