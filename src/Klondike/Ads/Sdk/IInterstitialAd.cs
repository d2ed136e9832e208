namespace Klondike.Ads.Sdk;

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}
