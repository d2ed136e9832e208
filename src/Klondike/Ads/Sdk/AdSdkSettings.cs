namespace Klondike.Ads.Sdk;

/// <summary>How the simulated SDK behaves; tests change these to make loads fail or hold the initialisation back.</summary>
public sealed class AdSdkSettings
{
    /// <summary>With this delay an initialisation waits for <see cref="SimulatedAdSdk.ReleaseInitialization"/>.</summary>
    public static readonly TimeSpan Held = Timeout.InfiniteTimeSpan;

    public TimeSpan InitializationDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(500);

    public bool FailInterstitialLoads { get; set; }

    public bool FailRewardedLoads { get; set; }

    /// <summary>Real-time seconds a full-window advertisement counts down before the reward is earned.</summary>
    public float AdSeconds { get; set; } = 5f;
}
