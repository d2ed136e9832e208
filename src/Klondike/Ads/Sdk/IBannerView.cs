namespace Klondike.Ads.Sdk;

/// <summary>A banner strip placed on the screen.</summary>
public interface IBannerView
{
    bool IsVisible { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}
