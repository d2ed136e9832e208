/*
 * Drives the ad adapter through a fake SDK that answers only when told, so the moments between
 * asking, loading, showing and closing can be checked one by one. Make builds the adapter in a
 * woken scene and has to come first in a test, because _ads is null until then. Ready reports the
 * SDK's start-up from another thread and runs one frame, which leaves one interstitial and one
 * rewarded load waiting for an answer. Grant is the reward callback; it leaves its count and
 * thread id in fields, while the game's messages gather in _messages.
 */
using Klondike.Ads;
using Klondike.Ads.Sdk;
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Device;

public sealed class AdManagerTests : IDisposable
{
    private const string Granted = "Ad unavailable - Reward granted anyway!";
    private const string TryLater = "Ad unavailable. Please try again later.";

    private readonly TestWorld _world = new(init: false);
    private readonly FakeAdSdk _sdk = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _messages = [];
    private readonly IDisposable _subscription;
    private AdManager _ads = null!;
    private int _grants;
    private int _grantThread;

    public AdManagerTests()
    {
        _subscription = _world.Game.OnMessage.Subscribe(_messages.Add);
        _world.Runtime.Scene.Wake();
    }

    public void Dispose()
    {
        _subscription.Dispose();
        _log.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Waking_keeps_the_adapter_across_scene_loads_and_starts_the_sdk()
    {
        Make();

        Assert.True(_ads.GameObject.IsKeptAcrossLoads);
        Assert.Equal(1, _sdk.InitializeCalls);
        Assert.Empty(_sdk.Banners);
    }

    [Theory]
    [InlineData(true, Granted, 1)]
    [InlineData(false, TryLater, 0)]
    public void A_reward_before_the_sdk_is_ready_follows_the_unavailable_setting_at_once(bool grant, string message, int grants)
    {
        Make(new AdManager.Config { GrantHintWhenRewardedUnavailable = grant });

        _ads.ShowRewardedAd(Grant);

        Assert.Equal([message], _messages);
        Assert.Equal(grants, _grants);
    }

    [Fact]
    public void Completion_from_another_thread_loads_everything_on_the_main_thread_and_shows_the_banner_even_at_home()
    {
        Make();
        // Hiding before there is a banner leaves no lasting wish: the banner made after completion
        // is visible all the same.
        _ads.HideBanner();

        _sdk.CompleteInitialization();
        // The completion has already run on its worker thread, yet nothing is created until a
        // frame lets the main thread pick it up.
        Assert.Empty(_sdk.Banners);
        _world.Frames(1);

        Assert.Equal(Game.State.Home, _world.State.State.Value);
        var banner = Assert.Single(_sdk.Banners);
        Assert.Equal((AdManager.DefaultBannerId, AdSize.Banner, AdPosition.Bottom), (banner.AdUnitId, banner.Size, banner.Position));
        Assert.True(banner.Loaded);
        Assert.True(banner.IsVisible);
        Assert.Equal((1, 1), (_sdk.PendingInterstitialLoads, _sdk.PendingRewardedLoads));

        _ads.HideBanner();
        Assert.False(banner.IsVisible);
        _ads.ShowBanner();
        Assert.True(banner.IsVisible);
        Assert.Equal(1, _sdk.InitializeCalls);
    }

    [Fact]
    public void Show_banner_before_completion_asks_again_and_each_completion_replaces_what_it_loads()
    {
        Make();

        _ads.ShowBanner();
        // Waking asked once and ShowBanner asks again because the SDK is not ready, so two
        // completions are now pending and both are answered below.
        Assert.Equal(2, _sdk.InitializeCalls);
        Assert.Empty(_sdk.Banners);

        _sdk.CompleteInitialization();
        _world.Frames(1);

        Assert.Equal(2, _sdk.Banners.Count);
        Assert.True(_sdk.Banners[0].Destroyed);
        Assert.True(_sdk.Banners[1].IsVisible);
        // Each completion asked for its own interstitial. The fake answers the oldest first, so
        // the arrival of the second ad is what destroys the first.
        var first = _sdk.AnswerInterstitial()!;
        var second = _sdk.AnswerInterstitial()!;
        Assert.True(first.Destroyed);
        Assert.False(second.Destroyed);
        _ads.ShowInterstitial();
        Assert.Equal(1, second.Shows);
    }

    /// <summary>
    /// The reward and the close may arrive in either order. Both are needed, so after the first one
    /// alone even two frames grant nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ready_rewarded_ad_grants_on_the_main_thread_once_the_reward_came_from_another_thread_and_the_ad_closed(bool rewardFirst)
    {
        Make();
        Ready();
        var ad = _sdk.AnswerRewarded()!;

        _ads.ShowRewardedAd(Grant);
        Assert.Equal(1, ad.Shows);
        _world.Frames(3);
        Assert.Equal(0, _grants);

        if (rewardFirst) ad.EarnReward();
        else ad.Close();
        _world.Frames(2);
        Assert.Equal(0, _grants);
        if (rewardFirst) ad.Close();
        else ad.EarnReward();
        // Both conditions are met here, but the grant waits for the next frame, which is what
        // brings it to the main thread.
        Assert.Equal(0, _grants);
        _world.Frames(1);

        Assert.Equal(1, _grants);
        Assert.Equal(Environment.CurrentManagedThreadId, _grantThread);
        Assert.Empty(_messages);
        Assert.Equal(1, _sdk.PendingRewardedLoads);
    }

    [Fact]
    public void A_used_ad_whose_successor_has_not_loaded_takes_the_unavailable_path_and_closing_early_grants_nothing()
    {
        Make();
        Ready();
        var ad = _sdk.AnswerRewarded()!;
        _ads.ShowRewardedAd(Grant);
        ad.Close();
        _world.Frames(2);
        Assert.Equal(0, _grants);

        // The replacement load is still unanswered, so both calls take the unavailable path. The
        // default config grants there, which is why the count goes from 0 to 2 while the used ad
        // stays at one show.
        _ads.ShowRewardedAd(Grant);
        _ads.ShowRewardedAd(Grant);

        Assert.Equal([Granted, Granted], _messages);
        Assert.Equal(2, _grants);
        Assert.Equal(1, ad.Shows);
    }

    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(3, new[] { 3, 6 })]
    public void Of_the_calls_that_find_an_interstitial_ready_every_interval_th_shows_it(int interval, int[] showing)
    {
        Make(new AdManager.Config { InterstitialInterval = interval });
        // No ad is loaded yet, so this call must not count. If it did, interval 3 would show at
        // call 2 instead of 3.
        _ads.ShowInterstitial();
        Ready();
        var ad = _sdk.AnswerInterstitial()!;
        var shown = new List<int>();

        for (var call = 1; call <= 7; call++)
        {
            _ads.ShowInterstitial();
            // The ad is replaced after every show, so zero shows means that this call only
            // advanced the count.
            if (ad.Shows == 0) continue;
            shown.Add(call);
            ad.Close();
            // The successor has not been answered yet, so this call must not count either. With
            // interval 3, counting it would bring the second show forward from call 6 to call 5.
            _ads.ShowInterstitial();
            ad = _sdk.AnswerInterstitial()!;
        }

        Assert.Equal(showing, shown);
    }

    [Fact]
    public void A_failed_load_is_warned_about_and_never_retried()
    {
        Make();
        Ready();
        var interstitial = _sdk.AnswerInterstitial()!;
        _sdk.AnswerRewarded(fill: false);
        _ads.ShowInterstitial();
        interstitial.Close();

        // Fails the load that followed the first interstitial. The five frames after it give a
        // retry time to appear, and the pending counts of zero show that none did.
        _sdk.AnswerInterstitial(fill: false);
        _world.Frames(5);
        _ads.ShowInterstitial();
        _ads.ShowRewardedAd(Grant);

        Assert.Equal(["Rewarded ad failed to load.", "Interstitial failed to load."], _log.Warnings);
        Assert.Equal((0, 0), (_sdk.PendingInterstitialLoads, _sdk.PendingRewardedLoads));
        Assert.Equal(1, interstitial.Shows);
        Assert.Equal([Granted], _messages);
    }

    [Fact]
    public void Destroying_the_adapter_destroys_what_it_holds_and_a_late_completion_loads_nothing()
    {
        Make();
        _ads.ShowBanner();
        // Two completions are pending, from waking and from ShowBanner. Only the first is reported
        // here, so the adapter holds one banner and one ad of each kind before the late completion
        // comes.
        _sdk.CompleteInitialization(1);
        _world.Frames(1);
        var interstitial = _sdk.AnswerInterstitial()!;
        var rewarded = _sdk.AnswerRewarded()!;
        _sdk.CompleteInitialization();

        // Destroyed before a frame could handle the second completion, so the frame below finds
        // that work with its owner gone.
        GameObject.DestroyImmediate(_ads.GameObject);
        _world.Frames(1);

        var banner = Assert.Single(_sdk.Banners);
        Assert.True(banner.Destroyed);
        Assert.Equal((0, 0), (_sdk.PendingInterstitialLoads, _sdk.PendingRewardedLoads));
        Assert.True(interstitial.Destroyed);
        Assert.True(rewarded.Destroyed);
    }

    /// <summary>
    /// The scene is already awake, so AddComponent starts the adapter at once: the SDK has been
    /// asked to initialise before any frame runs.
    /// </summary>
    private void Make(AdManager.Config? config = null)
    {
        var game = _world.Game;
        _ads = new GameObject("AdManager").AddComponent(new AdManager(new Lazy<Game>(() => game), _sdk, config));
    }

    private void Ready()
    {
        _sdk.CompleteInitialization();
        _world.Frames(1);
    }

    private void Grant()
    {
        _grants++;
        _grantThread = Environment.CurrentManagedThreadId;
    }
}
