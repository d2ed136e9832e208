namespace Klondike.Ads.Sdk;

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the advertisement; the reward callback may arrive on another thread.</summary>
    void Show(Action<Reward> onUserEarnedReward);
}
