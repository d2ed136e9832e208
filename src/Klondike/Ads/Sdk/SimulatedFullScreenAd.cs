using Klondike.Engine.Logging;

namespace Klondike.Ads.Sdk;

/// <summary>A house advertisement that covers the window, counts down and closes on the player's request; it shows once.</summary>
public abstract class SimulatedFullScreenAd : IFullScreenAd
{
    private readonly SimulatedAdSdk _sdk;
    private AdOverlay? _overlay;
    private Phase _phase = Phase.Ready;

    private protected SimulatedFullScreenAd(SimulatedAdSdk sdk)
    {
        _sdk = sdk;
    }

    private enum Phase
    {
        Ready,
        Showing,
        Used,
        Destroyed,
    }

    public event Action? OnAdFullScreenContentClosed;

    public abstract string Title { get; }

    /// <summary>What the countdown leads to, shown under the seconds left.</summary>
    public abstract string CountdownCaption { get; }

    /// <summary>Shown once the countdown has run out.</summary>
    public abstract string DoneCaption { get; }

    public bool IsShowing => _phase == Phase.Showing;

    public bool CanShowAd() => _phase == Phase.Ready && _sdk.Showing is null;

    /// <summary>The player's close control: takes the advertisement off the window and raises the closed event.</summary>
    public void Close()
    {
        if (_phase != Phase.Showing) return;
        _phase = Phase.Used;
        RemoveOverlay();
        try
        {
            OnAdFullScreenContentClosed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Ad closed handler failed: " + e);
        }
    }

    public void Destroy()
    {
        if (_phase == Phase.Destroyed) return;
        _phase = Phase.Destroyed;
        RemoveOverlay();
        OnAdFullScreenContentClosed = null;
    }

    private protected bool Open()
    {
        if (!CanShowAd())
        {
            Log.Warning(Title + " cannot be shown now.");
            return false;
        }
        _phase = Phase.Showing;
        _sdk.Showing = this;
        _overlay = AdOverlay.Open(this, _sdk.Settings.AdSeconds);
        return true;
    }

    /// <summary>Called by the overlay when its countdown has run out.</summary>
    internal virtual void OnCountdownFinished()
    {
    }

    private void RemoveOverlay()
    {
        if (ReferenceEquals(_sdk.Showing, this)) _sdk.Showing = null;
        _overlay?.Remove();
        _overlay = null;
    }
}
