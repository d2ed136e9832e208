namespace Klondike.Ads.Sdk;

/// <summary>A full-window advertisement shown between games.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}
