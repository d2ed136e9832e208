/*
 * Plays the card table through simulated pointer input and frames, then checks piles, card state,
 * sounds and view positions. Most tests clear the table, lay named cards (the last one on top, "^"
 * for face up), settle, act, and settle again before comparing. The model in the piles changes
 * first and the views fly after it, so some tests look at the piles at once while others inspect
 * cards in mid-flight. Helpers lay the shared layouts, turn piles into short codes and check that
 * views rest where their cards say.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Scene;
using R3;

namespace Klondike.Tests.Field;

public sealed class TablePlayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees cards, sounds or
    /// pointer state left by another, and Dispose ends the world after each one.
    /// </summary>
    private readonly FieldWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_match_deals_28_cards_in_the_deal_order_after_two_waits_and_three_frames_a_card()
    {
        _world.Frames(1);
        var dealtAt = new List<int>();
        int? stockFilledAt = null;
        var start = Time.FrameCount;
        var startTime = Time.GameTime;

        _world.Game.NewMatchCommand.Execute(Unit.Default);
        Assert.Equal(Game.State.Dealing, _world.State.State.Value);
        var last = 0;
        double stockFilledTime = 0, firstDealTime = 0;
        // The limit of 400 frames, 4 seconds at 0.01 s each, ends the loop if dealing never
        // finishes; the state check below then fails instead of the run hanging.
        while (_world.State.State.Value == Game.State.Dealing && Time.FrameCount - start < 400)
        {
            _world.Frames(1, 0.01f);
            // The stock holds 52 cards only between the end of the first wait and the first dealt
            // card, so the moment has to be caught inside the loop.
            if (stockFilledAt is null && _world.Stock.Cards.Count == 52)
            {
                stockFilledAt = Time.FrameCount;
                stockFilledTime = Time.GameTime - startTime;
            }
            var dealt = Enumerable.Range(0, 7).Sum(i => _world.Tableau(i).Cards.Count);
            // Frames without a new card are skipped. The assertion that follows then allows a rise
            // of exactly one, so two cards dealt in the same frame fail the test.
            if (dealt == last) continue;
            Assert.Equal(last + 1, dealt);
            if (dealt == 1) firstDealTime = Time.GameTime - startTime;
            dealtAt.Add(Time.FrameCount);
            last = dealt;
        }

        Assert.Equal(Game.State.Playing, _world.State.State.Value);
        // The wait is 0.55 s, but time is sampled in steps of 0.01 s, so its end may be noticed
        // one frame late. The 1e-6 absorbs rounding in the summed frame times.
        Assert.InRange(stockFilledTime, 0.55 - 1e-6, 0.56 + 1e-6);
        // Two waits of 0.55 s come before the first card, hence 1.10 s, again with one frame of
        // slack.
        Assert.InRange(firstDealTime, 1.10 - 1e-6, 1.11 + 1e-6);
        Assert.Equal(28, dealtAt.Count);
        // Zipping the list with itself shifted by one pairs neighbours, so the 28 cards give 27
        // gaps, each of which must be 3 frames.
        Assert.All(dealtAt.Zip(dealtAt.Skip(1)), pair => Assert.Equal(3, pair.Second - pair.First));
        Assert.Equal([("shuffling-cards-1", 0.5f), ("Deal", 1f)], _world.Audio.Sfx.Take(2));

        var deck = _world.Game.Cards;
        // Cards leave the deck from its end, column by column: deck[51] goes to column 0, deck[50]
        // and deck[49] to column 1, and so on. The 28 dealt cards use indexes 51 down to 24, which
        // leaves the first 24 in the stock.
        var next = 51;
        for (var i = 0; i < 7; i++)
        {
            var tableau = _world.Tableau(i);
            Assert.Equal(i + 1, tableau.Cards.Count);
            for (var j = 0; j <= i; j++)
            {
                Assert.Same(deck[next--], tableau.Cards[j]);
                // Only the last card of each column, where j equals i, lies face up.
                Assert.Equal(j == i, tableau.Cards[j].IsFaceUp.Value);
            }
        }
        Assert.Equal(deck.Take(24), _world.Stock.Cards);
    }

    [Fact]
    public void Dealt_cards_fly_to_their_places_and_land_at_their_pile_index()
    {
        _world.NewMatch();

        foreach (var card in _world.Game.Cards)
        {
            var view = _world.View(card);
            Assert.True(Vector3.Distance(card.Position.Value, view.Transform.Position) < 1e-4f, card + " is not at its place");
            // Order must equal the index in the pile, since a card that kept a raised order from
            // its flight would be drawn over its neighbours.
            Assert.True(card.Pile!.Cards.ToList().IndexOf(card) == card.Order.Value, $"{card} in {card.Pile} at {card.Pile!.Cards.ToList().IndexOf(card)} has order {card.Order.Value}, restore {card.OrderToRestore}");
        }
    }

    [Fact]
    public void A_run_dragged_onto_an_accepting_tableau_moves_there_and_the_card_left_behind_turns_up()
    {
        LayRunAndTargets();
        var nine = _world.Card("9S");
        var grab = GrabPoint(nine);

        // The pointer travels by the distance from the nine to the ten, plus 0.6 down. The run
        // keeps its offset to the pointer, so the nine ends slightly below the ten wherever it was
        // grabbed.
        _world.DragPointer(grab, grab + (_world.Tableau(1).TopCard!.Position.Value - nine.Position.Value) + new Vector3(0f, -0.6f, 0f));
        _world.Settle();

        Assert.Equal(["10H", "9S", "8H", "7C"], Codes(_world.Tableau(1)));
        Assert.Equal(["5D"], Codes(_world.Tableau(0)));
        // The five was laid face down and nothing turned it by hand, so it is the move that must
        // have turned it up.
        Assert.True(_world.Card("5D").IsFaceUp.Value);
        Assert.DoesNotContain(_world.Audio.Sfx, s => s.Key == "Error");
        AssertViewsAtRest(_world.Tableau(1));
    }

    [Fact]
    public void A_run_dropped_on_a_refusing_tableau_plays_the_error_sound_and_flies_back()
    {
        LayRunAndTargets();
        var run = new[] { _world.Card("9S"), _world.Card("8H"), _world.Card("7C") };
        var origins = run.Select(c => c.Position.Value).ToArray();
        var grab = GrabPoint(run[0]);

        // Column 2 holds the ten of spades, which has the same colour as the nine and therefore
        // refuses it.
        _world.DragPointer(grab, grab + (_world.Tableau(2).TopCard!.Position.Value - origins[0]) + new Vector3(0f, -0.6f, 0f));

        // Checked before settling: the sound belongs to the refused drop, not to the end of the
        // flight back.
        Assert.Contains(("Error", 0.5f), _world.Audio.Sfx);
        _world.Settle();
        Assert.Equal(["5D", "9S", "8H", "7C"], Codes(_world.Tableau(0)));
        Assert.Equal(origins, run.Select(c => c.Position.Value));
        AssertViewsAtRest(_world.Tableau(0));
    }

    [Fact]
    public void A_tap_on_the_stock_draws_and_a_tap_on_the_empty_stock_turns_the_waste_over()
    {
        _world.ClearTable();
        // The king lies on top, so the two taps draw KD and then 3C. Turning the waste over
        // reverses it, and the king is on top of the stock again.
        _world.Lay(_world.Stock, "3C", "KD");
        _world.Settle();

        _world.Tap(_world.Stock.Position);
        _world.Frames(30);
        _world.Tap(_world.Stock.Position);
        _world.Frames(30);

        Assert.False(_world.Stock.HasCards);
        Assert.Equal(["KD", "3C"], Codes(_world.Waste));

        _world.Tap(_world.Stock.Position);

        Assert.Equal(["3C", "KD"], Codes(_world.Stock));
        Assert.False(_world.Waste.HasCards);
    }

    [Fact]
    public void Clicks_on_the_stock_a_quarter_second_apart_each_turn_the_waste_back_or_draw_while_the_cards_still_fly()
    {
        _world.ClearTable();
        _world.Lay(_world.Waste, "3C^", "KD^", "7H^");
        _world.Settle();
        var stock = _world.Stock.Position;

        // The first tap turns three waste cards back into the stock, the next three draw one each,
        // and the fifth turns them back: stock and waste go (3,0), (2,1), (1,2), (0,3), (3,0).
        _world.Tap(stock);
        Assert.Equal(3, _world.Stock.Cards.Count);
        // 14 frames are a little under a quarter of a second at 60 frames a second, too short for
        // the test to count on the cards having landed.
        _world.Frames(14);
        _world.Tap(stock);
        Assert.Equal((2, 1), (_world.Stock.Cards.Count, _world.Waste.Cards.Count));
        _world.Frames(14);
        _world.Tap(stock);
        _world.Frames(14);
        _world.Tap(stock);
        Assert.Equal((0, 3), (_world.Stock.Cards.Count, _world.Waste.Cards.Count));
        _world.Frames(14);
        _world.Tap(stock);

        Assert.Equal((3, 0), (_world.Stock.Cards.Count, _world.Waste.Cards.Count));
        Assert.DoesNotContain(_world.Audio.Sfx, s => s.Key == "Error");
    }

    [Fact]
    public void A_double_tap_sends_a_card_to_the_foundation_that_takes_it_and_it_lands_over_the_card_beneath()
    {
        _world.ClearTable();
        _world.Lay(_world.Foundation(2), "AS^");
        _world.Lay(_world.Tableau(3), "JD", "2S^");
        _world.Settle();
        var two = _world.Card("2S");

        _world.Tap(two.Position.Value);
        // Six frames between the taps still count as a double tap; the test of slow taps uses 30,
        // which do not.
        _world.Frames(6);
        _world.Tap(two.Position.Value);
        _world.Settle();

        Assert.Equal(["AS", "2S"], Codes(_world.Foundation(2)));
        // The ace holds order 0, so the two must land with order 1 to be drawn over it.
        Assert.Equal(1, two.Order.Value);
        AssertViewsAtRest(_world.Foundation(2));
    }

    [Fact]
    public void Two_slow_taps_do_not_move_a_card_and_a_double_tap_on_a_face_down_card_plays_the_error_sound()
    {
        _world.ClearTable();
        // The ace makes the foundation ready for the two of hearts, so the card would leave its
        // column if the slow taps were paired by mistake.
        _world.Lay(_world.Foundation(0), "AH^");
        _world.Lay(_world.Tableau(0), "QC", "2H^");
        _world.Settle();
        var two = _world.Card("2H");

        _world.Tap(two.Position.Value);
        _world.Frames(30);
        _world.Tap(two.Position.Value);
        Assert.Same(_world.Tableau(0), two.Pile);

        // The two covers most of the queen, so the point is raised by 0.74 from the queen's centre
        // to reach the strip that stays free.
        var hidden = _world.Card("QC").Position.Value + new Vector3(0f, 0.74f, 0f);
        _world.Tap(hidden);
        _world.Tap(hidden);
        Assert.Contains(("Error", 0.5f), _world.Audio.Sfx);
        Assert.Same(_world.Tableau(0), two.Pile);
    }

    [Fact]
    public void Taps_on_two_different_cards_make_no_double_tap_and_the_stock_draws_at_every_quick_tap()
    {
        _world.ClearTable();
        _world.Lay(_world.Foundation(0), "AS^");
        _world.Lay(_world.Tableau(0), "2S^");
        _world.Lay(_world.Tableau(1), "9H^");
        _world.Lay(_world.Stock, "3C", "4C", "5C");
        _world.Settle();
        var two = _world.View(_world.Card("2S"));
        var nine = _world.View(_world.Card("9H"));
        var tap = new Klondike.Engine.UI.PointerEventData();

        // The views are clicked directly, without the pointer, so the test controls exactly which
        // card receives each click.
        nine.OnPointerClick(tap);
        _world.Frames(6);
        two.OnPointerClick(tap);
        _world.Frames(6);
        Assert.Same(_world.Tableau(0), _world.Card("2S").Pile);

        // This click follows the previous one on the same card by six frames, so the two now pair
        // up. The earlier click on the nine neither joined the pair nor spoiled it.
        two.OnPointerClick(tap);
        Assert.Same(_world.Foundation(0), _world.Card("2S").Pile);

        for (var i = 0; i < 3; i++)
        {
            // TopCard is read anew on each pass because the click before it has moved the former
            // top card to the waste.
            _world.View(_world.Stock.TopCard!).OnPointerClick(tap);
            _world.Frames(1);
        }
        Assert.Equal(["5C", "4C", "3C"], Codes(_world.Waste));
    }

    [Fact]
    public void A_card_grabbed_while_it_still_flies_follows_the_pointer_above_the_table()
    {
        var (eight, view) = DrawEightOfSpadesIntoFlight();

        var from = _world.ScreenOf(view.Transform.Position);
        // Index 5 is the seven of clubs, inside the column and not its top card, so the drop must
        // find the pile even though the pointer is over a covered card.
        var over = _world.Tableau(6).Cards[5].Position.Value;
        var to = _world.ScreenOf(over);
        _world.Pointer.MoveTo(from).Press();
        _world.Frames(1);
        for (var i = 1; i <= 40; i++)
        {
            // The pointer arrives at i = 10 and then stays there for 30 frames, so both the moving
            // and the resting part of the drag are checked.
            _world.Pointer.MoveTo(Vector2.Lerp(from, to, Math.Min(1f, i / 10f)));
            _world.Frames(1);
            // The frame the drag begins in moves nothing yet; from the next one the card must follow.
            if (!eight.IsDragged || i < 3) continue;
            Assert.True(Vector3.Distance(eight.Position.Value, view.Transform.Position) < 1e-4f,
                $"frame {i}: the view is at {view.Transform.Position}, the pointer leads it to {eight.Position.Value}");
            // A dragged card is held at order 100 or more, above the cards in the piles. A flight
            // that ended during the drag and restored the resting order would be caught here.
            Assert.True(eight.Order.Value >= 100, $"frame {i}: the dragged card fell to order {eight.Order.Value}");
        }
        Assert.True(eight.IsDragged);
        _world.Pointer.Release();
        _world.Frames(1);
        _world.Settle();

        Assert.Same(_world.Tableau(6), eight.Pile);
        // The column already had eight cards with orders 0 to 7, so the new one gets 8.
        Assert.Equal(8, eight.Order.Value);
        Assert.True(Vector3.Distance(eight.Position.Value, view.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_run_grabbed_just_above_its_next_card_drops_where_the_pointer_is_released_even_over_its_own_cards()
    {
        LayRunAndTargets();
        var nine = _world.Card("9S");
        var eight = _world.Card("8H");
        // The lowest strip of the nine that the eight leaves free.
        var grab = nine.Position.Value + new Vector3(0f, TableLayout.CardHeight / 2f - Pile.VertFaceUp + 0.02f, 0f);
        var over = grab + (_world.Tableau(1).TopCard!.Position.Value - nine.Position.Value) + new Vector3(0f, -0.6f, 0f);
        var from = _world.ScreenOf(grab);
        var to = _world.ScreenOf(over);

        _world.Pointer.MoveTo(from).Press();
        _world.Frames(1);
        for (var i = 1; i <= 6; i++)
        {
            _world.Pointer.MoveTo(Vector2.Lerp(from, to, i / 6f));
            _world.Frames(1);
        }
        // The release comes a little lower than the last move, before the run could follow: over the eight.
        var release = _world.ScreenOf(over + new Vector3(0f, -0.06f, 0f));
        // Confirms the setup: the release point must really lie below the eight's top edge, or the
        // test would pass without covering the case.
        Assert.True(_world.Scene.Camera.ScreenToWorldPoint(new Vector3(release, 10f)).Y < eight.Position.Value.Y + TableLayout.CardHeight / 2f);
        // Move and release are queued with no frame between them, so the run gets no chance to
        // catch up before the drop.
        _world.Pointer.MoveTo(release).Release();
        _world.Frames(1);
        _world.Settle();

        Assert.Equal(["10H", "9S", "8H", "7C"], Codes(_world.Tableau(1)));
        Assert.DoesNotContain(_world.Audio.Sfx, s => s.Key == "Error");
        AssertViewsAtRest(_world.Tableau(1));
    }

    [Fact]
    public void A_card_grabbed_while_it_still_flies_and_held_still_stays_above_the_table_until_it_is_dropped()
    {
        var (eight, view) = DrawEightOfSpadesIntoFlight();

        var from = _world.ScreenOf(view.Transform.Position);
        _world.Pointer.MoveTo(from).Press();
        _world.Frames(1);
        // A move of 12 pixels is enough to turn the press into a drag; after it the pointer stays
        // still.
        _world.Pointer.MoveTo(from + new Vector2(0f, -12f));
        _world.Frames(1);
        Assert.True(eight.IsDragged);
        var held = view.Transform.Position;
        // With no further pointer moves, nothing refreshes the drag, so a flight still running
        // underneath would show as a lower order here or a changed position below.
        for (var i = 0; i < 60; i++)
        {
            _world.Frames(1);
            Assert.True(eight.Order.Value >= 100, $"frame {i}: the held card fell to order {eight.Order.Value}");
        }
        Assert.Equal(held, view.Transform.Position);

        var to = _world.ScreenOf(_world.Tableau(6).TopCard!.Position.Value + new Vector3(0f, -0.6f, 0f));
        _world.Pointer.MoveTo(to);
        _world.Frames(1);
        _world.Pointer.Release();
        _world.Frames(1);
        _world.Settle();

        Assert.Same(_world.Tableau(6), eight.Pile);
        Assert.Equal(8, eight.Order.Value);
    }

    /// <summary>
    /// Sets up one run with two possible targets: the black nine may go on the red ten in column 1
    /// but not on the black ten in column 2. The face-down five under the run shows whether a card
    /// left behind gets turned.
    /// </summary>
    private void LayRunAndTargets()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableau(0), "5D", "9S^", "8H^", "7C^");
        _world.Lay(_world.Tableau(1), "10H^");
        _world.Lay(_world.Tableau(2), "10S^");
        _world.Settle();
    }

    /// <summary>A point on the card's own strip, above the card fanned over it.</summary>
    private static Vector3 GrabPoint(Card card) => card.Position.Value + new Vector3(0f, 0.6f, 0f);

    /// <summary>
    /// Lists a pile from bottom to top. The codes leave out the face-up mark, so tests that care
    /// about it check IsFaceUp themselves.
    /// </summary>
    private List<string> Codes(Pile pile) => [.. pile.Cards.Select(Code)];

    /// <summary>
    /// Number cards take their enum value plus one, so the value 1 gives "2". Suits are told apart
    /// by their first letter, which matches the codes passed to Lay.
    /// </summary>
    private static string Code(Card c) =>
        (c.Type switch { Card.Types.Ace => "A", Card.Types.Jack => "J", Card.Types.Queen => "Q", Card.Types.King => "K", _ => ((int)c.Type + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) })
        + c.Suit.ToString()[0];

    /// <summary>
    /// Call it after Settle only, since a card still flying is away from its place and may have a
    /// raised order.
    /// </summary>
    private void AssertViewsAtRest(Pile pile)
    {
        for (var i = 0; i < pile.Cards.Count; i++)
        {
            var card = pile.Cards[i];
            Assert.True(Vector3.Distance(card.Position.Value, _world.View(card).Transform.Position) < 1e-4f, card + " is not at its place");
            Assert.Equal(i, card.Order.Value);
        }
    }

    // The eight of spades drawn from the stock and still flying to the waste, over a column it could join.
    private (Card Eight, Klondike.Presenters.CardPresenter View) DrawEightOfSpadesIntoFlight()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableau(6), "2C", "3C", "4C", "5C", "6C", "7C", "8C", "9D^");
        _world.Lay(_world.Stock, "8S");
        _world.Settle();
        var eight = _world.Card("8S");
        var view = _world.View(eight);
        // The click moves the eight to the waste pile at once, while its view only starts to fly.
        _world.View(_world.Stock.TopCard!).OnPointerClick(new Klondike.Engine.UI.PointerEventData());
        // Three frames get the view off the stock but not yet to the waste, which is the state the
        // callers need.
        _world.Frames(3);
        return (eight, view);
    }
}
