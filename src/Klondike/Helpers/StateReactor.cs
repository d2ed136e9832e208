using Klondike.Engine.Core;
using R3;

namespace Klondike.Helpers;

/// <summary>Shows its canvas or object only in the states of its list, following a state model from its start.</summary>
public abstract class StateReactor<T> : Behaviour where T : struct, Enum
{
    private List<T> _visibleInStates = [];
    private IDisposable? _subscription;

    /// <summary>The states in which the canvas or object shows; set by the scene builder.</summary>
    public List<T> VisibleInStates
    {
        get => _visibleInStates;
        set => _visibleInStates = value ?? [];
    }

    protected abstract StateModel<T> Model { get; }

    protected abstract void SetVisibility(bool isVisible);

    protected override void Start()
    {
        _subscription?.Dispose();
        _subscription = Model.State.Subscribe(this, static (state, self) => self.SetVisibility(self.IsVisible(state)));
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    protected virtual bool IsVisible(T state) => _visibleInStates.Contains(state);
}
