/*
 * Moves cards from the stock to the waste and back as an undoable, pooled command. OnSpawned
 * supplies the two piles before Execute runs; Execute records what it moved, and Undo reverses
 * exactly that. Dispose hands the command back to its pool.
 */
using Klondike.Engine.Container;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Commands;

/// <summary>Draws one card, or three in draw-three mode, from the stock to the waste.</summary>
public sealed class DrawCardCommand : ICommand, IDisposable, IPoolable<Pile, Pile, IMemoryPool>
{
    private const int DrawThreeCount = 3;

    private readonly IAudioService _audioService;
    private readonly List<Card> _cards = new(DrawThreeCount);
    private readonly Options _options;
    private Pile? _pileStock;
    private Pile? _pileWaste;
    private IMemoryPool? _pool;

    public DrawCardCommand(IAudioService audioService, Options options)
    {
        _audioService = audioService;
        _options = options;
    }

    public void Execute()
    {
        var count = _options.DrawThree.Value ? DrawThreeCount : 1;
        for (var i = 0; i < count; i++)
        {
            var card = _pileStock?.TopCard;
            // A short stock ends the draw early: with two cards left, draw-three moves two, and
            // Undo returns just those.
            if (card is null) break;
            card.Flip();
            _pileWaste?.AddCard(card);
            _cards.Add(card);
        }

        _audioService.PlaySfx(Audio.SfxDraw, 0.5f);
    }

    public void Undo()
    {
        // Last drawn goes back first, restoring the stock's order; removing from the end leaves
        // the list empty for another Execute.
        for (var i = _cards.Count - 1; i >= 0; i--)
        {
            var card = _cards[i];
            card.Flip();
            _pileStock?.AddCard(card);
            _cards.RemoveAt(i);
        }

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
        // Despawning keeps the recorded cards, so a reused command must drop them here or Undo
        // would move them too.
        _cards.Clear();
    }

    public sealed class Factory : PlaceholderFactory<Pile, Pile, DrawCardCommand>
    {
    }
}
