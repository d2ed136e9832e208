namespace Klondike.Ads.Sdk;

/// <summary>A house advertisement that earns its reward when the countdown runs out before the player closes it.</summary>
public sealed class SimulatedRewardedAd : SimulatedFullScreenAd, IRewardedAd
{
    private static readonly Reward HintReward = new("Hint", 1);

    private Action<Reward>? _onUserEarnedReward;

    internal SimulatedRewardedAd(SimulatedAdSdk sdk) : base(sdk)
    {
    }

    public override string Title => "Rewarded House Ad";

    public override string CountdownCaption => "seconds until your reward";

    public override string DoneCaption => "Reward earned! Close to continue.";

    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        if (!CanShowAd())
        {
            Open(); // warns and shows nothing
            return;
        }
        // Set before opening: a countdown of no seconds ends inside Open.
        _onUserEarnedReward = onUserEarnedReward;
        Open();
    }

    internal override void OnCountdownFinished()
    {
        if (!IsShowing) return;
        var callback = _onUserEarnedReward;
        _onUserEarnedReward = null;
        if (callback is not null) SimulatedAdSdk.Report(() => callback(HintReward));
    }
}
