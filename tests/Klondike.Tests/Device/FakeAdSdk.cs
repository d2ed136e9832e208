/*
 * Stands in for an advertising SDK by queueing the callbacks it is given until the test answers
 * them. Initialize and the two Load methods only store; CompleteInitialization and the Answer
 * methods take the oldest entries off the queues and call them back. Initialisations and rewards
 * are reported from a worker thread, load answers and closes on the caller's own thread. Banners
 * and ads are plain records of what was done to them, for the test to read.
 */
using Klondike.Ads.Sdk;

namespace Klondike.Tests.Device;

/// <summary>An advertising SDK driven by the test: it completes, loads, rewards and closes only when told.</summary>
internal sealed class FakeAdSdk : IAdSdk
{
    private readonly List<Action> _initializations = [];
    private readonly List<(string Id, Action<IInterstitialAd?, AdError?> Done)> _interstitialLoads = [];
    private readonly List<(string Id, Action<IRewardedAd?, AdError?> Done)> _rewardedLoads = [];

    public int InitializeCalls { get; private set; }
    public List<FakeBanner> Banners { get; } = [];
    public int PendingInterstitialLoads => _interstitialLoads.Count;
    public int PendingRewardedLoads => _rewardedLoads.Count;
    /// <summary>
    /// Takes the unit id of every answered load in order of answering, including those answered
    /// with a failure.
    /// </summary>
    public List<string> LoadedIds { get; } = [];

    public void Initialize(Action onComplete)
    {
        InitializeCalls++;
        _initializations.Add(onComplete);
    }

    /// <summary>Reports the oldest initialisations asked for (all by default) from a worker thread, as a real SDK may.</summary>
    public void CompleteInitialization(int count = int.MaxValue)
    {
        // The entries leave the queue before they are called, so an Initialize made from inside a
        // callback waits for the next completion. Take stops at the end of the list, which makes
        // the default count mean all.
        var pending = _initializations.Take(count).ToArray();
        _initializations.RemoveRange(0, pending.Length);
        var worker = new Thread(() =>
        {
            foreach (var done in pending) done();
        });
        worker.Start();
        // Waiting here means the callbacks have returned before the test goes on, so its
        // assertions need no locking. A callback that waited for the calling thread would hang.
        worker.Join();
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(adUnitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        _interstitialLoads.Add((adUnitId, onLoaded));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        _rewardedLoads.Add((adUnitId, onLoaded));

    /// <summary>Answers the oldest interstitial load: a new advertisement, or a failure.</summary>
    public FakeAd? AnswerInterstitial(bool fill = true)
    {
        // A load must be pending, or the index throws. The entry is removed before its callback
        // runs, so a load asked for from inside the callback queues up behind the others.
        var (id, done) = _interstitialLoads[0];
        _interstitialLoads.RemoveAt(0);
        LoadedIds.Add(id);
        var ad = fill ? new FakeAd() : null;
        done(ad, fill ? null : new AdError("No fill."));
        return ad;
    }

    /// <summary>Answers the oldest rewarded load: a new advertisement, or a failure.</summary>
    public FakeAd? AnswerRewarded(bool fill = true)
    {
        var (id, done) = _rewardedLoads[0];
        _rewardedLoads.RemoveAt(0);
        LoadedIds.Add(id);
        var ad = fill ? new FakeAd() : null;
        done(ad, fill ? null : new AdError("No fill."));
        return ad;
    }

    internal sealed class FakeBanner(string adUnitId, AdSize size, AdPosition position) : IBannerView
    {
        public string AdUnitId { get; } = adUnitId;
        public AdSize Size { get; } = size;
        public AdPosition Position { get; } = position;
        public bool Loaded { get; private set; }
        public bool Destroyed { get; private set; }
        public bool IsVisible { get; private set; }

        public void LoadAd(AdRequest request) => Loaded = true;

        public void Show() => IsVisible = true;

        public void Hide() => IsVisible = false;

        public void Destroy()
        {
            Destroyed = true;
            IsVisible = false;
        }
    }

    internal sealed class FakeAd : IInterstitialAd, IRewardedAd
    {
        private Action<Reward>? _onReward;

        public event Action? OnAdFullScreenContentClosed;

        public int Shows { get; private set; }
        public bool Destroyed { get; private set; }

        /// <summary>
        /// An ad can be shown once; after that, or once destroyed, it reports itself as not ready.
        /// </summary>
        public bool CanShowAd() => Shows == 0 && !Destroyed;

        public void Show() => Shows++;

        public void Show(Action<Reward> onUserEarnedReward)
        {
            Shows++;
            _onReward = onUserEarnedReward;
        }

        public void Destroy() => Destroyed = true;

        /// <summary>The player watched it to the end: the reward is reported from a worker thread.</summary>
        public void EarnReward()
        {
            var worker = new Thread(() => _onReward!(new Reward("Hint", 1)));
            worker.Start();
            worker.Join();
        }

        /// <summary>
        /// Only raises the event, on the caller's thread. It is independent of EarnReward, so a
        /// test can use either order or leave the reward out.
        /// </summary>
        public void Close() => OnAdFullScreenContentClosed?.Invoke();
    }
}
