using R3;

namespace Klondike.Helpers;

/// <summary>A model holding one observable state value.</summary>
public abstract class StateModel<T> : DisposableEntity where T : struct, Enum
{
    protected StateModel(T initial)
    {
        State = new ReactiveProperty<T>(initial);
    }

    public ReactiveProperty<T> State { get; }
}
