/*
 * Plays on the empty places of the table with a real pointer and checks where piles stand for each
 * window shape. Input goes through FieldWorld, so a drop or tap has to pass raycasting and the
 * event system before a pile view reacts. Rejected actions are recognised by the Error sound,
 * accepted ones by the cards changing pile. The layout tests compare the views, their piles and
 * the cards on them, since all three must move together.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;

namespace Klondike.Tests.Field;

public sealed class PileViewTests
{
    [Theory]
    [InlineData("KH^", true)]
    [InlineData("QH^", false)]
    public void A_run_dropped_on_an_empty_tableau_place_moves_there_only_when_a_king_leads_it(string lead, bool moves)
    {
        using var world = new FieldWorld();
        world.ClearTable();
        world.Lay(world.Tableau(0), "3S", lead, "JS^");
        world.Settle();
        var card = world.Card(lead[..^1]);
        // The card above covers most of the leading one. Grabbing 0.6 above the centre hits the
        // strip that still shows.
        var grab = card.Position.Value + new Vector3(0f, 0.6f, 0f);

        // The pointer travels the distance from card to place, not to the place itself, so the
        // card's centre lands on the target despite the offset grab.
        world.DragPointer(grab, grab + (world.Tableau(5).Position - card.Position.Value));
        world.Settle();

        Assert.Equal(moves ? 2 : 0, world.Tableau(5).Cards.Count);
        Assert.Equal(!moves, world.Audio.Sfx.Contains(("Error", 0.5f)));
        // A refused run flies back to where it lay: index 1 of the 3 cards on tableau 0.
        if (!moves) Assert.Equal(world.Tableau(0).CalculateCardPosition(1, 3), card.Position.Value);
    }

    [Fact]
    public void An_ace_dropped_on_an_empty_foundation_place_moves_there()
    {
        using var world = new FieldWorld();
        world.ClearTable();
        world.Lay(world.Waste, "AD^");
        world.Settle();
        var ace = world.Card("AD");

        world.DragPointer(ace.Position.Value, world.Foundation(3).Position);

        Assert.Same(world.Foundation(3), ace.Pile);
    }

    [Fact]
    public void Taps_on_empty_places_turn_the_waste_over_only_on_the_stock_and_a_quick_second_tap_counts_too()
    {
        using var world = new FieldWorld();
        world.ClearTable();
        world.Lay(world.Waste, "4C^", "9D^");
        world.Settle();
        var stock = world.Scene.Stock;

        // Neither place may touch the waste or make a sound, although the stock is empty and could
        // be refilled.
        foreach (var place in new[] { world.Foundation(0).Position, world.Tableau(6).Position })
        {
            world.Tap(place);
        }
        Assert.Equal(2, world.Waste.Cards.Count);
        Assert.Empty(world.Audio.Sfx);

        // The second click of a quick double tap arrives with a count of 2 and must turn the waste
        // over just like a single one.
        stock.OnPointerClick(new PointerEventData { ClickCount = 2 });
        Assert.Equal(2, world.Stock.Cards.Count);


        world.ClearTable();
        world.Settle();
        // Sounds from the refill above are dropped, so that only the tap on the stock with an
        // empty waste is judged.
        world.Audio.Sfx.Clear();
        world.Tap(world.Stock.Position);
        Assert.Equal([("Error", 0.5f)], world.Audio.Sfx);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Before_the_first_frame_every_pile_stands_at_its_portrait_place_and_then_follows_the_window_shape(int width, int height)
    {
        using var world = new FieldWorld(width, height);
        var landscape = width > height;
        // Holds for the landscape window as well: the shape is first looked at during a frame.
        Assert.All(world.Scene.Tableaus, t => Assert.Equal(t.PosPortrait, t.Transform.Position));

        world.Frames(1);

        foreach (var view in world.Scene.Tableaus.Concat(world.Scene.Foundations).Append(world.Scene.Stock).Append(world.Scene.Waste))
        {
            var expected = landscape ? view.PosLandscape : view.PosPortrait;
            Assert.Equal(expected, view.Transform.Position);
            Assert.Equal(expected, view.Pile.Position);
        }
    }

    [Fact]
    public void Turning_the_window_moves_the_cards_with_their_flight_to_the_new_places()
    {
        using var world = new FieldWorld(720, 1280);
        world.NewMatch();
        var card = world.Tableau(6).TopCard!;
        var before = card.Position.Value;

        Screen.SetSize(1280, 720);
        world.Frames(1);
        var view = world.View(card);
        Assert.NotEqual(before, card.Position.Value);
        // After one frame the model already has its new place while the view is still on its way,
        // which proves a flight and not a jump.
        Assert.NotEqual(card.Position.Value, view.Transform.Position);
        Assert.True(card.Order.Value >= 100);

        world.Settle();
        Assert.Equal(card.Position.Value, view.Transform.Position);
        // The top card's resting order is its index, one less than the number of cards.
        Assert.Equal(world.Tableau(6).Cards.Count - 1, card.Order.Value);
    }
}
