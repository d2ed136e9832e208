namespace Klondike.Ads.Sdk;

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
