using System.Collections.Concurrent;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Ads.Sdk;

/// <summary>
/// An advertising SDK of our own that shows house placeholders. Initialisation completes and rewards
/// arrive on worker threads, as a real SDK's do; load results and closed events arrive on the main thread.
/// </summary>
public sealed class SimulatedAdSdk : IAdSdk
{
    private readonly ConcurrentQueue<Action> _heldInitializations = new();
    private int _initializeCalls;
    private int _loadsAnswered;

    public SimulatedAdSdk(AdSdkSettings? settings = null)
    {
        Settings = settings ?? new AdSdkSettings();
    }

    public AdSdkSettings Settings { get; }

    /// <summary>How often initialisation was asked for.</summary>
    public int InitializeCalls => Volatile.Read(ref _initializeCalls);

    /// <summary>How many load results have been handed to their callbacks.</summary>
    public int LoadsAnswered => Volatile.Read(ref _loadsAnswered);

    /// <summary>The full-window advertisement on screen, if any.</summary>
    public SimulatedFullScreenAd? Showing { get; internal set; }

    /// <summary>The banner view made last, if any.</summary>
    public SimulatedBanner? Banner { get; private set; }

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Interlocked.Increment(ref _initializeCalls);
        var delay = Settings.InitializationDelay;
        if (delay == AdSdkSettings.Held)
        {
            _heldInitializations.Enqueue(onComplete);
            return;
        }
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            Report(onComplete);
        });
    }

    /// <summary>Completes every initialisation held back so far, each on a worker thread.</summary>
    public void ReleaseInitialization()
    {
        while (_heldInitializations.TryDequeue(out var onComplete))
        {
            _ = Task.Run(() => Report(onComplete));
        }
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Banner = new SimulatedBanner(adUnitId, size, position);
        return Banner;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(adUnitId, request, Settings.FailInterstitialLoads, onLoaded, () => new SimulatedInterstitialAd(this));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(adUnitId, request, Settings.FailRewardedLoads, onLoaded, () => new SimulatedRewardedAd(this));

    private void Load<T>(string adUnitId, AdRequest request, bool fail, Action<T?, AdError?> onLoaded, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var error = fail ? new AdError("No fill.") : string.IsNullOrEmpty(adUnitId) ? new AdError("No ad unit.") : null;
        var dispatcher = Runtime.Current.Dispatcher;
        var delay = Settings.LoadDelay;
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            dispatcher.Post(() =>
            {
                Interlocked.Increment(ref _loadsAnswered);
                if (error is null) onLoaded(make(), null);
                else onLoaded(null, error);
            });
        });
    }

    private static void Report(Action callback)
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

    internal static void ReportReward(Action<Reward> callback, Reward reward) => _ = Task.Run(() => Report(() => callback(reward)));
}
