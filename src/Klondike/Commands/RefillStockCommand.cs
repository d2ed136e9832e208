/*
 * Empties the waste onto the stock card by card, flipping each one, and Undo runs the same loop
 * the other way. OnSpawned fills in both piles before use and OnDespawned drops them, after which
 * Execute and Undo return at once. The score is touched only in draw-one mode, where Execute keeps
 * the earlier score for Undo.
 */
using Klondike.Engine.Container;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Commands;

/// <summary>Turns the waste back into the stock; in draw-one mode it costs points, which its undo restores exactly.</summary>
public sealed class RefillStockCommand : ICommand, IDisposable, IPoolable<Pile, Pile, IMemoryPool>
{
    private readonly IAudioService _audioService;
    private readonly Game.Config _gameConfig;
    private readonly Options _options;
    private readonly IPointsService _pointsService;
    private Pile? _pileStock;
    private Pile? _pileWaste;
    private int _points;
    private IMemoryPool? _pool;

    public RefillStockCommand(IAudioService audioService, Game.Config gameConfig, Options options, IPointsService pointsService)
    {
        _audioService = audioService;
        _gameConfig = gameConfig;
        _options = options;
        _pointsService = pointsService;
    }

    public void Execute()
    {
        if (_pileStock is null || _pileWaste is null) return;
        // The loop ends because AddCard takes the card out of the waste. The top goes first, so
        // the order reverses: waste A, B, C with C on top becomes stock C, B, A with A on top.
        while (_pileWaste.TopCard is { } card)
        {
            card.Flip();
            _pileStock.AddCard(card);
        }

        if (!_options.DrawThree.Value)
        {
            // Saved before the recycle points are added, so Undo can set this very number rather
            // than reckon it back from the configured points.
            _points = _pointsService.Points.CurrentValue;
            _pointsService.Add(_gameConfig.PointsRecycleWaste);
        }

        _audioService.PlaySfx(Audio.SfxDraw, 0.5f);
    }

    public void Undo()
    {
        if (_pileStock is null || _pileWaste is null) return;
        while (_pileStock.TopCard is { } card)
        {
            card.Flip();
            _pileWaste.AddCard(card);
        }

        if (!_options.DrawThree.Value) _pointsService.Set(_points);
        _audioService.PlaySfx(Audio.SfxDraw, 0.5f);
    }

    public void Dispose() => _pool?.Despawn(this);

    public void OnDespawned()
    {
        _pileStock = null;
        _pileWaste = null;
        _pool = null;
    }

    public void OnSpawned(Pile p1, Pile p2, IMemoryPool pool)
    {
        _pileStock = p1;
        _pileWaste = p2;
        _pool = pool;
        _points = 0;
    }

    public sealed class Factory : PlaceholderFactory<Pile, Pile, RefillStockCommand>
    {
    }
}
