/*
 * Decides how a match ends, by a win, by the automatic finish or by running out of moves, and also
 * shows hints. The Check and Detect methods examine the piles and start the longer sequences,
 * which run as tasks that wait between their steps. These steer each other through the game state,
 * the open popup and the flags _hasAskedAutoWin, HasIgnoredDeadlock, _isCheckingDeadlock and
 * _isShowingHint. A win and a deadlock both end in the Match popup, with IsDeadlock set beforehand
 * to tell which it was.
 */
using System.Globalization;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Storage;
using Klondike.Engine.Tasks;
using Klondike.Engine.Tweening;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Models;

public sealed partial class Game
{
    public const string MessageNoMoves = "No moves available! 🛑";
    public const string MessageWin = "Great Job! 🏆";
    public const string MessageAutoWin = "Completing Game... ✨";
    public const string MessageManual = "Manual mode. Finish your way! 🃏";
    public const string MessageRefill = "Refill the deck!";

    private const int DeadlockConfirmMs = 2000;
    private const int AutoWinStepMs = 40;
    /// <summary>
    /// With one wait of 40 ms a pass, the waits of the automatic finish add up to 8 seconds at the
    /// most.
    /// </summary>
    private const int AutoWinMaxPasses = 200;
    private const int WinPopupDelayMs = 2500;
    private const float WinTimeScale = 0.4f;
    private const float WinTimeScaleReturn = 1.5f;
    private const int HintSettleMs = 100;
    private const int HintShowMs = 1000;
    private const int HintCopyOrder = 100;
    private const string LeaderboardDateFormat = "MM/dd/yy";

    /// <summary>Offers the automatic finish once every tableau card is face up, until the player answers.</summary>
    public void CheckAutoWin()
    {
        if (_gameState.State.Value != State.Playing || _gamePopup.State.Value != Popup.None || _hasAskedAutoWin) return;
        // AnyTableauFaceDown is false for an empty list too, so the count keeps the offer away
        // while there are no piles. Cards left in the stock or waste do not prevent the offer.
        if (PileTableaus.Count == 0 || AnyTableauFaceDown()) return;
        _gamePopup.State.Value = Popup.AutoWin;
    }

    /// <summary>Starts the win sequence when the table is clear and the auto-finish offer has been answered.</summary>
    public void DetectWinCondition()
    {
        if (AnyTableauFaceDown()) return;
        if (PileStock.HasCards || PileWaste.HasCards) return;

        var allEmpty = true;
        for (var i = 0; i < PileTableaus.Count; i++)
        {
            if (PileTableaus[i].HasCards) allEmpty = false;
        }

        bool win;
        if (!_hasAskedAutoWin)
        {
            // An empty table does not win at once here: if the offer opens, win stays false until
            // the player has answered and this method runs again.
            CheckAutoWin();
            win = allEmpty && _gamePopup.State.Value != Popup.AutoWin;
        }
        else
        {
            win = allEmpty;
        }

        if (win) WinAsync().Forget();
    }

    /// <summary>When no useful move is left, posts the toast and opens "NO MOVES" two seconds later.</summary>
    public void DetectDeadlock()
    {
        if (_gameState.State.Value != State.Playing || _gamePopup.State.Value != Popup.None) return;
        if (HasIgnoredDeadlock || _isCheckingDeadlock) return;
        var hints = _hintService.Value.GetAllHints();
        if (hints is { Count: > 0 }) return;

        // Set before the message, so that further calls during the two-second wait post no second
        // toast and start no second countdown.
        _isCheckingDeadlock = true;
        OnMessage.OnNext(MessageNoMoves);
        ConfirmDeadlockAsync().Forget();
    }

    public async Task PerformAutoWinAsync()
    {
        // Set before the popup closes; otherwise the next CheckAutoWin could open the offer again.
        _hasAskedAutoWin = true;
        _gamePopup.State.Value = Popup.None;
        OnMessage.OnNext(MessageAutoWin);

        var safetyBreak = 0;
        bool moved;
        do
        {
            moved = false;
            safetyBreak++;
            // Drawing and refilling count as moves too, so a stock with no card to place would go
            // round forever without this limit.
            if (safetyBreak > AutoWinMaxPasses) break;

            var hints = _hintService.Value;
            var wasteTop = PileWaste.TopCard;
            var wasteTarget = wasteTop is null ? null : hints.CheckPilesForMove(PileFoundations, wasteTop);
            if (wasteTop is not null && wasteTarget is not null)
            {
                MoveCard(wasteTop, wasteTarget);
                moved = true;
                await GameTask.Delay(AutoWinStepMs);
                // Jumps to the loop's condition, so the waste gets another try before a tableau or
                // the stock is touched.
                continue;
            }

            for (var i = 0; i < PileTableaus.Count; i++)
            {
                var top = PileTableaus[i].TopCard;
                if (top is null) continue;
                var target = hints.CheckPilesForMove(PileFoundations, top);
                if (target is null) continue;
                MoveCard(top, target);
                moved = true;
                await GameTask.Delay(AutoWinStepMs);
                // Leaves just the inner loop, so the next pass starts again from the waste with
                // the changed piles.
                break;
            }

            if (!moved && (PileStock.HasCards || PileWaste.HasCards))
            {
                if (PileStock.HasCards) DrawCard();
                else RefillStock();
                moved = true;
                await GameTask.Delay(AutoWinStepMs);
            }
        }
        while (moved && _gameState.State.Value == State.Playing);
    }

    public void DeclineAutoWin()
    {
        _hasAskedAutoWin = true;
        _gamePopup.State.Value = Popup.None;
        OnMessage.OnNext(MessageManual);
    }

    /// <summary>Shows the next hint by sliding translucent copies of the cards to their target.</summary>
    public async Task TryShowHintAsync()
    {
        if (_isShowingHint) return;

        var hint = _hintService.Value.GetHint();
        Log.Info("[Hint] HintService returned: " + Describe(hint));
        if (hint is null)
        {
            _audioService.PlaySfx(Audio.SfxError, 0.5f);
            OnMessage.OnNext(MessageNoMoves);
            // DetectDeadlock returns early while this is true, so clearing it lets a deadlock be
            // reported again.
            HasIgnoredDeadlock = false;
            IsDeadlock = true;
            _gamePopup.State.Value = Popup.Match;
            return;
        }

        _isShowingHint = true;
        List<ICardView>? copies = null;
        try
        {
            if (hint.IsRefill)
            {
                _audioService.PlaySfx(Audio.SfxHint, 0.5f);
                OnMessage.OnNext(MessageRefill);
                await GameTask.Delay(HintShowMs);
            }
            else
            {
                var run = hint.Card?.Pile?.SplitAt(hint.Card);
                copies = _cardSpawner.MakeCopies(run ?? []);
                await GameTask.NextFrame();
                LayCopiesOn(hint.Pile, copies);
                _audioService.PlaySfx(Audio.SfxHint, 0.5f);
                // With the default half second this waits 600 ms for the slide, and the next line
                // gives another 1000 ms to look at the copies.
                await GameTask.Delay((int)(_cardConfig.AnimationDuration * 1000f) + HintSettleMs);
                await GameTask.Delay(HintShowMs);
            }
        }
        finally
        {
            // Runs after a failure as well, so that copies do not linger on the table and the flag
            // does not block later hints. A refill hint leaves the list null.
            if (copies is not null)
            {
                for (var i = 0; i < copies.Count; i++) _cardSpawner.Despawn(copies[i]);
            }

            _isShowingHint = false;
        }
    }

    private static string Describe(Hint? hint)
    {
        if (hint is null) return "NULL";
        if (hint.IsRefill) return "REFILL";
        return hint.Card?.ToString() ?? "CARD";
    }

    private static void LayCopiesOn(Pile? pile, List<ICardView> copies)
    {
        if (pile is null) return;
        var n = pile.Cards.Count;
        var k = copies.Count;
        var copyCards = new List<Card>(k);
        for (var i = 0; i < k; i++) copyCards.Add(copies[i].Card);
        for (var i = 0; i < k; i++)
        {
            var card = copyCards[i];
            // The copies take the places after the pile's own cards without joining it: two copies
            // on five cards get positions 5 and 6 of 7, and orders 105 and 106, which lift them
            // over the cards.
            card.Order.Value = n + i + HintCopyOrder;
            card.Position.Value = pile.CalculateCardPosition(n + i, n + k, copyCards);
        }
    }

    private bool AnyTableauFaceDown()
    {
        for (var t = 0; t < PileTableaus.Count; t++)
        {
            var cards = PileTableaus[t].Cards;
            for (var i = 0; i < cards.Count; i++)
            {
                if (!cards[i].IsFaceUp.Value) return true;
            }
        }

        return false;
    }

    private async Task ConfirmDeadlockAsync()
    {
        await GameTask.Delay(DeadlockConfirmMs);
        // Cleared before the tests, so that giving up here leaves DetectDeadlock free to start
        // anew.
        _isCheckingDeadlock = false;
        if (_gameState.State.Value != State.Playing || _gamePopup.State.Value != Popup.None || HasIgnoredDeadlock) return;
        IsDeadlock = true;
        _gamePopup.State.Value = Popup.Match;
    }

    private async Task WinAsync()
    {
        // Takes effect before the caller goes on, as nothing has been awaited yet, and holds off
        // deadlock checks and the auto-finish offer, which need Playing.
        _gameState.State.Value = State.Win;
        IsDeadlock = false;
        HasStarted.Value = false;
        // One save for the three records, so the file holds either the match or the whole win.
        using (Preferences.DeferSaves())
        {
            ClearSession();
            OnMessage.OnNext(MessageWin);

            Time.TimeScale = WinTimeScale;
            // Starts from the slowed 0.4 set above and brings the time scale back to 1.
            Tweens.To(static () => Time.TimeScale, static v => Time.TimeScale = v, 1f, WinTimeScaleReturn).SetUpdate(true);

            AddPointsAndSaveLeaderboard();
            _statistics.RegisterWin(_pointsService.Points.CurrentValue, _timeService.Seconds.CurrentValue);
        }

        WinAnimationCommand.Execute(Unit.Default);

        await GameTask.Delay(WinPopupDelayMs);
        _adService.ShowInterstitial();
        _gamePopup.State.Value = Popup.Match;
    }

    /// <summary>
    /// Adds an entry to the leaderboard but no points to the score. The slashes in the date format
    /// come out as the date separator of the current culture.
    /// </summary>
    private void AddPointsAndSaveLeaderboard()
    {
        _leaderboard.Add(new Leaderboard.Item
        {
            Points = _pointsService.Points.CurrentValue,
            Moves = _movesService.Moves.CurrentValue,
            TimeSeconds = _timeService.Seconds.CurrentValue,
            Date = DateTime.Now.ToString(LeaderboardDateFormat, CultureInfo.CurrentCulture),
        });
        _leaderboard.Save();
    }
}
