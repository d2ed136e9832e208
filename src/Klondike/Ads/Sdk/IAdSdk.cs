namespace Klondike.Ads.Sdk;

/// <summary>The advertising SDK as the adapter sees it.</summary>
public interface IAdSdk
{
    /// <summary>Starts the SDK; the completion may arrive on another thread.</summary>
    void Initialize(Action onComplete);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; the result gives the advertisement or an error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded advertisement; the result gives the advertisement or an error.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}
