using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Ads.Sdk;

/// <summary>
/// A house advertisement that covers the window, counts down and closes on the player's request; it shows once.
/// While it is up the game is paused as a phone pauses it under a full-screen ad: it loses focus and is paused,
/// and game time stands still; closing it gives both back.
/// </summary>
public abstract class SimulatedFullScreenAd : IFullScreenAd
{
    private readonly SimulatedAdSdk _sdk;
    private AdOverlay? _overlay;
    private Phase _phase = Phase.Ready;
    private float _timeScaleBefore = 1f;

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
        PauseGame();
        return true;
    }

    /// <summary>Called by the overlay when its countdown has run out.</summary>
    internal virtual void OnCountdownFinished()
    {
    }

    private void RemoveOverlay()
    {
        if (ReferenceEquals(_sdk.Showing, this)) _sdk.Showing = null;
        if (_overlay is null) return;
        _overlay.Remove();
        _overlay = null;
        ResumeGame();
    }

    private void PauseGame()
    {
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        var runtime = Runtime.Current;
        runtime.SendApplicationFocus(false);
        runtime.SendApplicationPause(true);
    }

    private void ResumeGame()
    {
        // Whoever set another time scale meanwhile keeps it.
        if (Time.TimeScale == 0f) Time.TimeScale = _timeScaleBefore;
        var runtime = Runtime.Current;
        runtime.SendApplicationPause(false);
        runtime.SendApplicationFocus(true);
    }
}
