/*
 * Builds the statistics popup's canvas in code, keeps its labels in step with the player's
 * figures, and fades the panel in and out with the game's popup state. Initialize creates the
 * object; Awake claims the single instance and starts the injection tries, and Connect then builds
 * the UI, binds the data and follows the popup state, in that order. Start and Connect can come in
 * either order, so two flags decide which of them follows the orientation. Subscriptions are held
 * by the base class until the object is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>The statistics popup, built in code: the player's lasting figures with a close and a reset button.</summary>
public sealed class PopupStatisticsPresenter : OrientationAwarePresenter, IInjectable
{
    public const string RootName = "GlobalStatisticsPopup";
    public const int SortingOrder = 950;
    public const int MaxInjectionTries = 10;
    public const string NoTime = "N/A";
    public const string NoGames = "0%";
    public const float OpenScale = 0.8f;
    public const float ScaleInSeconds = 0.3f;
    public const float FadeSeconds = 0.2f;

    /// <summary>
    /// Shared by Initialize, which creates through it, and Awake, where only an instance whose
    /// claim succeeds goes on to build anything.
    /// </summary>
    private static readonly OverlayInstance<PopupStatisticsPresenter> _instance = new();
    private static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    private static readonly Vector2 PortraitPanelSize = new(800f, 1100f);
    private static readonly Vector2 LandscapePanelSize = new(1100f, 800f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TextSize = new(400f, 100f);
    private static readonly Color OverlayColor = new(0f, 0f, 0f, 0.75f);
    private static readonly Color PanelColor = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Color CloseColor = new(0.2f, 0.2f, 0.2f, 1f);
    private static readonly Color ResetColor = new(0.6f, 0.15f, 0.15f, 1f);
    private static readonly Color RowLabelColor = new(0.7f, 0.7f, 0.7f, 1f);
    private static readonly Color RowValueColor = new(0.1f, 0.9f, 1f, 1f);

    private readonly Action _onFadedOut;
    private Statistics? _statistics;
    private GamePopup? _gamePopup;
    /// <summary>
    /// Kept from Inject because AddButton needs it later to inject the components it adds.
    /// </summary>
    private IServiceProvider? _container;
    private GameObject? _popupRoot;
    private RectTransform? _panelRect;
    private RectTransform? _titleRect;
    private RectTransform? _resetRect;
    private CanvasGroup? _canvasGroup;
    private Label? _valGamesPlayed;
    private Label? _valWins;
    private Label? _valWinRate;
    private Label? _valBestScore;
    private Label? _valFastestWin;
    private Label? _valBestStreak;
    private Button? _buttonReset;
    private Button? _buttonClose;
    /// <summary>
    /// These two flags are set in Start and read in Connect: whether Start has run, and whether the
    /// orientation is already followed, so that it is neither missed nor subscribed to twice.
    /// </summary>
    private bool _started;
    private bool _followsOrientation;

    public PopupStatisticsPresenter() : base(null)
    {
        _onFadedOut = OnFadedOut;
    }

    /// <summary>Creates the statistics popup unless this run already has one.</summary>
    public static void Initialize() => _instance.Create(RootName);

    /// <summary>"0%" before the first game; otherwise wins over games as a whole percent in the current culture.</summary>
    public static string FormatWinRate(int gamesPlayed, int wins)
    {
        // Without games the division would be 0 / 0, which is NaN for floats and no percentage.
        if (gamesPlayed == 0) return NoGames;
        var rate = (float)wins / gamesPlayed;
        // Whole percents with halves away from zero; the culture places the number and its sign.
        var percent = MathF.Round(rate * 100f, MidpointRounding.AwayFromZero);
        // P0 multiplies by 100 itself, so the rounded percent is divided back first: 1 win in 8
        // games gives 12.5, rounds to 13 and is formatted from 0.13.
        return string.Format(CultureInfo.CurrentCulture, "{0:P0}", percent / 100d);
    }

    /// <summary>"N/A" without a win; otherwise minutes and seconds, each at least two digits.</summary>
    public static string FormatBestTime(int seconds) =>
        seconds == Statistics.NoWinSeconds
            ? NoTime
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    public void Inject(IServiceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        // GetService returns null for a service that is not registered. Without Statistics the
        // check in Awake stays false; without GamePopup nothing opens the popup; without
        // OrientationState it keeps the portrait size.
        _statistics = provider.GetService<Statistics>();
        _gamePopup = provider.GetService<GamePopup>();
        _container = provider;
        OrientationModel = provider.GetService<OrientationState>();
    }

    protected override void Awake()
    {
        if (!_instance.Claim(this)) return;
        // The third argument tells whether Statistics has arrived, the fourth builds and binds the
        // popup. The callback reads the field only when it runs, so it must not run before the
        // check holds.
        StartCoroutine(OverlayInstance<PopupStatisticsPresenter>.InjectWhenReady(this, MaxInjectionTries, () => _statistics is not null, () => Connect(_statistics!)));
    }

    protected override void Start()
    {
        _started = true;
        _followsOrientation = OrientationModel is not null;
        // Without a model yet the popup follows it once injected (see Connect), and says nothing now.
        if (_followsOrientation) base.Start();
    }

    protected override void OnOrientationChanged(bool isLandscape)
    {
        // The base Start can call this before Connect has built the panel; Connect applies the
        // size again afterwards.
        if (_panelRect is null) return;
        _panelRect.AnchorMin = Centre;
        _panelRect.AnchorMax = Centre;
        _panelRect.SizeDelta = isLandscape ? LandscapePanelSize : PortraitPanelSize;
        _panelRect.AnchoredPosition = Vector2.Zero;
    }

    private void Connect(Statistics statistics)
    {
        // The UI comes first because BindData and the popup handler use the labels, buttons and
        // panel it creates.
        SetupUI();
        BindData(statistics);
        if (_gamePopup is not null)
        {
            AddSubscription(_gamePopup.State.Subscribe(this, static (state, self) => self.OnPopupStateChanged(state)));
        }

        // Injected only after the start found no orientation model: follow it from here.
        if (_started && !_followsOrientation && OrientationModel is { } orientation)
        {
            _followsOrientation = true;
            AddSubscription(orientation.State.Subscribe(this, static (o, self) => self.OnOrientationChanged(o == Orientation.Landscape)));
        }
        else
        {
            // Start either follows the model already, and its first call may have found no panel,
            // or has not run yet. Sizing here covers both. With no model at all IsLandscape is
            // false, so the portrait size is used.
            OnOrientationChanged(IsLandscape);
        }
    }

    private void SetupUI()
    {
        _popupRoot = new GameObject("StatsCanvas", ui: true, parent: Transform);
        var canvas = _popupRoot.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var scaler = _popupRoot.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.MinimumSize = ScreenMetrics.MinimumCanvas;
        _popupRoot.AddComponent<GraphicRaycaster>();
        // Stays hidden until OnPopupStateChanged sees the Statistics state.
        _popupRoot.SetActive(false);

        var overlay = UiRect.Stretch("Overlay", _popupRoot.Transform).GameObject;
        overlay.AddComponent<Image>().Color = OverlayColor;
        // Swallows every tap outside the panel.
        overlay.AddComponent<Button>();

        _panelRect = UiRect.At("Panel", _popupRoot.Transform, Centre, Vector2.Zero, PortraitPanelSize);
        var panel = _panelRect.GameObject;
        AddRoundedImage(panel, PanelColor);
        // The group sits on the panel, a sibling of the overlay, so the fades leave the dark
        // backdrop alone; it appears and goes with the whole root.
        _canvasGroup = panel.AddComponent<CanvasGroup>();

        _titleRect = UiRect.Between("Header", panel.Transform, new Vector2(0f, 1f), Vector2.One, Centre, new Vector2(0f, -80f), new Vector2(0f, 120f));
        CreateText("TitleText", _titleRect, "STATISTICS", 55f, Vector2.Zero, Color.White, TextAlignment.Center);

        var close = UiRect.At("Close", panel.Transform, Vector2.One, new Vector2(-60f, -60f), new Vector2(70f, 70f)).GameObject;
        _buttonClose = AddButton(close, CloseColor);
        CreateText("X", close.Transform, "X", 35f, Vector2.Zero, Color.White, TextAlignment.Center);

        // Anchored by fractions so that it follows the panel's size: 0.9 of the width is 720 units
        // in portrait and 990 in landscape.
        var list = UiRect.Between("StatsList", panel.Transform, new Vector2(0.05f, 0.25f), new Vector2(0.95f, 0.85f), Centre, Vector2.Zero, Vector2.Zero).GameObject;
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.Spacing = 20f;

        _valGamesPlayed = CreateStatRow("Games Played", list.Transform);
        _valWins = CreateStatRow("Wins", list.Transform);
        _valWinRate = CreateStatRow("Win Rate", list.Transform);
        _valBestScore = CreateStatRow("High Score", list.Transform);
        _valFastestWin = CreateStatRow("Best Time", list.Transform);
        _valBestStreak = CreateStatRow("Best Streak", list.Transform);

        _resetRect = UiRect.Between("ResetArea", panel.Transform, Vector2.Zero, new Vector2(1f, 0f), Centre, new Vector2(0f, 120f), new Vector2(0f, 120f));

        var reset = UiRect.At("ResetButton", _resetRect, Centre, Vector2.Zero, new Vector2(500f, 100f)).GameObject;
        _buttonReset = AddButton(reset, ResetColor);
        CreateText("ResetText", reset.Transform, "RESET ALL PROGRESS", 28f, Vector2.Zero, Color.White, TextAlignment.Center);
    }

    private static Label CreateText(string name, Transform parent, string text, float fontSize, Vector2 anchoredPosition, Color color, TextAlignment alignment)
    {
        var label = UiRect.At(name, parent, Centre, anchoredPosition, TextSize).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Builds a caption and a value side by side and returns only the value label, since the
    /// caption does not change. The 0 stands until BindData writes the figure.
    /// </summary>
    private static Label CreateStatRow(string labelText, Transform parent)
    {
        var row = new GameObject(labelText + "_Row", ui: true, parent: parent);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(40f, 40f, 0f, 0f);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        CreateText("Lbl", row.Transform, labelText, 38f, Vector2.Zero, RowLabelColor, TextAlignment.Left);
        return CreateText("Val", row.Transform, "0", 42f, Vector2.Zero, RowValueColor, TextAlignment.Right);
    }

    private static void AddRoundedImage(GameObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = OverlayShapes.RoundedBox;
        image.Type = ImageType.Sliced;
        image.Color = color;
    }

    /// <summary>
    /// Plain digits whatever the player's culture, without group separators: 12500 stays 12500.
    /// </summary>
    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    private Button AddButton(GameObject obj, Color color)
    {
        AddRoundedImage(obj, color);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<Image>();
        obj.AddComponent(new InteractableSfx());
        // InteractableSfx is added by code, so it is injected by hand here, once the button's own
        // components are in place.
        if (_container is not null) SceneContext.InjectHierarchy(obj, _container);
        return button;
    }

    private void BindData(Statistics statistics)
    {
        AddSubscription(statistics.CloseCommand.BindTo(_buttonClose!));
        AddSubscription(statistics.ResetCommand.BindTo(_buttonReset!));

        AddSubscription(statistics.TotalGamesPlayed.Subscribe(this, static (v, self) => self._valGamesPlayed!.Text = Digits(v)));
        AddSubscription(statistics.TotalWins.Subscribe(this, static (v, self) => self._valWins!.Text = Digits(v)));
        // The rate depends on two figures, so a change of either rewrites it. When both move one
        // after the other, the label passes through the mix: from 1 win in 4 games to 2 in 5, with
        // games first, it goes 25, 20, 40 percent.
        AddSubscription(statistics.TotalGamesPlayed
            .CombineLatest(statistics.TotalWins, static (games, wins) => (games, wins))
            .Subscribe(this, static (v, self) => self._valWinRate!.Text = FormatWinRate(v.games, v.wins)));
        AddSubscription(statistics.BestScore.Subscribe(this, static (v, self) => self._valBestScore!.Text = Digits(v)));
        AddSubscription(statistics.FastestWinSeconds.Subscribe(this, static (v, self) => self._valFastestWin!.Text = FormatBestTime(v)));
        AddSubscription(statistics.BestWinStreak.Subscribe(this, static (v, self) => self._valBestStreak!.Text = Digits(v)));
    }

    private void OnPopupStateChanged(Game.Popup state)
    {
        if (_popupRoot is null || _panelRect is null || _canvasGroup is null) return;
        if (state == Game.Popup.Statistics)
        {
            _popupRoot.SetActive(true);
            // Both tweens name only their end value, so the start is set first: scale from 0.8,
            // alpha from 0. OutBack shoots a little past full size before it settles.
            _panelRect.LocalScale = new Vector3(OpenScale);
            _canvasGroup.Alpha = 0f;
            _panelRect.TweenScale(1f, ScaleInSeconds).SetEase(Ease.OutBack);
            _canvasGroup.TweenFade(1f, FadeSeconds);
            return;
        }

        // The state also changes between other popups; with the root already hidden there is
        // nothing to fade.
        if (!_popupRoot.ActiveSelf) return;
        // The root must stay active to be seen fading, so it is switched off only in OnFadedOut.
        _canvasGroup.TweenFade(0f, FadeSeconds).OnComplete(_onFadedOut);
    }

    /// <summary>
    /// Called when the fade-out tween completes, which can be after the root was destroyed; hiding
    /// it is then skipped.
    /// </summary>
    private void OnFadedOut()
    {
        // Opened again while it faded out: it stays.
        if (_popupRoot is null || _popupRoot.IsDestroyed || _gamePopup?.State.Value == Game.Popup.Statistics) return;
        _popupRoot.SetActive(false);
    }
}
