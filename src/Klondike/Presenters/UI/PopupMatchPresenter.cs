/*
 * Drives one popup with three buttons that serves as the match menu, the deadlock notice and the
 * offer to finish automatically. Awake collects the rects, then Start lays them out through the
 * base class and subscribes to the popup state. Each state runs Show, which rewrites title,
 * captions and button actions together, so that none is left over from the previous popup. The
 * actions themselves only call into Game.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tasks;
using Klondike.Engine.UI;
using Klondike.Models;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>The match popup, which also asks "NO MOVES" and offers the automatic finish: its texts and actions follow the open popup.</summary>
public sealed class PopupMatchPresenter : OrientationAwarePresenter
{
    public const string TitleMatch = "MATCH";
    public const string TitleNoMoves = "NO MOVES";
    public const string TitleAutoWin = "AUTO WIN?";
    public const string ContinueText = "CONTINUE";
    public const string YesText = "YES";
    public const string NewMatchText = "NEW MATCH";
    public const string NoText = "NO";

    private Button _buttonRestart = null!;
    private Button _buttonNewMatch = null!;
    private Button _buttonContinue = null!;
    private RectTransform _panelRect = null!;

    private readonly Game _game;
    private readonly Action _continue;
    private readonly Action _newMatch;
    private readonly Action _restart;
    private readonly Action _acceptAutoWin;
    private readonly Action _declineAutoWin;
    private Label? _textTitle;
    private RectTransform? _rectContinue;
    private RectTransform? _rectNewMatch;
    private RectTransform? _rectRestart;
    private Label? _labelContinue;
    private Label? _labelNewMatch;

    public PopupMatchPresenter(Game game, OrientationState orientation)
        : base(orientation)
    {
        _game = game;
        _continue = () => _game.ContinueCommand.Execute(Unit.Default);
        _newMatch = () => _game.NewMatchCommand.Execute(Unit.Default);
        _restart = () => _game.RestartCommand.Execute(Unit.Default);
        _acceptAutoWin = () => _game.PerformAutoWinAsync().Forget();
        _declineAutoWin = _game.DeclineAutoWin;
    }

    /// <summary>Hands the view the panel and buttons the scene builder made for it, before the scene wakes.</summary>
    internal void SetViews(RectTransform panel, Button restart, Button newMatch, Button resume)
    {
        _panelRect = panel;
        _buttonRestart = restart;
        _buttonNewMatch = newMatch;
        _buttonContinue = resume;
    }

    /// <summary>
    /// The rects are taken here and not in Start because the base Start can call
    /// OnOrientationChanged at once, and Place skips a rect that is still null.
    /// </summary>
    protected override void Awake()
    {
        _textTitle = _panelRect.GameObject.GetComponentInChildren<Label>();
        _rectRestart = _buttonRestart.GameObject.RectTransform;
        _rectNewMatch = _buttonNewMatch.GameObject.RectTransform;
        _rectContinue = _buttonContinue.GameObject.RectTransform;
    }

    protected override void Start()
    {
        base.Start();
        // Show writes these captions, and the subscription below runs it at once with the current
        // popup, so the labels must be found first.
        _labelNewMatch = _buttonNewMatch.GetComponentInChildren<Label>();
        _labelContinue = _buttonContinue.GetComponentInChildren<Label>();
        AddSubscription(_game.GamePopupModel.State.Subscribe(this, static (popup, self) => self.Show(popup)));
    }

    protected override void OnOrientationChanged(bool isLandscape)
    {
        var inset = isLandscape ? new Vector2(250f, 200f) : new Vector2(60f, 250f);
        _panelRect.OffsetMin = inset;
        _panelRect.OffsetMax = -inset;

        // Both sets of heights and offsets leave 30 units between the buttons: in portrait they
        // stand 170 apart and are 140 high, in landscape 100 apart and 70 high.
        var height = isLandscape ? 70f : 140f;
        // The restart button's width is used for all three; a missing rect gives 0.
        var width = _rectRestart?.Rect.Width ?? 0f;
        Place(_rectRestart, width, height, isLandscape ? 60f : 130f);
        Place(_rectNewMatch, width, height, -40f);
        Place(_rectContinue, width, height, isLandscape ? -140f : -210f);
    }

    private static void Place(RectTransform? rect, float width, float height, float y)
    {
        if (rect is null) return;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
    }

    private void Show(Game.Popup popup)
    {
        var isAutoWin = popup == Game.Popup.AutoWin;
        // For Match and NoMoves the deadlock flag picks the title, not the popup value: Match
        // opened in a deadlock reads NO MOVES. Any other popup except AutoWin falls back to MATCH.
        var title = popup is Game.Popup.Match or Game.Popup.NoMoves
            ? _game.IsDeadlock ? TitleNoMoves : TitleMatch
            : isAutoWin ? TitleAutoWin : TitleMatch;

        _buttonRestart.GameObject.SetActive(!isAutoWin);
        _buttonContinue.Interactable = _game.CurrentState.State.Value != Game.State.Win;
        if (_textTitle is not null) _textTitle.Text = title;
        if (_labelContinue is not null) _labelContinue.Text = isAutoWin ? YesText : ContinueText;
        if (_labelNewMatch is not null) _labelNewMatch.Text = isAutoWin ? NoText : NewMatchText;

        // Show runs again for each popup state, so the old listeners go first; otherwise a second
        // pass would run an action twice, or YES would also continue the match.
        _buttonContinue.OnClick.RemoveAllListeners();
        _buttonNewMatch.OnClick.RemoveAllListeners();
        _buttonRestart.OnClick.RemoveAllListeners();
        if (isAutoWin)
        {
            _buttonContinue.OnClick.AddListener(_acceptAutoWin);
            _buttonNewMatch.OnClick.AddListener(_declineAutoWin);
            return;
        }

        _buttonContinue.OnClick.AddListener(_continue);
        _buttonNewMatch.OnClick.AddListener(_newMatch);
        _buttonRestart.OnClick.AddListener(_restart);
    }
}
