using System.Collections;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Presenters;

/// <summary>The root of the card table: wires the piles into the game, fits the camera, follows the game state and plays the win cascade.</summary>
public sealed class GamePresenter : Behaviour
{
    public const float CamSizeLandscape = 4.25f;
    public const float CamSizePortrait = 9.0f;

    private const string InteractableLayerName = "Interactable";
    private const float CascadeInterval = 0.05f;
    private const int DeadlockCheckInterval = 60;
    private const float CascadeMinVx = -4f;
    private const float CascadeMaxVx = 4f;
    private const float CascadeMinVy = 10f;
    private const float CascadeMaxVy = 25f;
    private const float FitMargin = 0.8f;

    private static readonly WaitForSeconds CascadeWait = new(CascadeInterval);

    private readonly IAudioService _audioService;
    private readonly IAdService _adService;
    private readonly Game _game;
    private readonly GameState _gameState;
    private readonly OrientationState _orientation;
    private readonly INotificationService _notificationService;
    private readonly ICardSpawner _cardSpawner;
    private readonly List<IDisposable> _subscriptions = new(3);
    private Camera? _camera;
    private int _layerInteractable;
    private bool _isInBackground;

    public GamePresenter(IAudioService audioService, IAdService adService, Game game, GameState gameState,
        OrientationState orientation, INotificationService notificationService, ICardSpawner cardSpawner)
    {
        _audioService = audioService;
        _adService = adService;
        _game = game;
        _gameState = gameState;
        _orientation = orientation;
        _notificationService = notificationService;
        _cardSpawner = cardSpawner;
    }

    public Physics2DRaycaster? CardRaycaster { get; set; }

    public PilePresenter? PileStock { get; set; }

    public PilePresenter? PileWaste { get; set; }

    public PilePresenter[] PileFoundations { get; set; } = [];

    public PilePresenter[] PileTableaus { get; set; } = [];

    protected override void Awake()
    {
        _camera = Camera.Main;
        _layerInteractable = Layers.NameToLayer(InteractableLayerName);
        EventSystem.Current.MultiTouchEnabled = false;
    }

    protected override void Start()
    {
        _subscriptions.Add(_orientation.State.Subscribe(AdjustCamera));
        _subscriptions.Add(_gameState.State.SubscribeWithPrevious(HandleGameStateChanges));
        _subscriptions.Add(_game.WinAnimationCommand.Subscribe(_ => PlayWinAnimation()));
        if (PileStock is null || PileWaste is null)
        {
            Log.Error("The table has no stock or waste pile view; the game cannot start.");
            return;
        }
        _game.Init(PileStock.Pile, PileWaste.Pile, PilesOf(PileFoundations), PilesOf(PileTableaus));
        _notificationService.RequestPermission();
        SetCameraLayers(true);
    }

    protected override void Update() => RunTableChecks(_game, _gameState);

    /// <summary>The checks of one frame while playing: the auto-finish offer and the win each frame, no moves every 60th.</summary>
    internal static void RunTableChecks(Game game, GameState gameState)
    {
        if (gameState.State.Value != Game.State.Playing) return;
        game.CheckAutoWin();
        game.DetectWinCondition();
        if (Time.FrameCount % DeadlockCheckInterval == 0) game.DetectDeadlock();
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) HandleAppBackgrounded();
        else HandleAppForegrounded();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) HandleAppForegrounded();
        else HandleAppBackgrounded();
    }

    protected override void OnApplicationQuit() => HandleAppBackgrounded();

    private static List<Pile> PilesOf(PilePresenter[] views)
    {
        var piles = new List<Pile>(views.Length);
        foreach (var view in views) piles.Add(view.Pile);
        return piles;
    }

    private void SetCameraLayers(bool cullGame)
    {
        if (_camera is null) return;
        _camera.CullingMask = cullGame ? ~Layers.Mask(_layerInteractable) : ~0;
    }

    private void AdjustCamera(Orientation orientation) => StartCoroutine(AdjustCameraRoutine(orientation));

    private IEnumerator AdjustCameraRoutine(Orientation orientation)
    {
        yield return WaitForEndOfFrame.Instance;
        if (_camera is null || _camera.IsDestroyed) yield break;
        if (orientation == Orientation.Landscape)
        {
            _camera.OrthographicSize = CamSizeLandscape;
            yield break;
        }
        var size = CamSizePortrait;
        if (PileTableaus.Length > 0)
        {
            var minX = float.MaxValue;
            var maxX = float.MinValue;
            foreach (var tableau in PileTableaus)
            {
                var x = tableau.Transform.Position.X;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
            }
            var position = _camera.Transform.Position;
            _camera.Transform.Position = new Vector3((minX + maxX) / 2f, position.Y, position.Z);
            size = MathF.Max(CamSizePortrait, (maxX - minX + FitMargin) / (2f * Camera.Aspect));
        }
        _camera.OrthographicSize = size;
    }

    private void HandleGameStateChanges(Game.State previous, Game.State current)
    {
        if (previous == Game.State.Home && current != Game.State.Home)
        {
            var cards = _cardSpawner.Cards;
            for (var i = 0; i < cards.Count; i++) cards[i].SnapToModelState();
            SetCameraLayers(false);
            _audioService.PlayMusic(Audio.Music, Audio.MusicVolume);
            _adService.ShowBanner();
        }
        else if (current == Game.State.Home)
        {
            SetCameraLayers(true);
            _audioService.StopMusic();
            _adService.HideBanner();
        }

        if (previous == Game.State.Win)
        {
            Time.TimeScale = 1f;
            StopAllCoroutines();
            var cards = _cardSpawner.Cards;
            for (var i = 0; i < cards.Count; i++) cards[i].StopCascade();
        }

        if (CardRaycaster is not null) CardRaycaster.Enabled = current == Game.State.Playing;
    }

    private void PlayWinAnimation() => StartCoroutine(WinAnimationRoutine());

    private IEnumerator WinAnimationRoutine()
    {
        var views = new Dictionary<Card, ICardView>(_cardSpawner.Cards.Count);
        foreach (var view in _cardSpawner.Cards) views[view.Card] = view;
        var next = new int[PileFoundations.Length];
        for (var f = 0; f < next.Length; f++) next[f] = PileFoundations[f].Pile.Cards.Count - 1;

        var cascaded = true;
        while (cascaded)
        {
            cascaded = false;
            for (var f = 0; f < next.Length; f++)
            {
                if (next[f] < 0) continue;
                var cards = PileFoundations[f].Pile.Cards;
                var index = next[f];
                if (index < cards.Count && views.TryGetValue(cards[index], out var view))
                {
                    var vx = GameRandom.Range(CascadeMinVx, CascadeMaxVx);
                    var vy = GameRandom.Range(CascadeMinVy, CascadeMaxVy);
                    view.StartCascade(new Vector2(vx, vy));
                }
                next[f]--;
                cascaded = true;
                yield return CascadeWait;
            }
        }
    }

    private void HandleAppBackgrounded()
    {
        if (_isInBackground) return;
        _isInBackground = true;
        _game.SaveSession();
        _notificationService.ScheduleNotifications();
    }

    private void HandleAppForegrounded()
    {
        if (!_isInBackground) return;
        _isInBackground = false;
        _notificationService.CancelAllNotifications();
    }
}
