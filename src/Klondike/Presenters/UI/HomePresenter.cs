/*
 * Runs the home screen: binds its buttons, lays them out for the orientation and plays the opening
 * animations. SetViews must come before Awake, which reads two of the buttons' rectangles, and
 * Start makes the bindings. The animations play on a change of orientation and whenever the game
 * state reports Home. Their sequences are built on first use, kept in fields and restarted from
 * then on, so a replay creates no new tweens.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;
using Klondike.Engine.UI;
using Klondike.Models;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>The home screen: its five buttons, their layout per orientation, the card fan and the suit rows popping in.</summary>
public sealed class HomePresenter : OrientationAwarePresenter
{
    private const float SideInset = 80f;
    private const float StatisticsSideInset = 260f;
    private const float MaxPortraitSpacing = 200f;
    private const float CardStartAngle = 37.5f;
    private const float CardStepAngle = -25f;
    private const float CardStepSeconds = 0.3333f;
    private const float SuitsDelay = 1f;
    private const float SuitPopSeconds = 0.125f;

    private Button _buttonNewMatch = null!;
    private Button _buttonContinue = null!;
    private Button _buttonOptions = null!;
    private Button _buttonLeaderboard = null!;
    private Button? _buttonStatistics;
    private RectTransform _rectCards = null!;
    private RectTransform _rectSuitsCenter = null!;
    private RectTransform _rectSuitsLeft = null!;
    private RectTransform _rectSuitsRight = null!;

    private readonly Game _game;
    private readonly GamePopup _gamePopup;
    private readonly GameState _gameState;
    private RectTransform? _rectLeaderboard;
    private RectTransform? _rectOptions;
    private Sequence? _sequenceCards;
    private Sequence? _sequenceSuitsCenter;
    private Sequence? _sequenceSuitsLeft;
    private Sequence? _sequenceSuitsRight;

    public HomePresenter(Game game, GamePopup gamePopup, GameState gameState, OrientationState orientation)
        : base(orientation)
    {
        _game = game;
        _gamePopup = gamePopup;
        _gameState = gameState;
    }

    /// <summary>Hands the view the buttons, card fan and suit rows the scene builder made for it, before the scene wakes.</summary>
    internal void SetViews(Button newMatch, Button resume, Button options, Button leaderboard, Button? statistics, RectTransform cards, RectTransform suitsCenter, RectTransform suitsLeft, RectTransform suitsRight)
    {
        _buttonNewMatch = newMatch;
        _buttonContinue = resume;
        _buttonOptions = options;
        _buttonLeaderboard = leaderboard;
        _buttonStatistics = statistics;
        _rectCards = cards;
        _rectSuitsCenter = suitsCenter;
        _rectSuitsLeft = suitsLeft;
        _rectSuitsRight = suitsRight;
    }

    protected override void Awake()
    {
        _rectOptions = _buttonOptions.GameObject.RectTransform;
        _rectLeaderboard = _buttonLeaderboard.GameObject.RectTransform;
    }

    protected override void Start()
    {
        base.Start();

        AddSubscription(_game.NewMatchCommand.BindTo(_buttonNewMatch));
        AddSubscription(_game.ContinueCommand.BindTo(_buttonContinue));
        AddSubscription(_gamePopup.OptionsCommand.BindTo(_buttonOptions));
        AddSubscription(_gamePopup.LeaderboardCommand.BindTo(_buttonLeaderboard!));
        if (_buttonStatistics is not null) AddSubscription(_gamePopup.StatisticsCommand.BindTo(_buttonStatistics));

        // Replays the animations on a return to the home screen, when the orientation need not
        // have changed; the orientation is read at that moment.
        AddSubscription(_gameState.State
            .Where(static s => s == Game.State.Home)
            .Subscribe(this, static (_, self) => self.PlayAnimationSequence(self.IsLandscape)));
    }

    protected override void OnOrientationChanged(bool isLandscape)
    {
        _rectCards.AnchoredPosition = isLandscape ? new Vector2(0f, -120f) : Vector2.Zero;
        if (isLandscape) LayOutLandscape();
        else LayOutPortrait();
        PlayAnimationSequence(isLandscape);
    }

    private void LayOutLandscape()
    {
        PlaceAtEdge(_rectOptions, RectTransform.Edge.Left, SideInset);
        PlaceAtEdge(_rectLeaderboard, RectTransform.Edge.Right, SideInset);
        // Stands on the same side as the leaderboard button but 260 in instead of 80, which leaves
        // 180 for that button and the gap.
        PlaceAtEdge(_buttonStatistics?.GameObject.RectTransform, RectTransform.Edge.Right, StatisticsSideInset);
    }

    private void LayOutPortrait()
    {
        var parentWidth = _rectOptions?.Parent is RectTransform parent ? parent.Rect.Width : Screen.Width;
        // A quarter of the parent's width, at most 200: a width of 600 gives 150 and one of 1000
        // gives 200. Without a parent rectangle the window's width stands in.
        var m = MathF.Min(parentWidth * 0.25f, MaxPortraitSpacing);
        PlaceAtBottom(_rectOptions, -m);
        PlaceAtBottom(_rectLeaderboard, 0f);
        // Options, leaderboard and statistics stand at -m, 0 and m, so without a statistics button
        // the right-hand place stays empty.
        PlaceAtBottom(_buttonStatistics?.GameObject.RectTransform, m);
    }

    private static void PlaceAtEdge(RectTransform? rect, RectTransform.Edge edge, float inset)
    {
        if (rect is null) return;
        // The call sets the size as well as the inset, so the present width is passed back in to
        // keep it.
        rect.SetInsetAndSizeFromParentEdge(edge, inset, rect.Rect.Width);
    }

    private static void PlaceAtBottom(RectTransform? rect, float x)
    {
        if (rect is null) return;
        var bottomCentre = new Vector2(0.5f, 0f);
        rect.AnchorMin = bottomCentre;
        rect.AnchorMax = bottomCentre;
        // With both anchors on one point SizeDelta is the full size, so the pivot stands one
        // button height above the parent's bottom: 100 for a button 100 high.
        rect.AnchoredPosition = new Vector2(x, rect.SizeDelta.Y);
    }

    private void PlayAnimationSequence(bool isLandscape)
    {
        AnimateCards(ref _sequenceCards);
        if (isLandscape)
        {
            // Landscape plays the two side rows, running in opposite child order, and portrait the
            // centre row alone.
            AnimateSuits(ref _sequenceSuitsLeft, _rectSuitsLeft, isReverse: false);
            AnimateSuits(ref _sequenceSuitsRight, _rectSuitsRight, isReverse: true);
        }
        else
        {
            AnimateSuits(ref _sequenceSuitsCenter, _rectSuitsCenter, isReverse: false);
        }
    }

    private void AnimateCards(ref Sequence? sequence)
    {
        if (sequence is not null)
        {
            sequence.Restart();
            return;
        }

        // Without auto-kill off, the sequence would be gone once it had finished and Restart could
        // not replay it. Cards added to the fan after this point are not part of it.
        sequence = Tweens.Sequence().SetAutoKill(false);
        // Starts at 1, so the first child is not turned and keeps the angle it has.
        for (var i = 1; i < _rectCards.ChildCount; i++)
        {
            var card = _rectCards.GetChild(i);
            card.LocalEulerAngles = new Vector3(0f, 0f, CardStartAngle);
            // All turns are inserted at time 0 and run together. The angle is added to the start:
            // card 1 ends at 37.5 - 25 = 12.5 degrees, card 2 at -12.5 and card 3 at -37.5.
            // Duration grows with the angle, so with linear easing the cards turn at one speed,
            // about 75 degrees a second, and stop one after another.
            sequence.Insert(0f, card.TweenLocalRotate(new Vector3(0f, 0f, CardStepAngle * i), i * CardStepSeconds, RotateMode.LocalAxisAdd).SetEase(Ease.Linear));
        }
    }

    private static void AnimateSuits(ref Sequence? sequence, RectTransform row, bool isReverse)
    {
        if (sequence is not null)
        {
            sequence.Restart();
            return;
        }

        sequence = Tweens.Sequence().SetAutoKill(false);
        sequence.AppendInterval(SuitsDelay);
        var count = row.ChildCount;
        for (var k = 0; k < count; k++)
        {
            // In reverse, a row of four is taken as children 3, 2, 1, 0.
            var icon = row.GetChild(isReverse ? count - 1 - k : k);
            // Hides the icon during the opening delay and until its own turn comes.
            icon.LocalScale = Vector3.Zero;
            sequence.Append(icon.TweenScale(Vector3.One, SuitPopSeconds).SetEase(Ease.InCubic));
            // Appended steps run one after another, a quarter of a second per icon: the first
            // starts at 1 second, the third at 1.5, and a row of four is done at 2.
            sequence.Append(icon.TweenPunchScale(new Vector3(0.5f), SuitPopSeconds, 10, 1f).SetEase(Ease.OutCubic));
        }
    }
}
