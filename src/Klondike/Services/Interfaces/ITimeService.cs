using R3;

namespace Klondike.Services.Interfaces;

/// <summary>The game clock in whole seconds of game time; ticked every frame.</summary>
public interface ITimeService
{
    ReadOnlyReactiveProperty<int> Seconds { get; }

    void Start();

    void Stop();

    void Reset();

    void Set(int seconds);
}
