namespace Klondike.Ads.Sdk;

/// <summary>How the simulated SDK behaves; tests change these to make loads fail or take longer.</summary>
public sealed class AdSdkSettings
{
    /// <summary>Real time the initialisation takes before it reports completion.</summary>
    public TimeSpan InitializationDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>Real time a load takes before it reports its result.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(500);

    public bool FailInterstitialLoads { get; set; }

    public bool FailRewardedLoads { get; set; }

    /// <summary>Real-time seconds a full-window advertisement counts down before the reward is earned.</summary>
    public float AdSeconds { get; set; } = 5f;
}
