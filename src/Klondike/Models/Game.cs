/*
 * Runs a Klondike match from the deal through the player's moves. Init must come first: it takes
 * the piles, spawns the deck, restores a stored match and starts watching the move count and the
 * game state. New matches and restarts go through Reset and DealAsync, while moves, draws and
 * refills become commands that pass through Play, which records and saves them. These paths share
 * the piles, the order of _cards and the flags cleared by Reset.
 */
using Klondike.Commands;
using Klondike.Engine.Tasks;
using Klondike.Engine.Core;
using Klondike.Helpers;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Models;

/// <summary>The game controller: the table, the flow of a match and the player's actions.</summary>
public sealed partial class Game : DisposableEntity
{
    /// <summary>
    /// Save, delete and load share this key; changing it makes matches stored under the old one
    /// unreachable.
    /// </summary>
    public const string SessionKey = "GameSession";

    /// <summary>
    /// Deck indexes of the cards dealt face up, taking the list's end as the stock's top. The
    /// tableaus are complete after 1, 3, 6, 10, 15, 21 and 28 cards, and 52 minus these gives the
    /// slots. Both slot lists fit 52 cards and seven tableaus and must change with the deal order.
    /// </summary>
    private static readonly int[] LowCardSlots = [51, 49, 46, 42, 37, 31, 24];
    /// <summary>
    /// Index 45 is the 7th card dealt, the bottom of the fourth tableau; 38 is the 14th, just under
    /// the face-up card of the fifth; 30 is the 22nd, the bottom of the seventh. Index 21 stays in
    /// the stock, third from the top of the 24 cards left.
    /// </summary>
    private static readonly int[] KingSlots = [45, 38, 30, 21];
    private const int DealFrameWait = 3;

    private readonly IAudioService _audioService;
    private readonly IAdService _adService;
    private readonly Card.Config _cardConfig;
    private readonly ICardSpawner _cardSpawner;
    private readonly ICommandService _commandService;
    private readonly DrawCardCommand.Factory _drawCardCommandFactory;
    private readonly GamePopup _gamePopup;
    private readonly GameState _gameState;
    private readonly Lazy<IHintService> _hintService;
    private readonly Leaderboard _leaderboard;
    private readonly Statistics _statistics;
    private readonly MoveCardCommand.Factory _moveCardCommandFactory;
    private readonly IMovesService _movesService;
    private readonly IPointsService _pointsService;
    private readonly IStorageService _storageService;
    private readonly RefillStockCommand.Factory _refillStockCommandFactory;
    private readonly ITimeService _timeService;

    /// <summary>
    /// Order matters: DealAsync hands the list to the stock as it stands, ShuffleCards rearranges
    /// it and Restart leaves it alone.
    /// </summary>
    private readonly List<Card> _cards = [];
    private bool _isShowingHint;
    private bool _hasAskedAutoWin;
    private bool _isCheckingDeadlock;

    public Game(
        IAudioService audioService,
        IAdService adService,
        Card.Config cardConfig,
        ICardSpawner cardSpawner,
        ICommandService commandService,
        DrawCardCommand.Factory drawCardCommandFactory,
        GamePopup gamePopup,
        GameState gameState,
        Lazy<IHintService> hintService,
        Leaderboard leaderboard,
        Statistics statistics,
        MoveCardCommand.Factory moveCardCommandFactory,
        IMovesService movesService,
        IPointsService pointsService,
        IStorageService storageService,
        RefillStockCommand.Factory refillStockCommandFactory,
        ITimeService timeService)
    {
        _audioService = audioService;
        _adService = adService;
        _cardConfig = cardConfig;
        _cardSpawner = cardSpawner;
        _commandService = commandService;
        _drawCardCommandFactory = drawCardCommandFactory;
        _gamePopup = gamePopup;
        _gameState = gameState;
        _hintService = hintService;
        _leaderboard = leaderboard;
        _statistics = statistics;
        _moveCardCommandFactory = moveCardCommandFactory;
        _movesService = movesService;
        _pointsService = pointsService;
        _storageService = storageService;
        _refillStockCommandFactory = refillStockCommandFactory;
        _timeService = timeService;

        WinAnimationCommand = new ReactiveCommand<Unit>();
        OnMessage = new Subject<string>();
        HasStarted = new ReactiveProperty<bool>(false);
        RestartCommand = new ReactiveCommand<Unit>();
        RestartCommand.Subscribe(_ => Restart()).AddTo(this);
        NewMatchCommand = new ReactiveCommand<Unit>();
        NewMatchCommand.Subscribe(_ => NewMatch()).AddTo(this);
        ContinueCommand = HasStarted.ToGuardedCommand(HasStarted.Value);
        ContinueCommand.SubscribeWhenEnabled(_ => Continue()).AddTo(this);
    }

    /// <summary>A match exists that can be continued.</summary>
    public ReactiveProperty<bool> HasStarted { get; }
    public ReactiveCommand<Unit> RestartCommand { get; }
    public ReactiveCommand<Unit> NewMatchCommand { get; }
    public ReactiveCommand<Unit> ContinueCommand { get; }

    /// <summary>Executed by the win sequence; the table and the win celebration play the animation.</summary>
    public ReactiveCommand<Unit> WinAnimationCommand { get; }

    /// <summary>Texts for the toast.</summary>
    public Subject<string> OnMessage { get; }

    /// <summary>The no-moves check is off (the player continued after "NO MOVES").</summary>
    public bool HasIgnoredDeadlock { get; internal set; }

    /// <summary>No useful move is left; the match popup reads "NO MOVES" while set.</summary>
    public bool IsDeadlock { get; internal set; }

    /// <summary>
    /// Empty placeholders until Init hands over the table's piles.
    /// </summary>
    public Pile PileStock { get; private set; } = new();
    public Pile PileWaste { get; private set; } = new();
    public IReadOnlyList<Pile> PileFoundations { get; private set; } = [];
    public IReadOnlyList<Pile> PileTableaus { get; private set; } = [];

    /// <summary>The deck in deal order.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    public GameState CurrentState => _gameState;
    public GamePopup GamePopupModel => _gamePopup;

    public void Init(Pile stock, Pile waste, IReadOnlyList<Pile> foundations, IReadOnlyList<Pile> tableaus)
    {
        PileStock = stock;
        PileWaste = waste;
        PileFoundations = foundations;
        PileTableaus = tableaus;
        // With a match already under way only the pile references are replaced; the rest is
        // skipped, so the subscriptions are not doubled.
        if (HasStarted.Value) return;

        SpawnCards();
        _leaderboard.Load();
        _statistics.Load();
        if (LoadSession()) HasStarted.Value = true;

        _movesService.Moves.Subscribe(_ =>
        {
            // Once a hint exists again, the deadlock check is turned back on. The flag is tested
            // first, so hints are not computed on every move.
            if (HasIgnoredDeadlock && _hintService.Value.GetAllHints().Count > 0) HasIgnoredDeadlock = false;
        }).AddTo(this);
        // Subscribing delivers the current state at once, so the clock is right from the start.
        _gameState.State.Subscribe(state =>
        {
            if (state == State.Playing) _timeService.Start();
            else _timeService.Stop();
        }).AddTo(this);
    }

    /// <summary>Moves the card, with the cards above it, to the pile; no pile lets the hint service choose.</summary>
    public void MoveCard(Card? card, Pile? pile = null)
    {
        if (card is null) return;
        if (pile is null)
        {
            // Only this search can end in the error sound; a pile passed in goes to the command
            // without a check here.
            pile = _hintService.Value.FindValidMove(card);
            if (pile is null)
            {
                PlayErrorSfx();
                return;
            }
        }

        var source = card.Pile;
        if (source is null) return;
        Play(_moveCardCommandFactory.Create(card, source, pile), vibrate: true);
    }

    public void DrawCard()
    {
        Play(_drawCardCommandFactory.Create(PileStock, PileWaste), vibrate: true);
    }

    public void RefillStock()
    {
        // Refilling needs an empty stock and a waste with cards; otherwise no command is made and
        // the move count stays.
        if (PileStock.HasCards || !PileWaste.HasCards)
        {
            PlayErrorSfx();
            return;
        }

        Play(_refillStockCommandFactory.Create(PileStock, PileWaste), vibrate: false);
    }

    public void PlayErrorSfx() => _audioService.PlaySfx(Audio.SfxError, 0.5f);

    /// <summary>Runs a player's move and records it: undo history, move count, saved session, then the end-of-game checks.</summary>
    private void Play(ICommand command, bool vibrate)
    {
        // The order matters. The move count rises before the save, so the record includes this
        // move, and before DetectDeadlock, because the Moves subscription may first clear
        // HasIgnoredDeadlock.
        command.Execute();
        _commandService.Add(command);
        _movesService.Increment();
        if (vibrate) _audioService.Vibrate();
        SaveSession();
        DetectDeadlock();
        CheckAutoWin();
    }

    private void NewMatch()
    {
        // Must be read before Reset, which sets HasStarted to true and would make every new match
        // count a loss.
        if (HasStarted.Value) _statistics.RegisterLoss();
        Reset();
        ShuffleCards();
        _statistics.RegisterGameStarted();
        DealAsync().Forget();
    }

    /// <summary>
    /// Deals _cards in its present order and registers neither a loss nor a started game.
    /// </summary>
    private void Restart()
    {
        Reset();
        DealAsync().Forget();
    }

    private void Continue()
    {
        // Set even if no deadlock was found; the Moves subscription clears it once a hint is
        // available.
        HasIgnoredDeadlock = true;
        _gameState.State.Value = State.Playing;
        _gamePopup.State.Value = Popup.None;
    }

    private void SpawnCards()
    {
        _cardSpawner.SpawnAll();
        _cards.Clear();
        var views = _cardSpawner.Cards;
        for (var i = 0; i < views.Count; i++) _cards.Add(views[i].Card);
    }

    /// <summary>
    /// Leaves the order of _cards and the game state alone, so callers shuffle or change the state
    /// themselves. HasStarted becomes true here because a deal or a load follows.
    /// </summary>
    private void Reset()
    {
        PileStock.Reset();
        PileWaste.Reset();
        for (var i = 0; i < PileFoundations.Count; i++) PileFoundations[i].Reset();
        for (var i = 0; i < PileTableaus.Count; i++) PileTableaus[i].Reset();
        for (var i = 0; i < _cards.Count; i++) _cards[i].Reset(PileStock.Position);

        _movesService.Reset();
        _pointsService.Reset();
        _commandService.Reset();
        _timeService.Reset();

        IsDeadlock = false;
        HasIgnoredDeadlock = false;
        _hasAskedAutoWin = false;
        HasStarted.Value = true;
        _gamePopup.State.Value = Popup.None;
    }

    /// <summary>Shuffles, then puts seven low cards where the tableaus' face-up cards are dealt and the kings at their slots.</summary>
    private void ShuffleCards()
    {
        for (var i = _cards.Count - 1; i >= 1; i--)
        {
            SwapCards(i, GameRandom.Range(0, i + 1));
        }

        var lowCards = new List<Card>();
        for (var i = 0; i < _cards.Count; i++)
        {
            if (_cards[i].Type < Card.Types.Three) lowCards.Add(_cards[i]);
        }

        for (var k = 0; k < lowCards.Count && k < LowCardSlots.Length; k++)
        {
            // IndexOf is asked anew each time, as an earlier swap may have moved the card. Slots
            // already filled stay untouched, since a swap involves only slot k and the card's own
            // place. An eighth low card gets no slot.
            SwapCards(_cards.IndexOf(lowCards[k]), LowCardSlots[k]);
        }

        var kings = new List<Card>();
        for (var i = 0; i < _cards.Count; i++)
        {
            if (_cards[i].Type == Card.Types.King) kings.Add(_cards[i]);
        }

        for (var k = 0; k < kings.Count && k < KingSlots.Length; k++)
        {
            // Runs after the low cards: the slot lists share no index and a king cannot stand in a
            // slot filled by a low card, so those stay in place.
            SwapCards(_cards.IndexOf(kings[k]), KingSlots[k]);
        }
    }

    private void SwapCards(int a, int b)
    {
        // Ignores indexes outside the deck: with 40 cards, slot 51 is skipped.
        if (a < 0 || b < 0 || a >= _cards.Count || b >= _cards.Count) return;
        (_cards[a], _cards[b]) = (_cards[b], _cards[a]);
    }

    private async Task DealAsync()
    {
        // Blocks SaveSession and keeps the clock stopped until the table is complete.
        _gameState.State.Value = State.Dealing;
        // Seconds to milliseconds plus a 50 ms margin: 0.5 s gives 550.
        var delayMs = (int)(_cardConfig.AnimationDuration * 1000f) + 50;
        _audioService.PlaySfx(Audio.SfxShuffle, 0.5f);
        await GameTask.Delay(delayMs);

        PileStock.AddCards(_cards);
        _audioService.PlaySfx(Audio.SfxDeal, 1f);
        await GameTask.Delay(delayMs);

        for (var i = 0; i < PileTableaus.Count; i++)
        {
            for (var j = 0; j <= i; j++)
            {
                // Relies on AddCard taking the card out of the stock, so that the next one becomes
                // the top. Seven tableaus take 1 + 2 + ... + 7 = 28 cards, which at three frames
                // each is 84 frames.
                var card = PileStock.TopCard;
                if (card is null) break;
                PileTableaus[i].AddCard(card);
                if (j == i) card.Flip();
                for (var f = 0; f < DealFrameWait; f++) await GameTask.NextFrame();
            }
        }

        _gameState.State.Value = State.Playing;
        SaveSession();
    }

    public enum State
    {
        Home = 0,
        Dealing = 1,
        Playing = 2,
        Paused = 3,
        Win = 4,
    }

    public enum Popup
    {
        None = 0,
        Match = 1,
        Options = 2,
        Leaderboard = 3,
        Statistics = 4,
        NoMoves = 5,
        AutoWin = 6,
    }

    /// <summary>The scoring values.</summary>
    public sealed class Config
    {
        public int PointsWasteToTableau { get; set; } = 5;
        public int PointsWasteToFoundation { get; set; } = 10;
        public int PointsTableauToFoundation { get; set; } = 10;
        public int PointsTurnOverTableauCard { get; set; } = 5;
        /// <summary>
        /// Outweighs the reward for reaching the foundation: with these defaults, up and down again
        /// nets 10 - 15 = -5.
        /// </summary>
        public int PointsFoundationToTableau { get; set; } = -15;
        public int PointsRecycleWaste { get; set; } = -100;
    }
}
