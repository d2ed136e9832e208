/*
 * Shows the score, the move count and the clock as rich text, and moves their blocks when the
 * orientation or window size changes. Start turns rich text on and subscribes the labels to the
 * services' streams, whose handlers format the value and, for score and moves, animate the label.
 * The placing is separate from the values: it pins a block to a point of its parent. A label that
 * was not supplied is skipped, and for the clock a warning is logged.
 */
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Tweening;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>The score, moves and clock labels: gold bold markup, a punch on each new score or move, placed per orientation.</summary>
public sealed class GameInfoPresenter : OrientationAwarePresenter
{
    public const string MissingTimeLabel = "LabelTime is not assigned in the Inspector of GameInfoPresenter.";

    private const string MarkupStart = "<size=120%><color=#FFD700><b>";
    private const string MarkupEnd = "</b></color></size>";
    private const float PunchSeconds = 0.2f;
    private static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);

    private Label? _labelPoints;
    private Label? _labelMoves;
    private Label? _labelTime;
    private RectTransform _rectPoints = null!;
    private RectTransform? _rectTime;
    private RectTransform _rectMoves = null!;

    private readonly IMovesService _movesService;
    private readonly IPointsService _pointsService;
    private readonly ITimeService _timeService;

    public GameInfoPresenter(IMovesService movesService, IPointsService pointsService, ITimeService timeService, OrientationState orientation)
        : base(orientation)
    {
        _movesService = movesService;
        _pointsService = pointsService;
        _timeService = timeService;
    }

    /// <summary>Hands the view the blocks and labels the scene builder made for it, before the scene wakes.</summary>
    internal void SetViews(RectTransform points, Label? pointsLabel, RectTransform? time, Label? timeLabel, RectTransform moves, Label? movesLabel)
    {
        _rectPoints = points;
        _labelPoints = pointsLabel;
        _rectTime = time;
        _labelTime = timeLabel;
        _rectMoves = moves;
        _labelMoves = movesLabel;
    }

    /// <summary>The value in the gold markup; the text is the only allocation.</summary>
    public static string CounterText(int value)
    {
        // Sixteen characters are enough for an int, whose longest value, -2147483648, takes
        // eleven.
        Span<char> digits = stackalloc char[16];
        value.TryFormat(digits, out var length, default, CultureInfo.CurrentCulture);
        return string.Concat(MarkupStart, digits[..length], MarkupEnd);
    }

    /// <summary>Minutes and seconds, two digits each at least, in the gold markup; the text is the only allocation.</summary>
    public static string ClockText(int seconds)
    {
        // Minutes are not split into hours, so 3661 seconds read 61:01. Even the largest int gives
        // 35791394:07, which fits easily.
        Span<char> text = stackalloc char[24];
        var culture = CultureInfo.CurrentCulture;
        (seconds / 60).TryFormat(text, out var minutes, "00", culture);
        // The first call reports how many characters the minutes took, and the colon goes right
        // behind them: 125 seconds write 02 at 0 and 1, the colon at 2 and 05 from 3.
        text[minutes] = ':';
        (seconds % 60).TryFormat(text[(minutes + 1)..], out var rest, "00", culture);
        return string.Concat(MarkupStart, text[..(minutes + 1 + rest)], MarkupEnd);
    }

    protected override void Start()
    {
        base.Start();
        if (_labelPoints is not null) _labelPoints.RichText = true;
        if (_labelMoves is not null) _labelMoves.RichText = true;
        if (_labelTime is not null) _labelTime.RichText = true;

        if (_labelPoints is not null)
        {
            // The label is passed as the subscription's state, which lets the handler be static
            // and capture nothing.
            AddSubscription(_pointsService.Points.Subscribe(_labelPoints, static (p, label) =>
            {
                label.Text = CounterText(p);
                PunchScale(label);
            }));
        }

        if (_labelMoves is not null)
        {
            AddSubscription(_movesService.Moves.Subscribe(_labelMoves, static (m, label) =>
            {
                label.Text = CounterText(m);
                // A count of zero changes the text without a punch, so a reset of the moves is not
                // animated; the score punches on whatever value arrives.
                if (m > 0) PunchScale(label);
            }));
        }

        if (_labelTime is null)
        {
            Log.Warning(MissingTimeLabel);
            // Leaves Start altogether, so a step that does not concern the clock belongs above
            // this check.
            return;
        }

        ArrangeClockCaption(_labelTime);
        AddSubscription(_timeService.Seconds.Subscribe(_labelTime, static (s, label) => label.Text = ClockText(s)));
    }

    protected override void OnOrientationChanged(bool isLandscape)
    {
        // Switches the clock's object on at each layout, even if something had switched it off.
        _labelTime?.GameObject.SetActive(true);
        if (isLandscape)
        {
            Place(_rectPoints, new Vector2(0f, 1f), new Vector2(50f, -50f));
            // Above the banner strip where a flat window makes it taller than the block's place.
            Place(_rectMoves, new Vector2(0f, 0f), new Vector2(50f, MathF.Max(120f, ScreenMetrics.BarBottom(Screen.Width, Screen.Height))));
            Place(_rectTime, new Vector2(0f, 0.5f), new Vector2(50f, 35f));
        }
        else
        {
            // Portrait lines the three blocks up along the top edge: score left, moves right,
            // clock in the middle, all 20 down.
            Place(_rectPoints, new Vector2(0f, 1f), new Vector2(20f, -20f));
            Place(_rectMoves, new Vector2(1f, 1f), new Vector2(-20f, -20f));
            Place(_rectTime, new Vector2(0.5f, 1f), new Vector2(0f, -20f));
        }
    }

    protected override void OnScreenResized() => OnOrientationChanged(IsLandscape);

    private static void PunchScale(Label label)
    {
        var t = label.Transform;
        // Finishes a punch still running before the next begins, so that quick changes do not
        // start from a half-grown scale and leave the label at the wrong size.
        t.StopTweens(complete: true);
        t.TweenPunchScale(Punch, PunchSeconds, 1, 0.5f);
    }

    // The clock's caption is the other label under the clock's parent; it goes above the clock and before it.
    private static void ArrangeClockCaption(Label time)
    {
        if (time.Transform.Parent is not { } parent) return;
        Label? caption = null;
        // The search covers inactive labels too and takes the first one that is not the clock
        // itself.
        foreach (var label in parent.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (ReferenceEquals(label, time)) continue;
            caption = label;
            break;
        }

        if (caption?.RectTransform is not { } captionRect || time.RectTransform is not { } timeRect) return;
        // A smaller Y is lower. Swapping the two positions reuses the places already there, and a
        // second pass finds the caption on top and changes nothing.
        if (captionRect.AnchoredPosition.Y < timeRect.AnchoredPosition.Y)
        {
            (captionRect.AnchoredPosition, timeRect.AnchoredPosition) = (timeRect.AnchoredPosition, captionRect.AnchoredPosition);
        }

        // Taking the clock's index pushes the clock one further: as siblings with the caption at 2
        // and the clock at 1, they end as caption 1, clock 2.
        if (captionRect.SiblingIndex > timeRect.SiblingIndex) captionRect.SetSiblingIndex(timeRect.SiblingIndex);
    }

    /// <summary>
    /// Anchors and pivot share one point, so the position is the offset of the block's own corner
    /// from the same corner of its parent: point (1, 1) with (-20, -20) leaves 20 free at the right
    /// and at the top.
    /// </summary>
    private static void Place(RectTransform? rect, Vector2 point, Vector2 position)
    {
        if (rect is null) return;
        rect.AnchorMin = point;
        rect.AnchorMax = point;
        rect.Pivot = point;
        rect.AnchoredPosition = position;
    }
}
