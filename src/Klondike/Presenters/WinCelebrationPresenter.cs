/*
 * Runs an overlay that starts on the game's win command and ends when a deal, play or a popup
 * begins. Awake claims the overlay's place and starts the wait for injection, while Start builds
 * the hidden UI. Subscribe is called from Start if the game is already there, and otherwise from
 * OnInjected. StartCelebration and StopCelebration are paired through _isCelebrating; between them
 * a coroutine spawns confetti, and _particles holds the pieces until they finish falling or are
 * swept away.
 */
using System.Collections;
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;
using Klondike.Engine.UI;
using Klondike.Models;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Presenters;

/// <summary>Celebrates a won game: a dark veil, a pulsing gold "VICTORY!" and a rain of suit confetti.</summary>
public sealed class WinCelebrationPresenter : Behaviour, IInjectable
{
    public const string RootName = "GlobalWinCelebration";
    public const string VictoryText = "VICTORY!";
    /// <summary>
    /// Higher than the toast overlay's 999, so the veil and the confetti are drawn over a toast.
    /// </summary>
    public const int SortingOrder = 2000;
    public const int MaxInjectionTries = 10;
    public const float ConfettiSeconds = 2.5f;
    public const float ConfettiInterval = 0.1f;
    public const float ConfettiSize = 40f;

    private static readonly OverlayInstance<WinCelebrationPresenter> _instance = new();
    private static readonly WaitForSeconds ConfettiWait = new(ConfettiInterval);
    private static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    private static readonly Vector2 VictoryRoom = new(0f, 600f);
    private static readonly Color VeilColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Gold = new(1f, 0.85f, 0.4f, 1f);
    private static readonly Color Orange = new(1f, 0.6f, 0f, 1f);
    private static readonly Color OutlineColor = new(0.3f, 0.2f, 0f, 1f);

    /// <summary>
    /// The pieces still falling. A piece leaves the list when its fade completes, or with all the
    /// others when the celebration stops.
    /// </summary>
    private readonly List<GameObject> _particles = [];
    private readonly CompositeDisposable _subscriptions = new();
    private Game? _game;
    private Card.Config? _cardConfig;
    private Canvas? _canvas;
    private CanvasGroup? _overlayGroup;
    private Label? _victoryText;
    private bool _isCelebrating;
    private bool _started;
    /// <summary>
    /// Set by Subscribe and read by OnInjected, so that a game already found in Start is not
    /// subscribed to twice.
    /// </summary>
    private bool _subscribed;
    private Routine? _confettiRoutine;

    /// <summary>Creates the celebration overlay unless this run already has one.</summary>
    public static void Initialize() => _instance.Create(RootName);

    public void Inject(IServiceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _game = provider.GetService<Game>();
        _cardConfig = provider.GetService<Card.Config>();
    }

    protected override void Awake()
    {
        if (!_instance.Claim(this)) return;
        // The wait tests only the game. A missing card configuration does not hold it up, as the
        // confetti can do without one.
        StartCoroutine(OverlayInstance<WinCelebrationPresenter>.InjectWhenReady(this, MaxInjectionTries, () => _game is not null, OnInjected));
    }

    protected override void Start()
    {
        _started = true;
        // The UI comes before the subscription, because StartCelebration returns at once while its
        // parts are null and that win would go unseen.
        SetupUI();
        if (_game is not null) Subscribe(_game);
    }

    /// <summary>
    /// A disposed CompositeDisposable also disposes whatever is added to it later, so a late
    /// subscription does not outlive this object.
    /// </summary>
    protected override void OnDestroy() => _subscriptions.Dispose();

    /// <summary>
    /// Before Start there is no UI yet, so an early injection does nothing here; Start finds _game
    /// filled and subscribes itself.
    /// </summary>
    private void OnInjected()
    {
        // Filled only after the start: subscribe now rather than stay idle.
        if (_started && !_subscribed) Subscribe(_game!);
    }

    private void SetupUI()
    {
        var canvasObject = new GameObject("WinCelebrationCanvas", ui: true, parent: Transform);
        _canvas = canvasObject.AddComponent<Canvas>();
        _canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        _canvas.SortingOrder = SortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // Follows the width; a window flatter than 16:9 keeps 600 units of height, so the victory stays inside it.
        scaler.MinimumSize = VictoryRoom;
        canvasObject.AddComponent<GraphicRaycaster>();

        var overlay = UiRect.Stretch("Overlay", canvasObject.Transform).GameObject;
        overlay.AddComponent<Image>().Color = VeilColor;
        _overlayGroup = overlay.AddComponent<CanvasGroup>();
        _overlayGroup.Alpha = 0f;
        // The overlay covers the whole screen even at zero opacity, so it must let taps through to
        // the screens below, before, during and after a celebration.
        _overlayGroup.BlocksRaycasts = false;

        // The text's band spans the full width between 70 and 80 percent of the height: from 1344
        // to 1536 on a canvas 1920 units high.
        var textRect = UiRect.Between("VictoryText", overlay.Transform, new Vector2(0f, 0.7f), new Vector2(1f, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        textRect.LocalScale = Vector3.Zero;
        var text = textRect.GameObject;
        _victoryText = text.AddComponent<Label>();
        _victoryText.Text = VictoryText;
        _victoryText.Alignment = TextAlignment.Center;
        _victoryText.FontSize = 120f;
        _victoryText.FontStyle = FontStyles.Bold | FontStyles.Italic;
        _victoryText.WordWrapping = false;
        _victoryText.Color = Gold;
        var outline = text.AddComponent<Outline>();
        outline.EffectColor = OutlineColor;
        outline.EffectDistance = new Vector2(4f, -4f);
    }

    private void Subscribe(Game game)
    {
        _subscribed = true;
        _subscriptions.Add(game.WinAnimationCommand.Subscribe(this, static (_, self) => self.StartCelebration()));
        // The win state is left out, so reaching it does not end the celebration. A value that
        // arrives while nothing is being celebrated is ignored by StopCelebration.
        _subscriptions.Add(game.CurrentState.State
            .Where(static s => s is Game.State.Dealing or Game.State.Playing)
            .Subscribe(this, static (_, self) => self.StopCelebration()));
        // Opening any popup ends the celebration; the change back to None does not.
        _subscriptions.Add(game.GamePopupModel.State
            .Where(static p => p != Game.Popup.None)
            .Subscribe(this, static (_, self) => self.StopCelebration()));
    }

    private void StartCelebration()
    {
        // A second win command during a celebration would stack another set of endless tweens and
        // a second confetti routine.
        if (_isCelebrating || _overlayGroup is null || _victoryText is null) return;
        _isCelebrating = true;

        _overlayGroup.TweenFade(1f, 0.5f);

        var textRect = _victoryText.RectTransform!;
        textRect.LocalScale = Vector3.Zero;
        // Both start together; the pulse, created later, is the one that shows.
        textRect.TweenScale(1f, 0.8f).SetEase(Ease.OutElastic);
        // Minus one loops without end, a second each way, so one beat takes two seconds. The pulse
        // and the colour swing below run until StopCelebration stops the tweens.
        textRect.TweenScale(1.1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        _victoryText.TweenColor(Orange, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        _confettiRoutine = StartCoroutine(ConfettiRoutine());
    }

    private IEnumerator ConfettiRoutine()
    {
        var duration = ConfettiSeconds;
        var elapsed = 0f;
        // The time is counted in steps of the interval, not measured, so the rain is about 2.5 /
        // 0.1 = 25 pieces. Slow frames stretch it out rather than thin it.
        while (elapsed < duration)
        {
            if (!_isCelebrating) yield break;
            SpawnConfetti();
            elapsed += ConfettiInterval;
            yield return ConfettiWait;
        }
    }

    private void SpawnConfetti()
    {
        if (_canvas is null) return;
        var suit = GameRandom.Range(0, 4);

        var piece = new GameObject("Confetti", ui: true, parent: _canvas.Transform);
        var image = piece.AddComponent<Image>();
        // The suit indexes both the sprites and the colours. Without a configuration, or with too
        // short an array, the piece becomes a plain white square instead of failing.
        image.Sprite = _cardConfig is { } config && suit < config.SuitSprites.Length ? config.SuitSprites[suit] : null;
        image.Color = _cardConfig is { } colors && suit < colors.Colors.Length ? colors.Colors[suit] : Color.White;
        image.PreserveAspect = true;
        // Confetti never catches a tap meant for the screens below.
        image.RaycastTarget = false;

        var x = GameRandom.Range(0, Screen.Width);
        var t = piece.Transform;
        // The position is in window pixels, while the size below is in canvas units that the
        // scaler converts. The piece starts 50 above the top edge and falls to 100 below the
        // bottom one.
        t.Position = new Vector3(x, Screen.Height + 50f, 0f);
        piece.RectTransform!.SizeDelta = new Vector2(ConfettiSize, ConfettiSize);
        _particles.Add(piece);

        var drift = GameRandom.Range(-200f, 200f);
        var seconds = GameRandom.Range(2.5f, 4.5f);
        // All the tweens of a piece share one duration, so the fade's completion marks the end of
        // the fall as well. The fall speeds up while the drift stays even, which bends the path.
        t.TweenMoveY(-100f, seconds).SetEase(Ease.InQuad);
        t.TweenMoveX(x + drift, seconds).SetEase(Ease.Linear);
        t.TweenRotate(new Vector3(0f, 0f, GameRandom.Range(-360, 360)), seconds, RotateMode.FastBeyond360);
        image.TweenFade(0.5f, seconds).SetEase(Ease.InSine).OnComplete(() => OnConfettiFallen(piece, image));
    }

    private void OnConfettiFallen(GameObject piece, Image image)
    {
        // The piece may already be gone by the time its fade completes, and then nothing is left
        // to remove.
        if (piece.IsDestroyed) return;
        _particles.Remove(piece);
        RemoveConfetti(piece, image);
    }

    private void StopCelebration()
    {
        if (!_isCelebrating) return;
        // First, so that the confetti routine spawns nothing more.
        _isCelebrating = false;
        StopCoroutine(_confettiRoutine);
        _confettiRoutine = null;

        // The veil takes 0.3 seconds to fade, while the text and the confetti vanish at once.
        _overlayGroup?.TweenFade(0f, 0.3f);
        if (_victoryText?.RectTransform is { } textRect)
        {
            _victoryText.StopTweens();
            textRect.StopTweens();
            textRect.LocalScale = Vector3.Zero;
        }

        // Calls RemoveConfetti directly, because OnConfettiFallen would shorten the list during
        // the walk and make the index skip pieces. The list is cleared afterwards in one go.
        for (var i = 0; i < _particles.Count; i++)
        {
            var piece = _particles[i];
            if (!piece.IsDestroyed) RemoveConfetti(piece, piece.GetComponent<Image>());
        }
        _particles.Clear();
    }

    private static void RemoveConfetti(GameObject piece, Image? image)
    {
        // The movement runs on the transform and the fade on the image, so both are stopped,
        // before the destroy, to keep any tween from driving a destroyed piece.
        piece.Transform.StopTweens();
        image?.StopTweens();
        GameObject.Destroy(piece);
    }
}
