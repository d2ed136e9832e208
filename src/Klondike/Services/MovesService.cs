/*
 * Holds the count in a reactive property, so subscribers of Moves hear of each changed value;
 * writing an equal one notifies nobody.
 */
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Services;

public sealed class MovesService : IMovesService
{
    private readonly ReactiveProperty<int> _moves = new(0);

    public ReadOnlyReactiveProperty<int> Moves => _moves;

    public void Increment() => _moves.Value++;

    public void Set(int value) => _moves.Value = value;

    public void Reset() => _moves.Value = 0;
}
