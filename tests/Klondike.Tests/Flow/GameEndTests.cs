/*
 * Checks how a Klondike match ends: the offer of an automatic finish, the win sequence, the
 * no-moves confirmation and the hints. Each test lays a small table on a fresh TestWorld, then
 * calls the Game checks directly or lets RunTableChecks run them as frames pass. Asynchronous
 * sequences are started with Forget and moved on by Frames, Advance or RunUntil, so an assertion
 * placed before the first step sees what the call did synchronously. A win waits until the offer
 * has been answered, which is why several tests call DeclineAutoWin before DetectWinCondition.
 */
using System.Globalization;
using System.Text.Json;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Storage;
using Klondike.Engine.Tasks;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Flow;

public sealed class GameEndTests : IDisposable
{
    /// <summary>
    /// The order matters: Run takes a prefix of it as a foundation's content from the ace up, and
    /// LayNearlyWon puts the remainder on a tableau.
    /// </summary>
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    private readonly TestWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from this empty table, marked
    /// as started without going through a deal.
    /// </summary>
    public GameEndTests()
    {
        _world.ClearTable();
        _world.Game.HasStarted.Value = true;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the codes of one suit from the ace upwards, with the caret marking a card as face up:
    /// Run('D', 3) gives AD^, 2D^, 3D^, and a count of 0 gives an empty array.
    /// </summary>
    private static string[] Run(char suit, int count) => [.. Ranks.Take(count).Select(r => r + suit + "^")];

    /// <summary>Every card on the foundations except the diamonds from <paramref name="diamonds"/> up, which lie face up on tableau 0.</summary>
    private void LayNearlyWon(int diamonds = 12)
    {
        _world.Lay(_world.Foundations[0], Run('S', 13));
        _world.Lay(_world.Foundations[1], Run('C', 13));
        _world.Lay(_world.Foundations[2], Run('H', 13));
        _world.Lay(_world.Foundations[3], Run('D', diamonds));
        // Cards are laid bottom first, so the reversal leaves the lowest diamond on top, ready for
        // the foundation. With diamonds at 9 the pile is KD, QD, JD, 10D; with 13 it stays empty
        // and the table is already won.
        _world.Lay(_world.Tableaus[0], [.. Ranks.Skip(diamonds).Reverse().Select(r => r + "D^")]);
    }

    /// <summary>
    /// The face-down 2C in the stock does not hold the offer back, because only tableau cards have
    /// to be face up. Declining is remembered, so a later check on the same table opens nothing.
    /// </summary>
    [Fact]
    public void The_offer_opens_once_every_tableau_card_is_face_up_even_with_cards_in_the_stock_and_never_after_an_answer()
    {
        _world.Lay(_world.Tableaus[0], "9H^");
        _world.Lay(_world.Stock, "2C");
        _world.Game.CheckAutoWin();
        Assert.Equal(Game.Popup.AutoWin, _world.Popup.State.Value);

        _world.Game.DeclineAutoWin();
        Assert.Equal(Game.Popup.None, _world.Popup.State.Value);
        Assert.Equal(Game.MessageManual, _world.Messages[^1]);
        _world.Game.CheckAutoWin();
        Assert.Equal(Game.Popup.None, _world.Popup.State.Value);

        // Lays a face-down 4C under the nine, to show that a changed table does not bring the
        // offer back either.
        _world.Tableaus[0].Reset();
        _world.Lay(_world.Tableaus[0], "4C", "9H^");
        _world.Game.CheckAutoWin();
        Assert.Equal(Game.Popup.None, _world.Popup.State.Value);
    }

    /// <summary>
    /// Follows one win from the offer to the closing popup, with the checks running on their own as
    /// frames pass.
    /// </summary>
    [Fact]
    public void A_clear_table_waits_for_the_answer_then_wins_with_the_whole_sequence()
    {
        _world.RunTableChecks();
        LayNearlyWon();
        _world.Points.Set(500);
        _world.Frames(1);
        Assert.Equal(Game.Popup.AutoWin, _world.Popup.State.Value);

        // Completes the last foundation while the offer is still standing. Three frames later the
        // state is still Playing, because win detection waits for the answer.
        _world.Game.MoveCard(_world.Card("KD"), _world.Foundations[3]);
        _world.Frames(3);
        Assert.Equal(Game.State.Playing, _world.State.State.Value);

        _world.Game.DeclineAutoWin();
        _world.Frames(1);

        Assert.Equal(Game.State.Win, _world.State.State.Value);
        Assert.False(_world.Game.HasStarted.Value);
        Assert.False(_world.Store.HasKey(Game.SessionKey));
        Assert.Equal(Game.MessageWin, _world.Messages[^1]);
        Assert.InRange(Time.TimeScale, 0.4f, 0.42f);
        // The match had 500 points and moving the king to its foundation earns 10, with no card
        // beneath it to turn over, hence 510.
        Assert.Equal(510, _world.Leaderboard.Items.Single().Points);
        Assert.Equal((1, 510), (_world.Statistics.TotalWins.Value, _world.Statistics.BestScore.Value));

        // Slow motion starts near 0.4 and climbs back by itself: it is still below normal speed
        // after 45 frames and has reached 1 after 105.
        _world.Frames(45);
        Assert.InRange(Time.TimeScale, 0.41f, 0.99f);
        _world.Frames(60);
        Assert.Equal(1f, Time.TimeScale, 3);

        Assert.DoesNotContain("ShowInterstitial", _world.Ads.Calls);
        // The interstitial and the Match popup come later than the end of the slow motion, so the
        // test steps on until the ad call appears, with 400 as the limit.
        _world.RunUntil(() => _world.Ads.Calls.Contains("ShowInterstitial"), 400);
        Assert.Equal(Game.Popup.Match, _world.Popup.State.Value);
        Assert.False(_world.Game.IsDeadlock);
    }

    /// <summary>
    /// Uses a real file, because the point is what is on disk at the moment the statistics change,
    /// not just what the store holds in memory.
    /// </summary>
    [Fact]
    public void A_win_replaces_the_saved_match_by_its_leaderboard_entry_and_statistics_in_one_save()
    {
        var folder = Directory.CreateTempSubdirectory("klondike-win-").FullName;
        var path = Path.Combine(folder, PreferenceStore.DefaultFileName);
        try
        {
            using var store = PreferenceStore.Open(path);
            // Preferences is shared static state, so the finally block has to swap this store out
            // again or later tests would go on using it.
            Preferences.Use(store);
            LayNearlyWon(diamonds: 13);
            _world.Game.SaveSession();
            var keysOnDiskAtTheLastWrite = new List<string[]>();
            // Skip(1) drops the value delivered on subscription. The handler then runs during the
            // change of TotalWins and reads the file at that very moment.
            using var _ = _world.Statistics.TotalWins.Skip(1).Subscribe(_ => keysOnDiskAtTheLastWrite.Add(KeysIn(path)));

            _world.Game.DeclineAutoWin();
            _world.Game.DetectWinCondition();

            Assert.Equal(Game.State.Win, _world.State.State.Value);
            // While the win is being counted the file still holds only the session. Afterwards it
            // holds the leaderboard and statistics without the session, so no state with both or
            // neither was written before the count.
            Assert.Equal([Game.SessionKey], keysOnDiskAtTheLastWrite.Single());
            Assert.Equal([Leaderboard.StorageKey, Statistics.StorageKey], KeysIn(path).Order(StringComparer.Ordinal));
        }
        finally
        {
            // The store opened above is disposed when the try block ends, before this runs, so the
            // folder can be deleted once Preferences points elsewhere.
            Preferences.Use(PreferenceStore.InMemory());
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns the top-level property names of the stored JSON. The array is filled before the
    /// document is disposed, so the names outlive it.
    /// </summary>
    private static string[] KeysIn(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return [.. document.RootElement.EnumerateObject().Select(m => m.Name)];
    }

    /// <summary>
    /// The ending must not depend on the player staying on the win screen: the state stays Home,
    /// yet the ad call and the Match popup still arrive.
    /// </summary>
    [Fact]
    public void Leaving_the_win_early_still_brings_the_interstitial_and_the_match_popup_and_the_slow_motion_runs_out()
    {
        LayNearlyWon(diamonds: 13);
        _world.Game.DeclineAutoWin();
        _world.Game.DetectWinCondition();
        _world.Frames(10);

        _world.State.State.Value = Game.State.Home;
        // Forces normal speed by hand. One frame later the scale is below 1 again, which proves
        // that the running slow motion still writes it after the state change.
        Time.TimeScale = 1f;
        _world.Frames(1);
        Assert.InRange(Time.TimeScale, 0.4f, 0.99f);

        _world.RunUntil(() => _world.Ads.Calls.Contains("ShowInterstitial"), 400);
        Assert.Equal(Game.Popup.Match, _world.Popup.State.Value);
        Assert.Equal(Game.State.Home, _world.State.State.Value);
        Assert.Equal(1f, Time.TimeScale, 3);
    }

    /// <summary>
    /// Covers two situations that can last for many frames: a face-down 3C that prevents the offer,
    /// and an offer waiting for its answer. Garbage created here would add up on every frame.
    /// </summary>
    [Fact]
    public void The_per_frame_checks_allocate_nothing_with_cards_face_down_or_with_the_offer_standing()
    {
        _world.Lay(_world.Tableaus[0], "KD^", "QS^");
        _world.Lay(_world.Tableaus[1], "3C", "9H^");
        Assert.Equal(0, ChecksAllocation());

        _world.Tableaus[1].Reset();
        _world.Game.CheckAutoWin();
        Assert.Equal(Game.Popup.AutoWin, _world.Popup.State.Value);
        Assert.Equal(0, ChecksAllocation());
        Assert.Equal(Game.State.Playing, _world.State.State.Value);
    }

    private long ChecksAllocation()
    {
        var game = _world.Game;
        // One pass before measuring keeps first-call work out of the figure. The 1000 rounds
        // inside make even a single small allocation per check show up.
        game.CheckAutoWin();
        game.DetectWinCondition();
        return Allocations.Least(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                game.CheckAutoWin();
                game.DetectWinCondition();
            }
        });
    }

    /// <summary>
    /// MoveCard without a target picks the pile itself. With the table then empty of moves, the
    /// no-moves message is posted within the call, and the win follows one frame later.
    /// </summary>
    [Fact]
    public void The_last_card_by_hand_posts_no_moves_then_great_job_and_the_confirmation_opens_nothing()
    {
        _world.RunTableChecks();
        LayNearlyWon();
        var wins = 0;
        using var _ = _world.Game.WinAnimationCommand.Subscribe(_ => wins++);
        _world.Game.DeclineAutoWin();

        _world.Game.MoveCard(_world.Card("KD"));
        Assert.Equal(Game.MessageNoMoves, _world.Messages[^1]);
        _world.Frames(1);
        Assert.Equal(Game.MessageWin, _world.Messages[^1]);
        Assert.Equal(1, wins);

        // Goes past the two-second confirmation that the no-moves message started. The win must
        // have made it void, or the Match popup would open over the win.
        _world.Advance(2100);
        Assert.False(_world.Game.IsDeadlock);
        Assert.Equal(Game.Popup.None, _world.Popup.State.Value);
        Assert.Equal(1, wins);
    }

    [Fact]
    public void The_automatic_finish_draws_refills_and_moves_until_won()
    {
        _world.RunTableChecks();
        LayNearlyWon(diamonds: 9);
        _world.Tableaus[0].Reset();
        _world.Lay(_world.Tableaus[0], "KD^", "QD^");
        _world.Lay(_world.Stock, "JD", "10D");
        _world.Frames(1);
        Assert.Equal(Game.Popup.AutoWin, _world.Popup.State.Value);

        _world.Game.PerformAutoWinAsync().Forget();
        Assert.Equal(Game.MessageAutoWin, _world.Messages[0]);
        _world.RunUntil(() => _world.State.State.Value == Game.State.Win, 600);

        Assert.All(_world.Foundations, f => Assert.Equal(13, f.Cards.Count));
        // Two draws bring out the ten and the jack, and four cards go up to the diamonds, so 2 + 4
        // = 6 moves.
        Assert.Equal(6, _world.Moves.Moves.CurrentValue);
        Assert.True(_world.Leaderboard.Items.Single().Moves == 6);
    }

    /// <summary>
    /// Neither the 5H nor the two spades can start a foundation, so the finish would cycle through
    /// the stock forever without a limit.
    /// </summary>
    [Fact]
    public void An_automatic_finish_that_frees_nothing_stops_after_200_passes()
    {
        _world.RunTableChecks();
        _world.Lay(_world.Tableaus[0], "5H^");
        _world.Lay(_world.Stock, "2S", "3S");
        _world.Points.Set(250);
        _world.Game.PerformAutoWinAsync().Forget();

        _world.Advance(12000);

        // Each pass counts as one move, whether it draws or refills. The refills along the way use
        // up the 250 points, and the score stops at 0.
        Assert.Equal(200, _world.Moves.Moves.CurrentValue);
        Assert.Equal(0, _world.Points.Points.CurrentValue);
        Assert.Equal(Game.State.Playing, _world.State.State.Value);
        _world.Popup.State.Value = Game.Popup.None;
        // Having run the finish counts as an answer, so the offer does not return even with the
        // popup closed.
        _world.Game.CheckAutoWin();
        Assert.Equal(Game.Popup.None, _world.Popup.State.Value);
    }

    [Fact]
    public void Pausing_during_the_automatic_finish_ends_it()
    {
        LayNearlyWon(diamonds: 0);
        _world.Game.PerformAutoWinAsync().Forget();
        // The first card, the ace, goes up before the first wait. The count must still be one
        // after resuming, as a pause ends the run rather than suspending it.
        Assert.Single(_world.Foundations[3].Cards);

        _world.State.State.Value = Game.State.Paused;
        _world.Advance(1000);
        _world.State.State.Value = Game.State.Playing;
        _world.Advance(1000);
        Assert.Single(_world.Foundations[3].Cards);
    }

    /// <summary>
    /// The first round reaches the confirmation: 1000 + 900 ms is still short of two seconds, and
    /// 150 ms more passes it. The second DetectDeadlock call posts no second message while the
    /// first is pending.
    /// </summary>
    [Fact]
    public void No_moves_is_confirmed_two_seconds_later_despite_a_move_but_not_after_another_popup()
    {
        _world.Lay(_world.Tableaus[0], "5H^");
        _world.Lay(_world.Tableaus[1], "9S^");
        _world.Lay(_world.Tableaus[3], "2C", "JD^");
        _world.Game.DetectDeadlock();
        Assert.Equal(Game.MessageNoMoves, _world.Messages.Single());
        _world.Game.DetectDeadlock();
        Assert.Single(_world.Messages);

        _world.Advance(1000);
        _world.Game.MoveCard(_world.Card("9S"), _world.Tableaus[2]);
        _world.Advance(900);
        Assert.Equal(Game.Popup.None, _world.Popup.State.Value);
        _world.Advance(150);
        Assert.True(_world.Game.IsDeadlock);
        Assert.Equal(Game.Popup.Match, _world.Popup.State.Value);

        _world.Game.IsDeadlock = false;
        _world.Popup.State.Value = Game.Popup.None;
        _world.Game.DetectDeadlock();
        // Another popup opens during the wait. When the time is up the confirmation leaves it
        // alone and does not set IsDeadlock.
        _world.Popup.State.Value = Game.Popup.Options;
        _world.Advance(2100);
        Assert.False(_world.Game.IsDeadlock);
        Assert.Equal(Game.Popup.Options, _world.Popup.State.Value);
    }

    /// <summary>
    /// Continuing sets HasIgnoredDeadlock, which silences the check. Drawing and refilling change
    /// the move count but reveal no hint, so the flag stays and no message is posted.
    /// </summary>
    [Fact]
    public void After_continuing_from_no_moves_the_check_stays_off_until_a_move_count_change_finds_a_hint()
    {
        _world.Lay(_world.Tableaus[0], "5H^");
        _world.Lay(_world.Stock, "9S");
        _world.Game.IsDeadlock = true;
        _world.Game.ContinueCommand.Execute(Unit.Default);
        Assert.True(_world.Game.HasIgnoredDeadlock);
        Assert.True(_world.Game.IsDeadlock);

        _world.Game.DrawCard();
        _world.Game.RefillStock();
        Assert.True(_world.Game.HasIgnoredDeadlock);
        Assert.Empty(_world.Messages);

        // The ace gives a hint, but laying it is not a move. The flag is cleared only by the draw
        // that follows, since that changes the move count.
        _world.Lay(_world.Tableaus[1], "AS^");
        _world.Game.DrawCard();
        Assert.False(_world.Game.HasIgnoredDeadlock);
    }

    [Fact]
    public void A_hint_slides_copies_of_the_run_to_the_targets_next_places_and_takes_them_back()
    {
        using var log = new LogCapture();
        _world.Lay(_world.Tableaus[0], "3C", "9H^", "8S^");
        _world.Lay(_world.Tableaus[1], "2D", "10C^");
        var target = _world.Tableaus[1];

        _world.Game.TryShowHintAsync().Forget();
        var copies = _world.Spawner.CopyBatches.Single();
        Assert.Equal(2, copies.Count);
        Assert.Equal(_world.Card("9H").Position.Value, copies[0].Card.Position.Value);
        Assert.Contains("[Hint] HintService returned: Heart Nine", log.Infos);

        // A second request while the copies are out is ignored, so the batch count stays at one.
        _world.Game.TryShowHintAsync().Forget();
        Assert.Single(_world.Spawner.CopyBatches);

        _world.Frames(1);
        // The target already holds two cards, so the copies take places 2 and 3, and the added 100
        // gives 102 and 103.
        Assert.Equal([102, 103], copies.Select(c => c.Card.Order.Value));
        var first = copies[0].Card.Position.Value;
        var second = copies[1].Card.Position.Value;
        // The face-down 2D takes up 0.2 and the face-up 10C another 0.5, which puts the nine 0.7
        // below the pile's origin. The eight follows 0.5 lower and 0.005 less in Z.
        Assert.Equal(target.Position.Y - 0.2f - 0.5f, first.Y, 4);
        Assert.Equal(first.Y - 0.5f, second.Y, 4);
        Assert.Equal(first.Z - 0.005f, second.Z, 4);
        Assert.Equal((Audio.SfxHint, 0.5f), _world.Audio.Sfx[^1]);

        _world.Advance(1550);
        Assert.Equal(2, _world.Spawner.LiveCopies.Count);
        _world.Advance(100);
        Assert.Empty(_world.Spawner.LiveCopies);

        _world.Game.TryShowHintAsync().Forget();
        Assert.Equal(2, _world.Spawner.CopyBatches.Count);
    }

    [Fact]
    public void A_draw_hint_copies_the_face_down_stock_top_onto_the_wastes_next_place()
    {
        _world.Lay(_world.Tableaus[0], "9H^");
        _world.Lay(_world.Stock, "8S");
        _world.Lay(_world.Waste, "QH^");

        _world.Game.TryShowHintAsync().Forget();
        _world.Frames(1);

        var copy = _world.Spawner.CopyBatches.Single().Single().Card;
        Assert.False(copy.IsFaceUp.Value);
        // The waste holds one card, so the copy goes to index 1 of a pile counted as two.
        Assert.Equal(_world.Waste.CalculateCardPosition(1, 2), copy.Position.Value);
    }

    /// <summary>
    /// The 8S fits on the nine but lies under the queen, and the stock is empty, so refilling is
    /// the way to reach it. The request at 900 ms is swallowed, the one at 1100 ms is answered.
    /// </summary>
    [Fact]
    public void A_refill_hint_toasts_and_stays_busy_for_a_second_without_copies()
    {
        _world.Lay(_world.Tableaus[0], "9H^");
        _world.Lay(_world.Waste, "8S^", "QH^");

        _world.Game.TryShowHintAsync().Forget();
        Assert.Equal(Game.MessageRefill, _world.Messages.Single());
        Assert.Empty(_world.Spawner.CopyBatches);

        _world.Advance(900);
        _world.Game.TryShowHintAsync().Forget();
        Assert.Single(_world.Messages);
        _world.Advance(200);
        _world.Game.TryShowHintAsync().Forget();
        Assert.Equal(2, _world.Messages.Count);
    }

    /// <summary>
    /// An explicit request skips the two-second wait and overrides an earlier choice to continue:
    /// the flag is cleared and the popup opens within the call.
    /// </summary>
    [Fact]
    public void A_hint_request_that_finds_nothing_opens_no_moves_at_once()
    {
        using var log = new LogCapture();
        _world.Lay(_world.Tableaus[0], "5H^");
        _world.Game.HasIgnoredDeadlock = true;

        _world.Game.TryShowHintAsync().Forget();

        Assert.Contains("[Hint] HintService returned: NULL", log.Infos);
        Assert.Equal((Audio.SfxError, 0.5f), _world.Audio.Sfx[^1]);
        Assert.Equal(Game.MessageNoMoves, _world.Messages.Single());
        Assert.False(_world.Game.HasIgnoredDeadlock);
        Assert.True(_world.Game.IsDeadlock);
        Assert.Equal(Game.Popup.Match, _world.Popup.State.Value);
    }

    [Fact]
    public void A_leaderboard_entry_is_dated_with_the_current_cultures_separator()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German dates are separated by dots, which sets the expected text apart from the
            // slashes of the invariant culture. The finally block restores the culture for
            // whatever runs next on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var before = DateTime.Now;
            LayNearlyWon(diamonds: 13);
            _world.Game.DeclineAutoWin();
            _world.Game.DetectWinCondition();
            var after = DateTime.Now;

            // Either side of a midnight the win may fall on.
            var date = _world.Leaderboard.Items.Single().Date;
            Assert.Contains(date, new[] { before, after }.Select(d => d.ToString("MM.dd.yy", CultureInfo.InvariantCulture)));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
