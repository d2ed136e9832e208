using R3;

namespace Klondike.Helpers;

public static class ReactiveBindingExtensions
{
    /// <summary>Calls the action at once with (current, current), then with (previous, current) at each change.</summary>
    public static IDisposable SubscribeWithPrevious<T>(this ReadOnlyReactiveProperty<T> value, Action<T, T> action)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(action);
        return value.Prepend(value.CurrentValue).Pairwise().Subscribe(action, static (pair, a) => a(pair.Previous, pair.Current));
    }
}
