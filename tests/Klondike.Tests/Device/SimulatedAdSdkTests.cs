/*
 * Runs the ad adapter against the simulated SDK, with its real overlay, countdown and delays,
 * where a scripted fake would skip them. The constructor sets one second for start-up, no load
 * delay and a one-second ad, then adds the adapter, which begins initialising. Most tests call
 * Start to wait for the first two loads, show an ad, let frames pass and call Close, which presses
 * the overlay's button. Grants, messages and log lines are then compared.
 */
using Klondike.Ads;
using Klondike.Ads.Sdk;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Device;

public sealed class SimulatedAdSdkTests : IDisposable
{
    private readonly TestWorld _world = new(init: false);
    private readonly LogCapture _log = new();
    private readonly List<string> _messages = [];
    private readonly IDisposable _subscription;
    private readonly CountingAdSdk _sdk;
    private readonly AdManager _ads;
    private int _grants;
    private int _grantThread;

    public SimulatedAdSdkTests()
    {
        _subscription = _world.Game.OnMessage.Subscribe(_messages.Add);
        _world.Runtime.Scene.Wake();
        _sdk = new CountingAdSdk(new AdSdkSettings
        {
            InitializationDelay = TimeSpan.FromSeconds(1),
            LoadDelay = TimeSpan.Zero,
            AdSeconds = 1f,
        });
        var game = _world.Game;
        _ads = new GameObject("AdManager").AddComponent(new AdManager(new Lazy<Game>(() => game), _sdk));
    }

    public void Dispose()
    {
        _subscription.Dispose();
        _log.Dispose();
        _world.Dispose();
    }

    private GameObject? Banner => Find("AdBanner");

    private GameObject? Overlay => Find("AdOverlay");

    [Fact]
    public void The_initialisation_waits_its_delay_in_real_time_before_the_strip_shows_over_home()
    {
        // Game time stands still; the SDK's waits count real time.
        Time.TimeScale = 0f;
        _ads.ShowBanner();
        _world.Frames(50);
        // Waking the adapter and ShowBanner each asked once. Fifty frames are still short of the
        // one-second delay, so there is no strip yet.
        Assert.Equal(2, _sdk.InitializeCalls);
        Assert.Null(Banner);

        // Two completions with an interstitial and a rewarded load each make four answers.
        _world.RunUntil(() => _sdk.LoadsAnswered == 4, maxFrames: 15);

        Assert.True(Banner!.ActiveInHierarchy);
        Assert.True(_sdk.Banner!.IsVisible);
        Assert.Contains(Banner.GetComponentsInChildren<Label>(), l => l.Text == SimulatedBanner.Text);
        _ads.HideBanner();
        Assert.False(Banner.ActiveInHierarchy);
    }

    [Fact]
    public void A_rewarded_ad_pauses_the_game_counts_down_in_real_time_and_grants_on_the_main_thread_once_closed()
    {
        Start();
        // Added before the ad opens so that it hears the pause and focus calls the ad causes.
        var events = new GameObject("Probe").AddComponent(new AppEvents());

        _ads.ShowRewardedAd(Grant);
        Assert.NotNull(Overlay);
        Assert.True(_sdk.Showing!.IsShowing);
        Assert.Equal(["focus False", "pause True"], events.Seen);
        Assert.Equal(0f, Time.TimeScale);
        var gameTime = Time.GameTime;
        // The countdown of one second runs out in real time while game time stands still.
        _world.Frames(6, 0.25f);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0, _grants);

        Close();
        Assert.Null(_sdk.Showing);
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], events.Seen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, _grants);
        Assert.Equal(Environment.CurrentManagedThreadId, _grantThread);
        Assert.Empty(_messages);

        // The third answer is the rewarded ad loaded to replace the used one; with it in place the
        // next show opens an ad instead of sending a message.
        _world.RunUntil(() => _sdk.LoadsAnswered == 3, maxFrames: 3);
        Assert.Null(Overlay);
        _ads.ShowRewardedAd(Grant);
        Assert.NotNull(_sdk.Showing);
        Assert.Empty(_messages);
    }

    [Fact]
    public void A_rewarded_ad_without_a_countdown_grants_at_once()
    {
        // With no countdown the reward is due as soon as the ad opens, so closing without a frame
        // in between still grants it.
        _sdk.Settings.AdSeconds = 0f;
        Start();

        _ads.ShowRewardedAd(Grant);

        Assert.True(_sdk.Showing!.IsShowing);
        Close();
        Assert.Equal(1, _grants);
        Assert.Empty(_messages);
    }

    [Fact]
    public void Closing_a_rewarded_ad_before_its_countdown_ends_grants_nothing()
    {
        Start();

        _ads.ShowRewardedAd(Grant);
        // Half a second of the one-second countdown. The 2.5 seconds after closing would reveal a
        // countdown that went on running without its overlay.
        _world.Frames(2, 0.25f);
        Close();
        _world.Frames(10, 0.25f);

        Assert.Equal(0, _grants);
        Assert.Empty(_messages);
    }

    [Fact]
    public void Loads_made_to_fail_are_warned_about_and_the_reward_is_granted_anyway()
    {
        _sdk.Settings.FailInterstitialLoads = true;
        _sdk.Settings.FailRewardedLoads = true;
        Start();

        _ads.ShowInterstitial();
        _ads.ShowRewardedAd(Grant);

        Assert.Null(Overlay);
        Assert.Equal(["Ad unavailable - Reward granted anyway!"], _messages);
        Assert.Equal(1, _grants);
        // Sorted because the order in which the two failures arrive is not part of what is
        // checked.
        Assert.Equal(["Interstitial failed to load.", "Rewarded ad failed to load."], _log.Warnings.Order());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3000, 200)]
    [InlineData(200, 3000)]
    public void The_banner_and_a_full_window_ad_lay_out_in_odd_window_sizes(int width, int height)
    {
        // Set before Start, so the banner is created in the odd window size as well as the ad.
        Screen.SetSize(width, height);
        Start();

        var renderer = new SceneRenderer();
        _ads.ShowRewardedAd(Grant);
        Assert.NotEmpty(renderer.Build().Items);
        _world.Frames(5, 0.25f);
        Close();
        Assert.Equal(1, _grants);

        Assert.NotEmpty(renderer.Build().Items);
        Assert.True(Banner!.ActiveInHierarchy);
        Assert.Null(Overlay);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>
    /// Waits for one interstitial and one rewarded answer, which follow the start-up delay.
    /// Settings that shape the loads are changed before this call.
    /// </summary>
    private void Start() => _world.RunUntil(() => _sdk.LoadsAnswered == 2, maxFrames: 65);

    private void Close()
    {
        // An overlay has to be open, and exactly one of its direct children may carry a button, or
        // Single throws. The frame after the click lets the grant reach the main thread before the
        // caller checks it.
        var close = Overlay!.Transform.Children.Select(c => c.GameObject.GetComponent<Button>()).Single(b => b is not null)!;
        close.OnClick.Invoke();
        _world.Frames(1);
    }

    /// <summary>
    /// Searches the persistent scene, where the banner and overlay live, not the current one.
    /// </summary>
    private GameObject? Find(string name) => _world.Runtime.Persistent.Find(name);

    private void Grant()
    {
        _grants++;
        _grantThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Writes both kinds of event into one list, so their order counts too: focus goes before the
    /// pause, and comes back after it ends.
    /// </summary>
    private sealed class AppEvents : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected override void OnApplicationFocus(bool focused) => Seen.Add("focus " + focused);

        protected override void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);
    }
}
