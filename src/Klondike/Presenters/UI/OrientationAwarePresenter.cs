using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Models;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>Base of the screens that lay themselves out for the orientation: once at start, then at every change.</summary>
public abstract class OrientationAwarePresenter : Behaviour
{
    private readonly CompositeDisposable _subscriptions = new();
    private OrientationState? _orientation;
    private int _screenWidth;
    private int _screenHeight;

    protected OrientationAwarePresenter(OrientationState? orientation = null)
    {
        _orientation = orientation;
    }

    /// <summary>The orientation model; views built in code set it when they inject themselves, before they start.</summary>
    protected OrientationState? OrientationModel
    {
        get => _orientation;
        set => _orientation = value;
    }

    protected bool IsLandscape => _orientation?.State.Value == Orientation.Landscape;

    protected override void Start()
    {
        if (_orientation is null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no orientation model; it keeps its scene layout.");
            return;
        }

        (_screenWidth, _screenHeight) = (Screen.Width, Screen.Height);
        AddSubscription(_orientation.State.Subscribe(this, static (o, self) => self.OnOrientationChanged(o == Orientation.Landscape)));
    }

    protected override void Update()
    {
        if (_screenWidth == 0 || (_screenWidth == Screen.Width && _screenHeight == Screen.Height)) return;
        (_screenWidth, _screenHeight) = (Screen.Width, Screen.Height);
        OnScreenResized();
    }

    protected abstract void OnOrientationChanged(bool isLandscape);

    /// <summary>The window changed its size; a change of orientation, if any, still arrives on its own.</summary>
    protected virtual void OnScreenResized()
    {
    }

    /// <summary>Ends the subscription when the view's object is destroyed.</summary>
    protected void AddSubscription(IDisposable subscription) => _subscriptions.Add(subscription);

    protected override void OnDestroy() => _subscriptions.Dispose();
}
