using System.Collections;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Ads.Sdk;

/// <summary>
/// An advertising SDK of our own that shows house placeholders. Its waits (initialisation, loads) run on the
/// frame loop's real-time clock, so the game's fake clock drives them in tests; every callback comes on the main thread.
/// </summary>
public sealed class SimulatedAdSdk : IAdSdk
{
    public SimulatedAdSdk(AdSdkSettings? settings = null)
    {
        Settings = settings ?? new AdSdkSettings();
    }

    public AdSdkSettings Settings { get; }

    /// <summary>The full-window advertisement on screen, if any.</summary>
    public SimulatedFullScreenAd? Showing { get; internal set; }

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        After(Settings.InitializationDelay, () => Report(onComplete));
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new SimulatedBanner(size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(adUnitId, request, Settings.FailInterstitialLoads, onLoaded, () => new SimulatedInterstitialAd(this));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(adUnitId, request, Settings.FailRewardedLoads, onLoaded, () => new SimulatedRewardedAd(this));

    private void Load<T>(string adUnitId, AdRequest request, bool fail, Action<T?, AdError?> onLoaded, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var error = fail ? new AdError("No fill.") : string.IsNullOrEmpty(adUnitId) ? new AdError("No ad unit.") : null;
        After(Settings.LoadDelay, () =>
        {
            if (error is null) onLoaded(make(), null);
            else onLoaded(null, error);
        });
    }

    /// <summary>Runs the action once the delay has passed in real time, and never before the next frame.</summary>
    private static void After(TimeSpan delay, Action action) => Runtime.Current.Routines.Start(null, Wait((float)delay.TotalSeconds, action));

    private static IEnumerator Wait(float seconds, Action action)
    {
        yield return seconds > 0f ? new WaitForSecondsRealtime(seconds) : null;
        action();
    }

    internal static void Report(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error("Ad SDK callback failed: " + e);
        }
    }
}
