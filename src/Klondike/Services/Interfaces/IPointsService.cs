using R3;

namespace Klondike.Services.Interfaces;

/// <summary>The score; additions never take it below 0.</summary>
public interface IPointsService
{
    ReadOnlyReactiveProperty<int> Points { get; }

    void Add(int value);

    void Reset();

    /// <summary>Stores the value as it is, without the floor at 0.</summary>
    void Set(int value);
}
