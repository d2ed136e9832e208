namespace Klondike.Ads.Sdk;

/// <summary>A house interstitial: it counts down and waits for the player to close it.</summary>
public sealed class SimulatedInterstitialAd : SimulatedFullScreenAd, IInterstitialAd
{
    internal SimulatedInterstitialAd(SimulatedAdSdk sdk) : base(sdk)
    {
    }

    public override string Title => "Klondike House Ad";

    public override string CountdownCaption => "seconds of this sample interstitial";

    public override string DoneCaption => "Thanks for watching! Close to continue.";

    public void Show() => Open();
}
