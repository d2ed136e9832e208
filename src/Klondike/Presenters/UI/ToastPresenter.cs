/*
 * Keeps an overlay that listens to the game's messages and plays a fade-in, a hold and a fade-out
 * for each text. Awake claims the overlay's place, starts the wait for injection and builds the
 * canvas; Connect subscribes once a Game is there. Each message then reaches ShowMessage, which
 * drops the running sequence and starts a new one on the same box and label. OnDestroy ends the
 * subscription.
 */
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Tweening;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>Shows each text of the game's message stream in a dark box near the bottom of the screen.</summary>
public sealed class ToastPresenter : Behaviour, IInjectable
{
    public const string RootName = "GlobalToastSystem";
    public const string ConnectedMessage = "[Toast] Successfully connected to Game Message System.";
    public const int SortingOrder = 999;
    public const int MaxInjectionTries = 10;
    public const float FadeInSeconds = 0.2f;
    public const float HoldSeconds = 2f;
    public const float FadeOutSeconds = 0.4f;
    public const float RiseDistance = 20f;

    private static readonly OverlayInstance<ToastPresenter> _instance = new();
    private static readonly Vector2 BoxAnchor = new(0.5f, 0.15f);
    private static readonly Vector2 BoxSize = new(800f, 140f);
    private static readonly Color BoxColor = new(0.1f, 0.1f, 0.1f, 0.95f);
    private const float EdgeMargin = 8f;

    private readonly Action _onSequenceComplete;
    private Game? _game;
    private Label? _labelMessage;
    private CanvasGroup? _canvasGroup;
    private RectTransform? _rectTransform;
    private Sequence? _sequence;
    private IDisposable? _subscription;

    public ToastPresenter()
    {
        // One delegate serves every sequence, so showing a message creates no new one for its
        // completion.
        _onSequenceComplete = OnSequenceComplete;
    }

    /// <summary>Creates the toast overlay unless this run already has one.</summary>
    public static void Initialize() => _instance.Create(RootName);

    public void Inject(IServiceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        // GetService gives null when no Game is registered; the readiness test in Awake then stays
        // false.
        _game = provider.GetService<Game>();
    }

    /// <summary>Shows one message: fades in while rising, holds two seconds, fades out; a new one replaces it at once.</summary>
    public void ShowMessage(string message)
    {
        // The three parts are null until SetupUI has run. A message that comes before then is
        // dropped, not queued.
        if (IsDestroyed || !IsAttached || _canvasGroup is null || _rectTransform is null || _labelMessage is null) return;

        // Stopped where it stands: no completion, the opacity and position stay as they were.
        _sequence?.Kill();

        _labelMessage.Text = message ?? "";
        FitToWindow(_rectTransform);
        // The rise is relative, so it must start from zero; otherwise each interrupted toast would
        // leave the next one up to 20 units higher. The opacity is not reset, so a replacement
        // fades in from whatever is showing.
        _rectTransform.AnchoredPosition = Vector2.Zero;
        // Join runs the rise alongside the first fade, so a full toast lasts 0.2 + 2 + 0.4 = 2.6
        // seconds.
        _sequence = Tweens.Sequence().SetTarget(this)
            .Append(_canvasGroup.TweenFade(1f, FadeInSeconds))
            .Join(_rectTransform.TweenAnchorPos(new Vector2(0f, RiseDistance), FadeInSeconds).SetRelative())
            .AppendInterval(HoldSeconds)
            .Append(_canvasGroup.TweenFade(0f, FadeOutSeconds))
            .OnComplete(_onSequenceComplete);
    }

    protected override void Awake()
    {
        // When the claim fails, no coroutine starts and no UI is built.
        if (!_instance.Claim(this)) return;
        // The lambdas read _game when they are called, not here, so a game injected on a later try
        // is seen.
        StartCoroutine(OverlayInstance<ToastPresenter>.InjectWhenReady(this, MaxInjectionTries, () => _game is not null, () => Connect(_game!)));
        SetupUI();
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    private void Connect(Game game)
    {
        // Passing this object as the state lets the lambda be static and capture nothing.
        _subscription = game.OnMessage.Subscribe(this, static (message, self) => self.ShowMessage(message));
        Log.Info(ConnectedMessage);
    }

    private void SetupUI()
    {
        var canvasObject = new GameObject("ToastCanvas", ui: true, parent: Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        canvasObject.AddComponent<CanvasScaler>();

        _rectTransform = UiRect.At("ToastBG", canvasObject.Transform, BoxAnchor, Vector2.Zero, BoxSize);
        var box = _rectTransform.GameObject;
        box.AddComponent<Image>().Color = BoxColor;
        _canvasGroup = box.AddComponent<CanvasGroup>();
        // Between messages only the zero opacity hides the box; its object stays active.
        _canvasGroup.Alpha = 0f;

        _labelMessage = UiRect.Stretch("ToastLabel", box.Transform).GameObject.AddComponent<Label>();
        _labelMessage.Alignment = TextAlignment.Center;
        _labelMessage.FontSize = 36f;
        _labelMessage.EnableAutoSizing = true;
        _labelMessage.FontSizeMin = 24f;
        _labelMessage.FontSizeMax = 40f;
        _labelMessage.Color = Color.White;
    }

    // The box narrows to a narrow window (and stays beside the label column in landscape) and stands above the bar.
    private static void FitToWindow(RectTransform box)
    {
        var (width, height) = (Screen.Width, Screen.Height);
        // A window without area would bring a division by zero below, so the box keeps its last
        // size and anchors.
        if (width <= 0 || height <= 0) return;
        var side = MathF.Max(EdgeMargin, ScreenMetrics.LabelColumnPixels(width, height, width > height));
        // With a side of 8, a window 600 wide gives a box of 584, and one 1920 wide stops at the
        // full 800. The width never drops below the box's height of 140.
        box.SizeDelta = new Vector2(MathF.Max(BoxSize.Y, MathF.Min(BoxSize.X, width - 2f * side)), BoxSize.Y);
        // The lowest centre that clears the bar, as a share of the height. With the bar's top at
        // 100 in a window 1000 high, (100 + 8 + 70) / 1000 = 0.178, which wins over the usual
        // 0.15.
        var lowest = (ScreenMetrics.BarTopPixels(width, height) + EdgeMargin + BoxSize.Y / 2f) / height;
        var anchor = BoxAnchor with { Y = MathF.Max(BoxAnchor.Y, lowest) };
        box.AnchorMin = anchor;
        box.AnchorMax = anchor;
    }

    private void OnSequenceComplete()
    {
        if (_canvasGroup is not null && !_canvasGroup.IsDestroyed) _canvasGroup.Alpha = 0f;
    }
}
