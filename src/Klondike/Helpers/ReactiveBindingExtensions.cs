using Klondike.Engine.UI;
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

    /// <summary>Sets the toggle's on-state to each value the stream delivers.</summary>
    public static IDisposable SubscribeToToggle(this Observable<bool> source, Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(toggle);
        return source.Subscribe(toggle, static (on, t) => t.IsOn = on);
    }

    /// <summary>Ties the value and the toggle both ways: the toggle takes the value now and at each change, and writes it when the player flips it.</summary>
    public static IDisposable BindTo(this ReactiveProperty<bool> value, Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(toggle);
        var toToggle = value.SubscribeToToggle(toggle);
        var fromToggle = toggle.OnValueChanged.Prepend(() => toggle.IsOn).Subscribe(value, static (on, v) => v.Value = on);
        return Disposable.Combine(toToggle, fromToggle);
    }
}
