namespace Klondike.Services.Interfaces;

/// <summary>Banner, interstitial and rewarded advertisements.</summary>
public interface IAdService
{
    void HideBanner();

    void ShowBanner();

    void ShowInterstitial();

    void ShowRewardedAd(Action? onRewardGranted);
}
