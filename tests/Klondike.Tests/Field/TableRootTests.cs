/*
 * Drives a whole table in a simulated window and checks what the camera, piles and cards do when
 * the window, the game state or the application state changes. A test opens a FieldWorld at a
 * pixel size, lays cards or sets a state, advances frames by hand and then reads the camera, the
 * card models and their views. Screen, Time and Runtime are static and shared, so a world is
 * disposed before a test opens the next one. Changes take effect as frames run, which is why
 * Frames or Settle stands between an action and its assertion. The last tests swap in counting
 * services to see how often the game saves and schedules.
 */
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Services;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Tests.Field;

public sealed class TableRootTests
{
    /// <summary>
    /// At 1:1 the span would need only 6.75, yet 9 is expected, so the second row covers a size
    /// that the card span does not decide. In the first row 6.6 is half of the 12 units between the
    /// outer columns plus 0.6 for the outer card.
    /// </summary>
    [Theory]
    // (12 + 0.8) / 1 = 12.8 would leave 0.2 of each outer card outside a 1:2 window; the cards' span and a
    // little felt at each side, (6.6 + 0.15) / 0.5 = 13.5, fits them.
    [InlineData(500, 1000, 13.5f)]
    [InlineData(800, 800, 9f)]
    public void The_portrait_fit_centres_the_camera_on_the_tableaus_and_covers_their_span_with_margin(int width, int height, float size)
    {
        // The world starts in landscape so that the later resize is a real change of orientation,
        // not a first fit.
        using var world = new FieldWorld(1000, 500);
        // The portrait columns run from -5 to 7, so their middle is 1. An off-centre row tells a
        // camera that follows the tableaus from one that stays at 0.
        for (var i = 0; i < 7; i++) world.Scene.Tableaus[i].PosPortrait = new Vector3(-5f + 2f * i, 4f, 0f);
        world.Frames(1);

        // Setting the size moves nothing by itself; the frame that follows lets the table notice
        // the new shape.
        Screen.SetSize(width, height);
        world.Frames(1);

        Assert.Equal(size, world.Scene.Camera.OrthographicSize, 4);
        Assert.Equal(1f, world.Scene.Camera.Transform.Position.X, 4);
        Assert.All(world.Scene.Tableaus, t => Assert.Equal(t.PosPortrait, t.Transform.Position));

        // Back in landscape the camera stands over the landscape tableaus, as a start in landscape puts it.
        Screen.SetSize(1000, 500);
        world.Frames(1);

        // The portrait positions were moved but the landscape ones were not, so the camera has to
        // return to 0 and must not keep the 1 from portrait.
        Assert.Equal(GamePresenter.CamSizeLandscape, world.Scene.Camera.OrthographicSize);
        Assert.Equal(0f, world.Scene.Camera.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(720, 1280, GamePresenter.CamSizePortrait)]
    [InlineData(1280, 720, GamePresenter.CamSizeLandscape)]
    public void The_first_frame_fits_the_camera_to_the_window_shape_with_every_card_column_in_view(int width, int height, float size)
    {
        using var world = new FieldWorld(width, height);
        world.Frames(1);

        var camera = world.Scene.Camera;
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(0f, camera.Transform.Position.X, 4);
        // The orthographic size is half the height of the view, so multiplying it by the aspect
        // gives half the width.
        var halfWidth = camera.OrthographicSize * Camera.Aspect;
        foreach (var tableau in world.Scene.Tableaus)
        {
            // The camera stands at x = 0, so the absolute position plus half a card is the
            // distance to a card's outer edge, whichever side it is on.
            Assert.InRange(MathF.Abs(tableau.Transform.Position.X) + Scene.TableLayout.CardWidth / 2f, 0f, halfWidth);
        }
    }

    [Fact]
    public void In_portrait_the_longest_possible_column_ends_above_the_bar()
    {
        // Nineteen cards lie on one tableau here: six face down, then a run of thirteen. The run
        // uses spades and hearts and the buried cards are clubs, so no card is laid twice.
        using var world = new FieldWorld(720, 1280);
        world.ClearTable();
        string[] ranks = ["K", "Q", "J", "10", "9", "8", "7", "6", "5", "4", "3", "2", "A"];
        world.Lay(world.Tableau(6), "2C", "3C", "4C", "5C", "6C", "7C");
        world.Lay(world.Tableau(6), [.. ranks.Select((r, i) => r + (i % 2 == 0 ? "S" : "H") + "^")]);
        world.Settle();

        // Position is the centre of a card, so half its height is taken off to reach the lower
        // edge.
        var bottom = world.Tableau(6).TopCard!.Position.Value.Y - Scene.TableLayout.CardHeight / 2f;
        var screenBottom = world.Scene.Camera.Transform.Position.Y - world.Scene.Camera.OrthographicSize;
        // The two units of slack stand for the room the bar needs; a column that merely ended on
        // the screen would still fail.
        Assert.True(bottom > screenBottom + 2f, $"the column ends at {bottom}, the screen at {screenBottom}");
    }

    /// <summary>
    /// The first three windows are landscape and must widen for the column; the last is portrait
    /// and must keep its ordinary size. The assertions branch on width &lt; height, so a square
    /// window would count as landscape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 960)]
    [InlineData(900, 800)]
    [InlineData(720, 1280)]
    public void The_longest_column_widens_the_view_just_enough_for_its_corner_indices_never_during_a_drag_and_narrows_back_as_it_shortens(int width, int height)
    {
        using var world = new FieldWorld(width, height);
        world.ClearTable();
        // The queen of diamonds is the card dragged later. Diamonds do not occur in the long
        // column, so she is not laid twice.
        world.Lay(world.Tableau(0), "QD^");
        world.Settle();
        var camera = world.Scene.Camera;
        // Size and position are recorded together while the columns are short, because the view
        // has to come back to both at the end.
        var ordinary = (camera.OrthographicSize, camera.Transform.Position);

        LayLongestColumn(world);
        world.Settle();

        var column = world.Tableau(6).Cards;
        // Indices 6 to 18 are the thirteen face-up cards, which gives twelve gaps: 6 to 7 up to 17
        // to 18. The gaps next to the face-down cards are left out because the face-up minimum
        // does not apply to them.
        var steps = Enumerable.Range(6, 12).Select(i => column[i].Position.Value.Y - column[i + 1].Position.Value.Y).ToList();
        Assert.All(steps, step => Assert.True(step >= Pile.MinFaceUp - 1e-4f, $"a face-up step of {step}"));
        // Turns the bar's top from pixels into world units: the view's bottom edge plus the same
        // share of the view's full height. A bar top at a tenth of the window, for instance, lies
        // a tenth of the way up the view.
        var barTop = camera.Transform.Position.Y - camera.OrthographicSize
            + 2f * camera.OrthographicSize * ScreenMetrics.BarTopPixels(width, height) / height;
        var foot = column[^1].Position.Value.Y - Scene.TableLayout.CardHeight / 2f;
        Assert.True(foot > barTop, $"the column ends at {foot}, the bar's top is at {barTop}");
        var widened = camera.OrthographicSize;
        // A wider view is justified only when the cards are already as close as they may be. A
        // smallest step above the minimum would mean the view grew more than it had to.
        if (widened > ordinary.OrthographicSize + 1e-4f) Assert.Equal(Pile.MinFaceUp, steps.Min(), 3);
        if (width < height) Assert.Equal(ordinary.OrthographicSize, widened);
        else Assert.True(widened > ordinary.OrthographicSize, $"the view stayed at {widened}");

        // While a card is dragged the view holds still, even when the column shortens; it narrows once the card is let go.
        var queen = world.Card("QD").Position.Value;
        // The press needs a frame of its own before the pointer moves, so that press and movement
        // are seen as separate steps. The check on IsDragging proves that a drag really began.
        world.Pointer.MoveTo(world.ScreenOf(queen)).Press();
        world.Frames(1);
        world.Pointer.MoveTo(world.ScreenOf(queen + new Vector3(0.8f, -0.8f, 0f)));
        world.Frames(2);
        Assert.True(world.Scene.Get<IDragAndDropHandler>().IsDragging);
        // Twelve of the nineteen cards leave, down to the king on the six face-down cards. They
        // are added to the foundations directly, without regard to suit or rank, because only the
        // column's length matters here.
        for (var i = 0; i < 12; i++) world.Foundation(i % 4).AddCard(world.Tableau(6).TopCard);
        world.Frames(5);
        // Exact equality is meant: even a small drift of the view under a held card would fail.
        Assert.Equal(widened, camera.OrthographicSize);
        world.Pointer.Release();
        world.Settle();
        Assert.Equal(ordinary, (camera.OrthographicSize, camera.Transform.Position));
    }

    /// <summary>
    /// The move changes the column's length and the view's size at nearly the same time, so cards
    /// may be sent to one place and then to another. The test looks at where they finally rest.
    /// </summary>
    [Fact]
    public void A_move_off_the_longest_column_narrows_the_view_and_lands_every_card_where_its_model_lies()
    {
        using var world = new FieldWorld(1280, 720);
        world.ClearTable();
        LayLongestColumn(world);
        world.Settle();
        var widened = world.Scene.Camera.OrthographicSize;
        var ace = world.Tableau(6).TopCard!;

        // The column is laid out for the old floor when the ace leaves and for the narrower view's floor in the same frame.
        world.DragPointer(ace.Position.Value, world.Foundation(0).Position);
        world.Settle();

        Assert.Same(world.Foundation(0), ace.Pile);
        Assert.True(world.Scene.Camera.OrthographicSize < widened, $"the view stayed at {widened}");
        // The model holds the place a card should have and the view's transform the place where it
        // is drawn. A card still bound for its earlier target would show up as a difference
        // between the two.
        Assert.All(world.Tableau(6).Cards, c => Assert.Equal(c.Position.Value, world.View(c).Transform.Position));
    }

    /// <summary>
    /// Two things overlap here: the flight to the new orientation and the change of state. The
    /// single frame between them keeps the cards in flight when the state changes.
    /// </summary>
    [Fact]
    public void Leaving_home_while_the_cards_fly_to_a_new_orientation_leaves_each_drawn_at_its_place_in_its_pile()
    {
        using var world = new FieldWorld(720, 1280);
        world.Frames(1);
        LayLongestColumn(world);
        world.Settle();

        Screen.SetSize(1280, 720);
        world.Frames(1);
        world.State.State.Value = Game.State.Playing;
        world.Settle();

        // In a tableau the draw order equals the index in the pile, 0 for the lowest card and 18
        // for the ace, so a card left with a raised order breaks the sequence.
        Assert.Equal(Enumerable.Range(0, 19), world.Tableau(6).Cards.Select(c => c.Order.Value));
    }

    /// <summary>
    /// Guards against leftovers from earlier sizes: the final layout may depend only on the last
    /// window size, not on the way there. Both worlds are prepared by the same steps, so the
    /// resizes are the only difference.
    /// </summary>
    [Fact]
    public void Any_sequence_of_window_sizes_that_ends_at_1280_x_720_shows_what_a_fresh_start_at_1280_x_720_shows()
    {
        TableSnapshot fresh;
        using (var world = new FieldWorld(1280, 720))
        {
            world.ClearTable();
            LayLongestColumn(world);
            world.Settle();
            fresh = Snapshot(world);
        }

        using (var world = new FieldWorld(1280, 720))
        {
            world.ClearTable();
            LayLongestColumn(world);
            world.Settle();
            // The fixed seed gives the same sizes and pauses on each run, so a failure can be
            // repeated.
            var random = new Random(17);
            // Two extreme shapes and one milder landscape come first, then fifty random sizes, and
            // 1280 x 720 closes the list. The last entry has to match the fresh world or the
            // snapshots cannot agree.
            var sizes = new List<(int, int)> { (4000, 300), (300, 4000), (1280, 960) };
            for (var i = 0; i < 50; i++) sizes.Add((random.Next(200, 4000), random.Next(200, 4000)));
            sizes.Add((1280, 720));
            foreach (var (width, height) in sizes)
            {
                Screen.SetSize(width, height);
                // Next leaves out its upper bound, so one to three frames pass. That is short
                // enough for a resize to arrive while the previous one is still being carried out.
                world.Frames(random.Next(1, 4));
            }

            world.Settle();
            var after = Snapshot(world);
            // The parts are compared one by one so that a failure tells whether the camera, the
            // cards or the labels differ.
            Assert.Equal(fresh.Camera, after.Camera);
            Assert.Equal(fresh.Cards, after.Cards);
            Assert.Equal(fresh.Labels, after.Labels);
        }
    }

    /// <summary>
    /// A fit that is stopped half way must not block the ones after it. The first world supplies
    /// the size that a plain start at 500 x 1000 gives, and the second has to reach it after the
    /// interruption.
    /// </summary>
    [Fact]
    public void Leaving_the_win_while_a_camera_fit_waits_for_the_end_of_the_frame_leaves_later_resizes_fitted()
    {
        float expected;
        using (var world = new FieldWorld(500, 1000))
        {
            world.Frames(1);
            expected = world.Scene.Camera.OrthographicSize;
        }

        using (var world = new FieldWorld(1280, 720))
        {
            world.Frames(1);
            world.State.State.Value = Game.State.Win;
            world.Frames(1);
            // Turned upright and left the win before the frame ends: the fit the new orientation started is stopped.
            Screen.SetSize(720, 1280);
            // The orientation is set by hand instead of waiting for a frame to notice it, so the
            // fit starts now and the change to Home can still come before the frame ends.
            world.Scene.Get<OrientationState>().State.Value = Orientation.Portrait;
            world.State.State.Value = Game.State.Home;
            world.Frames(1);

            // This resize stays in portrait, so the camera has to react to the size alone, with no
            // change of orientation to start a new fit.
            Screen.SetSize(500, 1000);
            world.Frames(1);

            Assert.Equal(expected, world.Scene.Camera.OrthographicSize);
        }
    }

    /// <summary>
    /// Text fields give equality by value and let a failed comparison show the positions that
    /// differ.
    /// </summary>
    private readonly record struct TableSnapshot(string Camera, string Cards, string Labels);

    /// <summary>
    /// Takes both the model position and the drawn position of each card, so a view that lags
    /// behind its model also changes the result. The cards keep the order of Game.Cards, which
    /// makes the text of two worlds comparable.
    /// </summary>
    private static TableSnapshot Snapshot(FieldWorld world)
    {
        var camera = world.Scene.Camera;
        var cards = string.Join(" ", world.Game.Cards.Select(c => $"{c}@{c.Position.Value}/{world.View(c).Transform.Position}"));
        var labels = string.Join(" ", new[] { "ScoreBlock", "TimeBlock", "MovesBlock", "Bar" }.Select(name =>
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            // A label that is missing from the scene ends the test with a null reference here, so
            // renaming one of these objects needs a change in the list above.
            world.Runtime.Scene.Find(name)!.RectTransform!.GetWorldCorners(corners);
            return $"{name}:{corners[0]}-{corners[2]}";
        }));
        return new TableSnapshot($"{camera.OrthographicSize} {camera.Transform.Position}", cards, labels);
    }

    /// <summary>Six face-down cards under a king-to-ace run on the last tableau, the longest column a game can reach.</summary>
    private static void LayLongestColumn(FieldWorld world)
    {
        // Even places get spades and odd ones hearts, which gives KS, QH, JS and so on down to AS.
        // The caret marks a card laid face up. Callers clear the table first, since these cards
        // would otherwise already lie elsewhere.
        string[] ranks = ["K", "Q", "J", "10", "9", "8", "7", "6", "5", "4", "3", "2", "A"];
        world.Lay(world.Tableau(6), "2C", "3C", "4C", "5C", "6C", "7C");
        world.Lay(world.Tableau(6), [.. ranks.Select((r, i) => r + (i % 2 == 0 ? "S" : "H") + "^")]);
    }

    /// <summary>
    /// The floor depends on the camera, which differs between the orientations, so it is worked out
    /// from the view after the first frame and not written as a number.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void In_either_orientation_the_win_cascade_bounces_on_the_bottom_edge_of_the_view(int width, int height)
    {
        using var world = new FieldWorld(width, height);
        world.Frames(1);
        var view = world.View(world.Game.Cards[0]);
        // Starting from the origin makes the fall independent of where the deal or layout had put
        // this card.
        view.Transform.Position = Vector3.Zero;
        var bottom = world.Scene.Camera.Transform.Position.Y - world.Scene.Camera.OrthographicSize;

        view.StartCascade(new Vector2(0.5f, 8f));
        var lowest = float.MaxValue;
        // The minimum is gathered over 300 frames because the card touches the floor only for
        // moments between bounces; its last position would say little.
        for (var i = 0; i < 300; i++)
        {
            world.Frames(1);
            lowest = MathF.Min(lowest, view.Transform.Position.Y);
        }

        // The card's centre stops at the higher of two limits: -8, or the height at which its
        // lower edge meets the view's bottom. With a view bottom of -20 the limit would be -8 for
        // a card less than 24 units high.
        var floor = MathF.Max(-8f, bottom + Scene.TableLayout.CardHeight / 2f);
        Assert.Equal(floor, lowest, 3);
        Assert.True(lowest - Scene.TableLayout.CardHeight / 2f >= bottom - 0.001f, $"the card went down to {lowest}, the view's bottom is {bottom}");
    }

    /// <summary>
    /// The second row has an empty and a short foundation: after each had its turn in a pass, the
    /// cascade must skip the ones that have run out without leaving a gap in time.
    /// </summary>
    [Theory]
    [InlineData(13, 13, 13, 13)]
    [InlineData(13, 0, 5, 13)]
    public void The_win_cascade_takes_each_foundation_from_its_top_in_turn_every_fifty_milliseconds(int a, int b, int c, int d)
    {
        using var world = new FieldWorld();
        world.ClearTable();
        var counts = new[] { a, b, c, d };
        var suits = new[] { "S", "H", "C", "D" };
        string[] ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
        for (var f = 0; f < 4; f++) world.Lay(world.Foundation(f), [.. ranks.Take(counts[f]).Select(r => r + suits[f] + "^")]);
        // The state is set to Paused because a full set of foundations while Playing would offer
        // the auto finish and disturb the test.
        world.State.State.Value = Game.State.Paused;
        world.Settle();
        // Builds the order pass by pass from the tops down. With 13, 0, 5 and 13 cards it begins
        // KS, 5C, KD, QS, 4C, QD; from the sixth pass on only the first and last foundations give
        // a card.
        var expected = new List<Card>();
        for (var pass = 0; pass < 13; pass++)
        {
            for (var f = 0; f < 4; f++)
            {
                if (pass < counts[f]) expected.Add(world.Foundation(f).Cards[counts[f] - 1 - pass]);
            }
        }

        // The piles are noted before the start because the cascade may move only the views; the
        // models must still belong to the same piles afterwards.
        var piles = expected.Select(card => card.Pile).ToList();

        world.Game.WinAnimationCommand.Execute(R3.Unit.Default);
        var seen = new List<Card>();
        var times = new List<double>();
        // Looks before it advances, so a card launched by the command itself is seen at its own
        // time. The limit of 400 frames is 4 seconds, enough for 52 launches at most 0.06 seconds
        // apart, and it ends the loop if the cascade stalls.
        for (var i = 0; i < 400 && seen.Count < expected.Count; i++)
        {
            foreach (var card in world.Game.Cards)
            {
                if (!seen.Contains(card) && Cascading(world.View(card)))
                {
                    seen.Add(card);
                    times.Add(Time.GameTime);
                }
            }
            world.Frames(1, 0.01f);
        }

        Assert.Equal(expected, seen);
        // Time moves in steps of 0.01, so a launch due after 0.05 seconds may be seen one step
        // late. The millionth on either side absorbs rounding.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.05 - 1e-6, 0.06 + 1e-6));
        Assert.Equal(piles, expected.Select(card => card.Pile));
    }

    [Fact]
    public void Leaving_the_win_stops_the_cascade_puts_the_cards_back_and_restores_the_time_scale()
    {
        using var world = new FieldWorld();
        world.ClearTable();
        world.Lay(world.Foundation(0), "AS^", "2S^", "3S^");
        world.State.State.Value = Game.State.Win;
        world.Settle();
        // A scale other than 1 is set by hand so that the test can see leaving the win put it
        // back.
        Time.TimeScale = 0.4f;
        world.Game.WinAnimationCommand.Execute(R3.Unit.Default);
        world.Frames(10);

        world.State.State.Value = Game.State.Home;
        // The frames give the cards time to return before their places are compared.
        world.Frames(30);

        Assert.Equal(1f, Time.TimeScale);
        foreach (var card in world.Foundation(0).Cards)
        {
            var view = world.View(card);
            Assert.False(Cascading(view));
            Assert.Equal(card.Position.Value, view.Transform.Position);
            Assert.Equal(0, card.Order.Value);
        }
    }

    /// <summary>
    /// All 52 cards lie on the foundations in each row, so the state alone decides the outcome.
    /// Only Playing opens a popup, and even there the state itself stays as it was.
    /// </summary>
    [Theory]
    [InlineData(Game.State.Playing, Game.Popup.AutoWin)]
    [InlineData(Game.State.Paused, Game.Popup.None)]
    [InlineData(Game.State.Dealing, Game.Popup.None)]
    [InlineData(Game.State.Win, Game.Popup.None)]
    [InlineData(Game.State.Home, Game.Popup.None)]
    public void A_cleared_table_is_checked_only_while_playing_where_it_first_offers_the_auto_finish(Game.State state, Game.Popup popup)
    {
        using var world = new FieldWorld();
        world.ClearTable();
        var suits = new[] { "S", "H", "C", "D" };
        string[] ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
        for (var f = 0; f < 4; f++) world.Lay(world.Foundation(f), [.. ranks.Select(r => r + suits[f] + "^")]);
        world.State.State.Value = state;

        world.Frames(120);

        Assert.Equal((state, popup), (world.State.State.Value, world.Scene.Get<GamePopup>().State.Value));
    }

    [Fact]
    public void The_first_frame_in_landscape_centres_the_camera_on_the_landscape_tableaus()
    {
        using var world = new FieldWorld(1280, 720);
        // The columns run from -2 to 7, so the camera belongs at (-2 + 7) / 2 = 2.5.
        for (var i = 0; i < 7; i++) world.Scene.Tableaus[i].PosLandscape = new Vector3(-2f + 1.5f * i, 1f, 0f);

        world.Frames(1);

        Assert.Equal(GamePresenter.CamSizeLandscape, world.Scene.Camera.OrthographicSize);
        Assert.Equal(2.5f, world.Scene.Camera.Transform.Position.X, 4);
    }

    /// <summary>
    /// A tiny window and two very long ones stretch the division by the aspect. The test goes on to
    /// drag, settle and cascade, because a bad camera size would also spoil the conversion between
    /// pointer and table.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3000, 200)]
    [InlineData(200, 3000)]
    public void Odd_window_sizes_fit_the_camera_to_a_finite_view_and_play_goes_on_without_errors(int width, int height)
    {
        using var log = new LogCapture();
        using var world = new FieldWorld(width, height);
        world.NewMatch();

        var top = world.Tableau(6).TopCard!;
        // Two units below the column's top card there is no pile that takes it, so the card is
        // expected back where it came from.
        world.DragPointer(top.Position.Value, top.Position.Value + new Vector3(0f, -2f, 0f));
        world.Settle();
        world.Game.WinAnimationCommand.Execute(R3.Unit.Default);
        world.Frames(60);

        var size = world.Scene.Camera.OrthographicSize;
        // NaN and infinity are caught by IsFinite. The landscape size serves as the lower bound
        // for the portrait window too.
        Assert.True(float.IsFinite(size) && size >= GamePresenter.CamSizeLandscape, $"camera size {size}");
        Assert.True(float.IsFinite(world.Scene.Camera.Transform.Position.X));
        Assert.Same(world.Tableau(6), top.Pile);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Losing focus and being paused both mean going to the background, and a system may send both.
    /// The pair counts as one departure, and the three signals afterwards as one return.
    /// </summary>
    [Fact]
    public void Focus_lost_then_pause_saves_once_and_the_return_cancels_once()
    {
        var (notifications, storage) = (new CountingNotifications(), new CountingStorage());
        using var world = CountingWorld(notifications, storage);
        world.NewMatch();
        // Starting a match may save as well, so the count begins here.
        storage.SessionSaves = 0;

        Runtime.Current.SendApplicationFocus(false);
        Runtime.Current.SendApplicationPause(true);
        Runtime.Current.SendApplicationPause(false);
        Runtime.Current.SendApplicationFocus(true);
        Runtime.Current.SendApplicationPause(false);

        Assert.Equal((1, 1, 1), (storage.SessionSaves, notifications.Scheduled, notifications.Cancelled));
        // The counting storage passes its calls on, so the saved match can also be found in the
        // store and not only in the counter.
        Assert.NotEqual("", world.Store.GetString(Game.SessionKey));
    }

    /// <summary>
    /// Follows a hint through its ad: opening it must act like leaving the game, the time under it
    /// must not count, and closing it must act like coming back.
    /// </summary>
    [Fact]
    public void A_hint_paid_by_a_rewarded_ad_pauses_the_game_while_the_ad_covers_it_and_plays_once_the_ad_is_closed()
    {
        var (notifications, storage) = (new CountingNotifications(), new CountingStorage());
        using var world = CountingWorld(notifications, storage);
        world.NewMatch();
        var controls = world.Scene.Get<GameControls>();
        var clock = world.Scene.Get<ITimeService>();
        var views = world.Scene.Services.GetRequiredService<PoolableMemoryPool<Card.Suits, Card.Types, CardPresenter>>();
        // Uses up three hints first, so that the fourth is the one that brings up the ad.
        for (var i = 0; i < 3; i++) controls.HintCommand.Execute(Unit.Default);
        world.Frames(150);
        // One active view for each of the 52 cards means that the copies shown by the earlier
        // hints have gone back to the pool. Later a number above 52 is the sign that a hint is
        // playing.
        Assert.Equal(52, views.NumActive);
        storage.SessionSaves = 0;
        var seconds = clock.Seconds.CurrentValue;

        controls.HintCommand.Execute(Unit.Default);
        var overlay = world.Runtime.Persistent.Find("AdOverlay");
        Assert.NotNull(overlay);
        // The save and the schedule have happened as soon as the ad opens, before any frame runs;
        // nothing is cancelled until it closes.
        Assert.Equal((1, 1, 0), (storage.SessionSaves, notifications.Scheduled, notifications.Cancelled));
        // Past the countdown: the reward is earned while the ad still covers the table.
        world.Frames(6 * 60);
        Assert.Equal(seconds, clock.Seconds.CurrentValue);
        Assert.Equal(52, views.NumActive);

        // Single also requires that the overlay has exactly one button, so a second one would fail
        // here.
        overlay!.GetComponentsInChildren<Button>().Single().OnClick.Invoke();
        world.Frames(3);

        Assert.Null(world.Runtime.Persistent.Find("AdOverlay"));
        Assert.Equal(1, notifications.Cancelled);
        Assert.True(views.NumActive > 52, "the hint's copies do not show after the ad");
        // Slightly more than one second of frames: the clock gains exactly one second, which shows
        // that the time under the ad was not added afterwards.
        world.Frames(61);
        Assert.Equal(seconds + 1, clock.Seconds.CurrentValue);
    }

    /// <summary>
    /// At home there is no match to keep, so a save here would leave a record that offers something
    /// to continue.
    /// </summary>
    [Fact]
    public void Quitting_at_home_saves_no_match_but_still_schedules()
    {
        var (notifications, storage) = (new CountingNotifications(), new CountingStorage());
        using var world = CountingWorld(notifications, storage);
        world.Frames(1);

        Runtime.Current.SendApplicationQuit();

        Assert.Equal((0, 1), (storage.SessionSaves, notifications.Scheduled));
    }

    /// <summary>
    /// A cascading card is recognised by the sorting order of its renderers, inactive ones
    /// included. All is true for an empty set, so the check relies on the view having at least one
    /// renderer.
    /// </summary>
    private static bool Cascading(CardPresenter view) =>
        view.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).All(r => r.SortingOrder >= 1000);

    /// <summary>
    /// Only counts calls and schedules nothing, so a test can tell one departure or return from
    /// two.
    /// </summary>
    private sealed class CountingNotifications : INotificationService
    {
        public int Scheduled { get; private set; }
        public int Cancelled { get; private set; }

        public void RequestPermission()
        {
        }

        public void ScheduleNotifications() => Scheduled++;

        public void CancelAllNotifications() => Cancelled++;
    }

    /// <summary>
    /// Wraps a real StorageService, so the game loads and saves as usual while the test counts.
    /// </summary>
    private sealed class CountingStorage : IStorageService
    {
        private readonly StorageService _inner = new();

        /// <summary>
        /// The setter is open so that a test can go back to zero after its preparations.
        /// </summary>
        public int SessionSaves { get; set; }

        public void Save<T>(string? key, T? obj) where T : class
        {
            // Only the match record is counted; options, statistics and other keys pass through
            // unnoticed. The count rises before the inner save, so it tells attempts.
            if (key == Game.SessionKey) SessionSaves++;
            _inner.Save(key, obj);
        }

        public T? Load<T>(string? key) where T : class => _inner.Load<T>(key);

        public T? LoadReadable<T>(string? key, T fallback, ICollection<string> dropped) where T : class => _inner.LoadReadable(key, fallback, dropped);

        public string? KeepAside() => _inner.KeepAside();
    }

    /// <summary>
    /// Registers the test's own instances, so the counters it holds are the ones the game uses. The
    /// caller owns the world and disposes it.
    /// </summary>
    private static FieldWorld CountingWorld(CountingNotifications notifications, CountingStorage storage) => new(overrides: services =>
    {
        services.AddSingleton<INotificationService>(notifications);
        services.AddSingleton<IStorageService>(storage);
    });
}
