/*
 * Wraps a simulated ad SDK and forwards each call to it, recording on the way how often
 * initialization was requested, how many loads were answered and which banner was created last.
 */
using Klondike.Ads.Sdk;

namespace Klondike.Testing;

/// <summary>The simulated SDK, counting what the adapter asks of it and what it answers, and keeping the banner it made last.</summary>
internal sealed class CountingAdSdk(SimulatedAdSdk sdk) : IAdSdk
{
    public CountingAdSdk(AdSdkSettings settings)
        : this(new SimulatedAdSdk(settings))
    {
    }

    public AdSdkSettings Settings => sdk.Settings;

    public SimulatedFullScreenAd? Showing => sdk.Showing;

    public int InitializeCalls { get; private set; }

    public int LoadsAnswered { get; private set; }

    public IBannerView? Banner { get; private set; }

    public void Initialize(Action onComplete)
    {
        // Counted before forwarding, so the call already shows if onComplete runs inside
        // Initialize.
        InitializeCalls++;
        sdk.Initialize(onComplete);
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        Banner = sdk.CreateBanner(adUnitId, size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        sdk.LoadInterstitial(adUnitId, request, (ad, error) =>
        {
            // Counted when the answer arrives, not at the request, and a failed load counts too.
            // Interstitial and rewarded answers share this total.
            LoadsAnswered++;
            onLoaded(ad, error);
        });

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        sdk.LoadRewarded(adUnitId, request, (ad, error) =>
        {
            LoadsAnswered++;
            onLoaded(ad, error);
        });
}
