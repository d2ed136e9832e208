/*
 * Runs the card table from start to quit, under the control of the game state. Awake records the
 * camera's start position, and Start subscribes to orientation, state and win-animation events
 * before handing the pile models to the game, so the pile properties have to be set by then. After
 * that, Update asks the game for its checks, while LateUpdate refits the camera when the window,
 * the orientation or the longest column has changed. State changes switch card visibility, music,
 * banner and card input, and leaving a win ends the cascade. Pause, focus loss and quit share one
 * path that saves the session.
 */
using System.Collections;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Klondike.Scene;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Presenters;

/// <summary>The root of the card table: wires the piles into the game, fits the camera, follows the game state and plays the win cascade.</summary>
public sealed class GamePresenter : Behaviour
{
    /// <summary>
    /// Orthographic sizes are half the view's height in world units, so 9 shows 18 units from top
    /// to bottom. FitCamera starts from these and changes them only when the table needs more room.
    /// </summary>
    public const float CamSizeLandscape = 4.25f;
    public const float CamSizePortrait = 9.0f;

    private const string InteractableLayerName = "Interactable";
    private const float CascadeInterval = 0.05f;
    private const int DeadlockCheckInterval = 60;
    private const float CascadeMinVx = -4f;
    private const float CascadeMaxVx = 4f;
    private const float CascadeMinVy = 10f;
    private const float CascadeMaxVy = 25f;
    /// <summary>
    /// Added to the distance between the centres of the outermost tableaus, so 0.4 units remain
    /// beyond each centre.
    /// </summary>
    private const float FitMargin = 0.8f;
    // A window shape gives the table at least a dealt column and two face-up cards more before the bar; longer
    // columns close up their face-up step, and a column that would need it closer than its corner indices allow
    // widens the view.
    private const float ColumnRoom = TableLayout.CardHeight + 6 * Pile.VertFaceDown + 2 * Pile.VertFaceUp;
    /// <summary>
    /// Used both when measuring the longest column and when setting the floors; the two have to
    /// agree for a closed-up column to fit above the bar.
    /// </summary>
    private const float BarGap = 0.05f;

    private static readonly WaitForSeconds CascadeWait = new(CascadeInterval);

    private readonly IAudioService _audioService;
    private readonly IAdService _adService;
    private readonly Game _game;
    private readonly GameState _gameState;
    private readonly OrientationState _orientation;
    private readonly INotificationService _notificationService;
    private readonly ICardSpawner _cardSpawner;
    private readonly IDragAndDropHandler _dndHandler;
    private readonly List<IDisposable> _subscriptions = new(3);
    private Camera? _camera;
    /// <summary>
    /// Each fit starts from this position, not from the current one, so shifts made by earlier fits
    /// do not add up.
    /// </summary>
    private Vector3 _cameraStart;
    private int _layerInteractable;
    private bool _isInBackground;
    /// <summary>
    /// This and the four fields below hold the inputs of the last fit. LateUpdate compares them
    /// with the present values to skip needless work.
    /// </summary>
    private bool _fitted;
    private int _fittedWidth;
    private int _fittedHeight;
    private Orientation _fittedOrientation;
    private float _fittedBottom;

    public GamePresenter(IAudioService audioService, IAdService adService, Game game, GameState gameState,
        OrientationState orientation, INotificationService notificationService, ICardSpawner cardSpawner,
        IDragAndDropHandler dndHandler)
    {
        _audioService = audioService;
        _adService = adService;
        _game = game;
        _gameState = gameState;
        _orientation = orientation;
        _notificationService = notificationService;
        _cardSpawner = cardSpawner;
        _dndHandler = dndHandler;
    }

    public Physics2DRaycaster? CardRaycaster { get; set; }

    public PilePresenter? PileStock { get; set; }

    public PilePresenter? PileWaste { get; set; }

    public PilePresenter[] PileFoundations { get; set; } = [];

    public PilePresenter[] PileTableaus { get; set; } = [];

    protected override void Awake()
    {
        _camera = Camera.Main;
        if (_camera is not null) _cameraStart = _camera.Transform.Position;
        _layerInteractable = Layers.NameToLayer(InteractableLayerName);
    }

    protected override void Start()
    {
        // The subscriptions come before the pile check, so they exist even when Start returns
        // early, and OnDestroy disposes them either way.
        _subscriptions.Add(_orientation.State.Subscribe(_ => AdjustCamera()));
        _subscriptions.Add(_gameState.State.SubscribeWithPrevious(HandleGameStateChanges));
        _subscriptions.Add(_game.WinAnimationCommand.Subscribe(_ => PlayWinAnimation()));
        if (PileStock is null || PileWaste is null)
        {
            Log.Error("The table has no stock or waste pile view; the game cannot start.");
            return;
        }
        _game.Init(PileStock.Pile, PileWaste.Pile, PilesOf(PileFoundations), PilesOf(PileTableaus));
        _notificationService.RequestPermission();
        // Cards stay undrawn until the state leaves Home, when HandleGameStateChanges lifts the
        // mask.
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

    // The camera follows the window and the orientation before the frame is drawn, and the longest column
    // whenever no card is being dragged.
    protected override void LateUpdate()
    {
        // A drag holds back only the refit for a changed column; a new window size or orientation
        // refits even then. Exact float equality suffices, because unchanged piles give the same
        // sum again.
        if (_fitted && _fittedWidth == Screen.Width && _fittedHeight == Screen.Height && _fittedOrientation == _orientation.State.Value
            && (_dndHandler.IsDragging || _fittedBottom.Equals(ColumnBottom()))) return;
        FitCamera();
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

    /// <summary>
    /// Quitting counts as going to the background, so the session is saved unless a pause or focus
    /// loss has just done so.
    /// </summary>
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
        // The inverted layer mask draws everything except the interactable layer; ~0 sets every
        // bit and draws all layers.
        _camera.CullingMask = cullGame ? ~Layers.Mask(_layerInteractable) : ~0;
    }

    private void AdjustCamera() => StartCoroutine(AdjustCameraRoutine());

    private IEnumerator AdjustCameraRoutine()
    {
        // The pile views move themselves in their own subscriptions to the same orientation.
        // Waiting for the end of the frame lets them settle before they are measured.
        yield return WaitForEndOfFrame.Instance;
        FitCamera();
    }

    /// <summary>
    /// Fits the camera from the window, the orientation and the table alone, whatever it showed before: its start
    /// height over the middle of the tableaus at the orientation's size, or wider where the window's shape or the
    /// longest column needs it.
    /// </summary>
    private void FitCamera()
    {
        var orientation = _orientation.State.Value;
        var bottom = ColumnBottom();
        (_fitted, _fittedWidth, _fittedHeight, _fittedOrientation, _fittedBottom) = (true, Screen.Width, Screen.Height, orientation, bottom);
        // The inputs are recorded by now, so a missing camera does not bring a new attempt each
        // frame, only after one of them changes.
        if (_camera is null || _camera.IsDestroyed) return;
        var landscape = orientation == Orientation.Landscape;
        var (minX, maxX) = TableauSpan();
        _camera.Transform.Position = PileTableaus.Length == 0 ? _cameraStart : _cameraStart with { X = (minX + maxX) / 2f };
        var size = landscape ? CamSizeLandscape : CamSizePortrait;
        // Portrait widens until the columns fit across. With centres 6 units apart and an aspect
        // of 0.5 this gives 6.8, so 9 stands; at 0.3 it gives about 11.3, which wins.
        if (!landscape && PileTableaus.Length > 0) size = MathF.Max(size, (maxX - minX + FitMargin) / (2f * Camera.Aspect));
        if (TableFrame(bottom) is { } frame && frame.SizeAt(_cameraStart.Y, landscape) > size)
        {
            // Fit reads the camera position set above and moves it, so it has to run after that
            // assignment.
            size = frame.Fit(_camera, landscape);
        }

        _camera.OrthographicSize = size;
        // The floors depend on the final position and size, so they come last.
        SetColumnFloors(_camera);
    }

    /// <summary>
    /// Spans the tableaus' centres, not their edges. Without tableaus the result is inverted
    /// (MaxValue, MinValue), so callers check the array's length before using it.
    /// </summary>
    private (float MinX, float MaxX) TableauSpan()
    {
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var tableau in PileTableaus)
        {
            var x = tableau.Transform.Position.X;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
        }

        return (minX, maxX);
    }

    /// <summary>
    /// The lowest the table needs room for above the bar: a dealt column with face-up cards to spare, or the longest
    /// column with its face-up step closed up as far as its corner indices allow.
    /// </summary>
    private float ColumnBottom()
    {
        // Stays at MaxValue when there are no tableaus; TableFrame then returns none before using
        // it.
        var bottom = float.MaxValue;
        for (var i = 0; i < PileTableaus.Length; i++)
        {
            var pile = PileTableaus[i].Pile;
            // A pile's position is the centre of its first card, so half a card's height leads to
            // the top edge.
            var top = pile.Position.Y + TableLayout.CardHeight / 2f;
            bottom = MathF.Min(bottom, top - ColumnRoom);
            if (pile.HasCards) bottom = MathF.Min(bottom, top - pile.ClosedDepth - TableLayout.CardHeight - BarGap);
        }

        return bottom;
    }

    /// <summary>Where the table lies and how much of this window the screens' bands take; none without tableaus or a window.</summary>
    private WindowFrame? TableFrame(float bottom)
    {
        if (PileTableaus.Length == 0) return null;
        var (width, height) = (Screen.Width, Screen.Height);
        // WindowFrame divides by both width and height, so a window without area gets no frame.
        if (width <= 0 || height <= 0) return null;
        var (minX, maxX) = TableauSpan();
        var top = float.MinValue;
        foreach (var tableau in PileTableaus) top = MathF.Max(top, tableau.Transform.Position.Y);
        if (PileStock is not null) top = MathF.Max(top, PileStock.Transform.Position.Y);
        if (PileWaste is not null) top = MathF.Max(top, PileWaste.Transform.Position.Y);
        foreach (var foundation in PileFoundations) top = MathF.Max(top, foundation.Transform.Position.Y);
        var half = TableLayout.CardWidth / 2f;
        return new WindowFrame(top + TableLayout.CardHeight / 2f, bottom, minX - half, maxX + half, width, height);
    }

    // Long columns close up above the bar.
    private void SetColumnFloors(Camera camera)
    {
        var size = camera.OrthographicSize;
        var bar = ScreenMetrics.BarTopPixels(Screen.Width, Screen.Height) / Math.Max(1, Screen.Height);
        // The view's lower edge plus the bar's share of the full height. With the camera at 0,
        // size 9 and a share of 0.1, the bar's top lies at -9 + 1.8 = -7.2.
        var barTop = camera.Transform.Position.Y - size + 2f * size * bar;
        // Half a card is added because the floor applies to a card's centre, while its lower edge
        // must clear the gap.
        var floor = barTop + BarGap + TableLayout.CardHeight / 2f;
        foreach (var tableau in PileTableaus) tableau.Pile.SetFloor(floor);
    }

    private void HandleGameStateChanges(Game.State previous, Game.State current)
    {
        if (previous == Game.State.Home && current != Game.State.Home)
        {
            var cards = _cardSpawner.Cards;
            // Cards snap to their model state before the mask is lifted, so they are in place when
            // they become visible.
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

        // Tested apart from the branches above, since going from Win to Home needs both the Home
        // handling and this cleanup.
        if (previous == Game.State.Win)
        {
            Time.TimeScale = 1f;
            // Stopping the routine first keeps it from launching another card after the cascades
            // are stopped. A pending camera adjustment ends too, but LateUpdate still notices an
            // orientation change.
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
        // Each entry points at a foundation's top card and counts down; an empty foundation starts
        // at -1 and is skipped.
        for (var f = 0; f < next.Length; f++) next[f] = PileFoundations[f].Pile.Cards.Count - 1;

        var cascaded = true;
        // Each pass launches one card per foundation, top cards first, until a pass finds none
        // left. Four foundations of 13 cards take 52 waits of 0.05 seconds, about 2.6 seconds.
        while (cascaded)
        {
            cascaded = false;
            for (var f = 0; f < next.Length; f++)
            {
                if (next[f] < 0) continue;
                var cards = PileFoundations[f].Pile.Cards;
                var index = next[f];
                // The pile is read afresh after each wait and may have shrunk, so the index is
                // checked again. A card without a view is passed over but still uses its turn.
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
        // Pause, focus loss and quit can arrive together; the flag lets only the first save and
        // schedule.
        if (_isInBackground) return;
        _isInBackground = true;
        _game.SaveSession();
        _notificationService.ScheduleNotifications();
    }

    private void HandleAppForegrounded()
    {
        // Gaining focus without having been in the background, as at launch, cancels nothing.
        if (!_isInBackground) return;
        _isInBackground = false;
        _notificationService.CancelAllNotifications();
    }
}
