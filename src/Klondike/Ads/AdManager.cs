using Klondike.Ads.Sdk;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Ads;

/// <summary>Keeps one banner, one interstitial and one rewarded advertisement loaded and shows them when the game asks.</summary>
public sealed class AdManager : Behaviour, IAdService
{
    // The simulated SDK's house units: the defaults of the three ad unit settings.
    public const string DefaultBannerId = "klondike-house-banner";
    public const string DefaultInterstitialId = "klondike-house-interstitial";
    public const string DefaultRewardedId = "klondike-house-rewarded";

    public const string RewardGrantedAnywayMessage = "Ad unavailable - Reward granted anyway!";
    public const string TryAgainLaterMessage = "Ad unavailable. Please try again later.";

    private readonly string _bannerId;
    private readonly string _interstitialId;
    private readonly string _rewardedId;
    private readonly int _interstitialInterval;
    private readonly bool _grantHintWhenRewardedUnavailable;
    private readonly Lazy<Game> _game;
    private readonly IAdSdk _sdk;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly AdRequest _request = new();
    private readonly Action _onInitializationComplete;
    private readonly Action _completeInitialization;
    private readonly Action<IInterstitialAd?, AdError?> _onInterstitialLoaded;
    private readonly Action<IRewardedAd?, AdError?> _onRewardedLoaded;
    private readonly Action _loadInterstitial;
    private readonly Action _loadRewarded;

    private IBannerView? _bannerView;
    private IInterstitialAd? _interstitialAd;
    private IRewardedAd? _rewardedAd;
    private int _interstitialCounter;
    private bool _isInitialized;

    public AdManager(Lazy<Game> game, IAdSdk? sdk = null, Config? config = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        config ??= new Config();
        _bannerId = config.BannerId;
        _interstitialId = config.InterstitialId;
        _rewardedId = config.RewardedId;
        _interstitialInterval = config.InterstitialInterval;
        _grantHintWhenRewardedUnavailable = config.GrantHintWhenRewardedUnavailable;
        _game = game;
        _sdk = sdk ?? new SimulatedAdSdk();
        _dispatcher = Runtime.Current.Dispatcher;

        _completeInitialization = CompleteInitialization;
        _onInitializationComplete = PostInitializationComplete;
        _onInterstitialLoaded = OnInterstitialLoaded;
        _onRewardedLoaded = OnRewardedLoaded;
        _loadInterstitial = LoadInterstitial;
        _loadRewarded = LoadRewarded;
    }

    public void HideBanner() => _bannerView?.Hide();

    public void ShowBanner()
    {
        InitializeSdk();
        _bannerView?.Show();
    }

    public void ShowInterstitial()
    {
        if (!_isInitialized || _interstitialAd is null || !_interstitialAd.CanShowAd()) return;
        _interstitialCounter++;
        if (_interstitialInterval > 0 && _interstitialCounter % _interstitialInterval == 0) _interstitialAd.Show();
    }

    public void ShowRewardedAd(Action? onRewardGranted)
    {
        if (_isInitialized && _rewardedAd is not null && _rewardedAd.CanShowAd())
        {
            new RewardedShow(_dispatcher, onRewardGranted).Show(_rewardedAd);
            return;
        }
        if (_grantHintWhenRewardedUnavailable)
        {
            _game.Value.OnMessage.OnNext(RewardGrantedAnywayMessage);
            onRewardGranted?.Invoke();
            return;
        }
        _game.Value.OnMessage.OnNext(TryAgainLaterMessage);
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        InitializeSdk();
    }

    protected override void OnDestroy()
    {
        _bannerView?.Destroy();
        _bannerView = null;
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        _rewardedAd?.Destroy();
        _rewardedAd = null;
    }

    private void InitializeSdk()
    {
        if (_isInitialized) return;
        _sdk.Initialize(_onInitializationComplete);
    }

    // May run on the SDK's thread: only hands the work to the main thread.
    private void PostInitializationComplete() => _dispatcher.Post(_completeInitialization);

    private void CompleteInitialization()
    {
        if (IsDestroyed) return;
        _isInitialized = true;
        LoadBanner();
        LoadInterstitial();
        LoadRewarded();
    }

    private void LoadBanner()
    {
        _bannerView?.Destroy();
        _bannerView = null;
        _bannerView = _sdk.CreateBanner(_bannerId, AdSize.Banner, AdPosition.Bottom);
        _bannerView.LoadAd(_request);
        _bannerView.Show();
    }

    private void LoadInterstitial() => _sdk.LoadInterstitial(_interstitialId, _request, _onInterstitialLoaded);

    private void LoadRewarded() => _sdk.LoadRewarded(_rewardedId, _request, _onRewardedLoaded);

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error) =>
        KeepLoaded(ref _interstitialAd, ad, error, "Interstitial failed to load.", _loadInterstitial);

    private void OnRewardedLoaded(IRewardedAd? ad, AdError? error) =>
        KeepLoaded(ref _rewardedAd, ad, error, "Rewarded ad failed to load.", _loadRewarded);

    // The new advertisement takes the place of the one held so far; once it has been shown and closed, the next loads.
    private void KeepLoaded<T>(ref T? held, T? ad, AdError? error, string failure, Action loadNext) where T : class, IFullScreenAd
    {
        if (ad is null || error is not null)
        {
            Log.Warning(failure);
            return;
        }
        if (IsDestroyed)
        {
            ad.Destroy();
            return;
        }
        held?.Destroy();
        held = ad;
        ad.OnAdFullScreenContentClosed += loadNext;
    }

    /// <summary>
    /// One showing of a rewarded advertisement. The reward is granted on the main thread once it has been earned
    /// and the advertisement has closed, so the player sees the hint it pays for; closed early, it grants nothing.
    /// </summary>
    private sealed class RewardedShow(MainThreadDispatcher dispatcher, Action? onRewardGranted)
    {
        private bool _earned;
        private bool _closed;

        public void Show(IRewardedAd ad)
        {
            ad.OnAdFullScreenContentClosed += OnClosed;
            ad.Show(OnEarned);
        }

        // Both may come on the SDK's thread: they only hand the work to the main thread.
        private void OnEarned(Reward reward) => dispatcher.Post(MarkEarned);

        private void OnClosed() => dispatcher.Post(MarkClosed);

        private void MarkEarned()
        {
            _earned = true;
            TryGrant();
        }

        private void MarkClosed()
        {
            _closed = true;
            TryGrant();
        }

        private void TryGrant()
        {
            if (!_earned || !_closed) return;
            _earned = false;
            onRewardGranted?.Invoke();
        }
    }

    /// <summary>The adapter's settings: the three ad unit identifiers, the interstitial interval and the reward fallback.</summary>
    public sealed class Config
    {
        public string BannerId { get; init; } = DefaultBannerId;
        public string InterstitialId { get; init; } = DefaultInterstitialId;
        public string RewardedId { get; init; } = DefaultRewardedId;

        /// <summary>Of the calls that find an interstitial ready, every this-many-th shows it; below 1 none does.</summary>
        public int InterstitialInterval { get; init; } = 1;

        public bool GrantHintWhenRewardedUnavailable { get; init; } = true;
    }
}
