/*
 * Exposes the count as a read-only observable and changes it through methods.
 */
using R3;

namespace Klondike.Services.Interfaces;

/// <summary>The move counter.</summary>
public interface IMovesService
{
    ReadOnlyReactiveProperty<int> Moves { get; }

    void Increment();

    void Set(int value);

    void Reset();
}
