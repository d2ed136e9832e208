/*
 * Binds the in-game buttons to their commands and spreads them in a centred row whose spacing
 * follows the window. SetViews must run before Awake, which reads the buttons' rectangles, and
 * Start then makes the bindings. A change of orientation or window size starts a coroutine that
 * waits, restores and measures the bar, picks a step between button centres, and places the
 * buttons. The bar's width is both input and output of that layout, so the order of its steps
 * matters.
 */
using System.Collections;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;

namespace Klondike.Presenters.UI;

/// <summary>The in-game bar of seven buttons, bound to their commands and laid out in one row for the window's shape.</summary>
public sealed class GameControlsPresenter : OrientationAwarePresenter
{
    private const float LandscapeScale = 1f;
    private const float PortraitScale = 0.7f;
    private const float LandscapeMaxStep = 170f;
    private const float PortraitMaxStep = 95f;
    private const float TallPortraitMaxStep = 85f;
    private const float TallAspect = 2f;
    private const float UsedWidth = 0.85f;
    private const int Slots = 7;

    private Button _buttonOptions = null!;
    private Button _buttonHome = null!;
    private Button _buttonMatch = null!;
    private Button _buttonUndo = null!;
    private Button _buttonHint = null!;
    private Button _buttonLeaderboard = null!;
    private Button? _buttonStatistics;

    private readonly GameControls _gameControls;
    private readonly GamePopup _gamePopup;
    /// <summary>
    /// Refilled on each layout, in order from left to right; a null entry is a button that does not
    /// exist.
    /// </summary>
    private readonly RectTransform?[] _row = new RectTransform?[Slots];
    private RectTransform? _bar;
    private float _barWidthDelta;

    private RectTransform? _rectHint;
    private RectTransform? _rectHome;
    private RectTransform? _rectLeaderboard;
    private RectTransform? _rectMatch;
    private RectTransform? _rectOptions;
    private RectTransform? _rectUndo;

    public GameControlsPresenter(GameControls gameControls, GamePopup gamePopup, OrientationState orientation)
        : base(orientation)
    {
        _gameControls = gameControls;
        _gamePopup = gamePopup;
    }

    /// <summary>Hands the view the buttons the scene builder made for it, before the scene wakes.</summary>
    internal void SetViews(Button options, Button home, Button match, Button undo, Button hint, Button leaderboard, Button? statistics)
    {
        _buttonOptions = options;
        _buttonHome = home;
        _buttonMatch = match;
        _buttonUndo = undo;
        _buttonHint = hint;
        _buttonLeaderboard = leaderboard;
        _buttonStatistics = statistics;
    }

    protected override void Awake()
    {
        _rectOptions = _buttonOptions.GameObject.RectTransform;
        _rectHome = _buttonHome.GameObject.RectTransform;
        _rectMatch = _buttonMatch.GameObject.RectTransform;
        _rectUndo = _buttonUndo.GameObject.RectTransform;
        _rectHint = _buttonHint.GameObject.RectTransform;
        _rectLeaderboard = _buttonLeaderboard.GameObject.RectTransform;
        _bar = _rectOptions?.Parent as RectTransform;
        // Remembered before the first layout, because WrapRow overwrites the bar's width and
        // FitBarToWindow needs the starting value back.
        _barWidthDelta = _bar?.SizeDelta.X ?? 0f;
    }

    // A window resized within its orientation needs the row laid out again for its new width.
    protected override void OnScreenResized() => OnOrientationChanged(IsLandscape);

    protected override void Start()
    {
        base.Start();

        AddSubscription(_gamePopup.OptionsCommand.BindTo(_buttonOptions));
        AddSubscription(_gameControls.HomeCommand.BindTo(_buttonHome));
        AddSubscription(_gamePopup.MatchCommand.BindTo(_buttonMatch));
        AddSubscription(_gameControls.UndoCommand.BindTo(_buttonUndo));
        AddSubscription(_gameControls.HintCommand.BindTo(_buttonHint));
        AddSubscription(_gamePopup.LeaderboardCommand.BindTo(_buttonLeaderboard!));
        // The statistics button is optional; without it slot 6 stays empty and the other six keep
        // their places.
        if (_buttonStatistics is not null) AddSubscription(_gamePopup.StatisticsCommand.BindTo(_buttonStatistics));
    }

    /// <summary>
    /// The orientation is fixed at this call, while the window's size is read after the waits.
    /// </summary>
    protected override void OnOrientationChanged(bool isLandscape) => StartCoroutine(UpdateLayoutAfterOrientationChange(isLandscape));

    // Waits two frame ends so that the canvases have taken the new window size.
    private IEnumerator UpdateLayoutAfterOrientationChange(bool isLandscape)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;

        // Has to come before the width is read; otherwise the step would be worked out from the
        // bar as wrapped around the previous row.
        FitBarToWindow();
        var width = _bar?.Rect.Width ?? Screen.Width;
        var scale = isLandscape ? LandscapeScale : PortraitScale;
        // The seven steps may fill 85% of the width, up to the cap: a portrait width of 700 gives
        // 700 * 0.85 / 7 = 85, under the cap of 95, while a landscape width of 1920 gives 233 and
        // is held to 170.
        var step = MathF.Min(isLandscape ? LandscapeMaxStep : PortraitMaxStep, width * UsedWidth / Slots);
        // A portrait window more than twice as tall as wide, such as 1080 by 2400, gets the
        // tighter cap; at exactly 2 the usual one stays.
        if (!isLandscape && (float)Screen.Height / Screen.Width > TallAspect) step = MathF.Min(step, TallPortraitMaxStep);
        if (isLandscape) step = NarrowBesideLabels(step, scale);
        WrapRow(step, scale);

        _row[0] = _rectOptions;
        _row[1] = _rectHome;
        _row[2] = _rectMatch;
        _row[3] = _rectUndo;
        _row[4] = _rectHint;
        _row[5] = _rectLeaderboard;
        _row[6] = _buttonStatistics?.GameObject.RectTransform;
        for (var k = 0; k < Slots; k++)
        {
            if (_row[k] is not { } rect) continue;
            rect.LocalScale = new Vector3(scale, scale, 1f);
            // Slot 3 stands in the middle and the others run from -3 to 3 steps around it, so a
            // step of 100 spans -300 to 300. The height is left as it was.
            rect.AnchoredPosition = rect.AnchoredPosition with { X = (k - 3) * step };
        }
    }

    // The bar's rectangle spans its row of buttons and no more.
    private void WrapRow(float step, float scale)
    {
        if (_bar is null || _rectOptions is null) return;
        // Seven buttons have six gaps between centres, plus half a scaled button at either end: a
        // step of 95 with buttons 100 wide at scale 0.7 gives 570 + 70 = 640.
        _bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, (Slots - 1) * step + _rectOptions.Rect.Width * scale);
    }

    // The bar stands on the banner strip, whose height is in window pixels.
    private void FitBarToWindow()
    {
        if (_bar is null) return;
        _bar.SizeDelta = _bar.SizeDelta with { X = _barWidthDelta };
        _bar.AnchoredPosition = _bar.AnchoredPosition with { Y = ScreenMetrics.BarBottom(Screen.Width, Screen.Height) };
    }

    // In a landscape window too square for the row beside the label column the step shrinks.
    private float NarrowBesideLabels(float step, float scale)
    {
        if (_bar?.Parent is not RectTransform canvas || _rectOptions is null) return step;
        var labels = ScreenMetrics.BlockInsetLandscape + ScreenMetrics.BlockSize.X + ScreenMetrics.Gap;
        // Half the canvas, less the label column and half a button, is shared by the three steps
        // from the centre to the outermost button. With a canvas of 1200, labels taking 250 and
        // buttons 100 wide at scale 1, that is (600 - 250 - 50) / 3 = 100.
        var room = (canvas.Rect.Width / 2f - labels - _rectOptions.Rect.Width * scale / 2f) / 3f;
        // With no room at all the step is kept, since zero would stack the buttons and a negative
        // step would reverse their order.
        if (step <= room || room <= 0f) return step;
        return room;
    }
}
