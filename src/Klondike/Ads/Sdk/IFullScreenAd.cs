namespace Klondike.Ads.Sdk;

/// <summary>An advertisement that covers the window while it shows; each one shows once.</summary>
public interface IFullScreenAd
{
    /// <summary>Raised on the main thread when the player closes the advertisement.</summary>
    event Action? OnAdFullScreenContentClosed;

    bool CanShowAd();

    void Destroy();
}
