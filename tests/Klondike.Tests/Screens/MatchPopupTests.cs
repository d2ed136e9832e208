/*
 * Drives the match popup through a test world and reads the result back from its widgets. A test
 * starts the screens, usually deals a match, then sets model values, runs commands or taps button
 * centres, and compares the title, button labels, layout or game state. The popup is shared: its
 * two main buttons continue or deal a new match in the normal form, and accept or decline in the
 * auto-finish form. Widgets are fetched by string name, so the names used here must stay in step
 * with the presenter's fields.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Screens;

public sealed class MatchPopupTests
{
    /// <summary>
    /// The deadlock flag changes the title only where the popup belongs to the normal form: Match
    /// with true reads NO MOVES, while AutoWin with true still reads AUTO WIN?. The Options row has
    /// the flag set too, yet expects MATCH, so a popup value meant for another screen must not
    /// bring up the deadlock title.
    /// </summary>
    [Theory]
    [InlineData(Game.Popup.Match, false, "MATCH", "CONTINUE", "NEW MATCH", true)]
    [InlineData(Game.Popup.Match, true, "NO MOVES", "CONTINUE", "NEW MATCH", true)]
    [InlineData(Game.Popup.NoMoves, true, "NO MOVES", "CONTINUE", "NEW MATCH", true)]
    [InlineData(Game.Popup.AutoWin, false, "AUTO WIN?", "YES", "NO", false)]
    [InlineData(Game.Popup.AutoWin, true, "AUTO WIN?", "YES", "NO", false)]
    [InlineData(Game.Popup.Options, true, "MATCH", "CONTINUE", "NEW MATCH", true)]
    [InlineData(Game.Popup.Leaderboard, false, "MATCH", "CONTINUE", "NEW MATCH", true)]
    public void Each_popup_value_sets_the_title_the_labels_and_the_restart_button(Game.Popup popup, bool deadlock, string title, string yes, string no, bool restart)
    {
        using var world = new TestWorld();
        var view = world.Start().Match;
        world.NewMatch();
        // Set after the match is dealt, because NewMatchCommand clears the flag, and before the
        // popup value, so that it is already in place when the popup reacts.
        world.Game.IsDeadlock = deadlock;

        world.Popup.State.Value = popup;

        Assert.Equal((title, yes, no, restart), Faces(view));
        Assert.True(view.Ref<Button>("_buttonContinue").Interactable);
    }

    [Fact]
    public void The_canvas_listed_for_match_shows_for_the_auto_finish_offer_and_hides_for_none()
    {
        using var world = new TestWorld();
        var view = world.Start().Match;
        var canvas = view.GetComponent<Canvas>()!;
        Assert.False(canvas.Enabled);

        // AutoWin has no canvas of its own in this check; the match canvas has to serve it as
        // well.
        world.Popup.State.Value = Game.Popup.AutoWin;
        Assert.True(canvas.Enabled);
        world.Popup.State.Value = Game.Popup.None;
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void In_the_normal_form_the_buttons_continue_restart_and_deal_a_new_match()
    {
        using var world = new TestWorld();
        var screens = world.Start();
        var view = screens.Match;
        world.NewMatch();
        world.Frames(60);
        // ToList takes the snapshot now. Left lazy, the query would run again at the assertion and
        // compare the piles with themselves.
        var deck = world.Game.PileTableaus.Select(p => p.TopCard).ToList();

        world.Tap(TestWorld.CentreOf(screens.Controls.Ref<Button>("_buttonMatch").GameObject));
        Assert.Equal((Game.State.Paused, Game.Popup.Match), (world.State.State.Value, world.Popup.State.Value));
        world.Tap(TestWorld.CentreOf(view.Ref<Button>("_buttonContinue").GameObject));
        Assert.Equal((Game.State.Playing, Game.Popup.None), (world.State.State.Value, world.Popup.State.Value));

        // Opens the popup again through the command, since continuing has closed it and its
        // buttons can be tapped only while it shows.
        world.Popup.MatchCommand.Execute(Unit.Default);
        world.Tap(TestWorld.CentreOf(view.Ref<Button>("_buttonRestart").GameObject));
        // A restart deals over several frames, so the top cards are compared only once play has
        // begun again.
        world.RunUntil(() => world.State.State.Value == Game.State.Playing);
        Assert.Equal(deck, world.Game.PileTableaus.Select(p => p.TopCard));

        world.Popup.MatchCommand.Execute(Unit.Default);
        world.Tap(TestWorld.CentreOf(view.Ref<Button>("_buttonNewMatch").GameObject));
        // Only the Dealing state is checked here, as a new match need not bring different top
        // cards.
        Assert.Equal(Game.State.Dealing, world.State.State.Value);
    }

    [Fact]
    public void Yes_starts_the_automatic_finish_which_relabels_the_popup_and_no_declines_with_the_manual_toast()
    {
        using var world = new TestWorld();
        var view = world.Start().Match;
        world.NewMatch();

        world.Popup.State.Value = Game.Popup.AutoWin;
        world.Tap(TestWorld.CentreOf(view.Ref<Button>("_buttonContinue").GameObject));
        Assert.Equal(Game.Popup.None, world.Popup.State.Value);
        // Looks anywhere in the list, so messages that follow the first one do not matter; the
        // decline check below does require its toast to be the last.
        Assert.Contains("Completing Game... ✨", world.Messages);
        // Accepting sets the popup to None, and that value already puts the normal labels and the
        // restart button back.
        Assert.Equal(("MATCH", "CONTINUE", "NEW MATCH", true), Faces(view));

        world.Popup.State.Value = Game.Popup.AutoWin;
        world.Tap(TestWorld.CentreOf(view.Ref<Button>("_buttonNewMatch").GameObject));
        // The button that deals a new match in the normal form must leave the game in Playing
        // here, not Dealing.
        Assert.Equal((Game.State.Playing, Game.Popup.None), (world.State.State.Value, world.Popup.State.Value));
        Assert.Equal("Manual mode. Finish your way! 🃏", world.Messages[^1]);
    }

    [Fact]
    public void After_a_win_the_popup_reads_match_and_continue_is_off_until_the_next_popup_value()
    {
        using var world = new TestWorld();
        var view = world.Start().Match;
        world.NewMatch();
        world.Game.IsDeadlock = true;
        // The win is set before the popup value because Continue is worked out when that value
        // changes. Going back to Playing below therefore leaves the button off, and only the
        // change to None turns it on.
        world.State.State.Value = Game.State.Win;

        world.Popup.State.Value = Game.Popup.Match;
        Assert.False(view.Ref<Button>("_buttonContinue").Interactable);
        world.State.State.Value = Game.State.Playing;
        Assert.False(view.Ref<Button>("_buttonContinue").Interactable);
        world.Popup.State.Value = Game.Popup.None;
        Assert.True(view.Ref<Button>("_buttonContinue").Interactable);
    }

    [Fact]
    public void The_no_moves_title_stays_after_continuing_until_a_restart_or_new_match_from_any_screen_clears_it()
    {
        using var world = new TestWorld();
        var screens = world.Start();
        var view = screens.Match;
        world.NewMatch();
        world.Game.IsDeadlock = true;
        world.Popup.State.Value = Game.Popup.Match;
        world.Tap(TestWorld.CentreOf(view.Ref<Button>("_buttonContinue").GameObject));
        Assert.Equal(Game.State.Playing, world.State.State.Value);

        // Reopens the popup without touching the flag, which shows that continuing has not cleared
        // the deadlock.
        world.Tap(TestWorld.CentreOf(screens.Controls.Ref<Button>("_buttonMatch").GameObject));
        Assert.Equal("NO MOVES", Faces(view).Title);

        world.Game.RestartCommand.Execute(Unit.Default);
        Assert.False(world.Game.IsDeadlock);
        // Raised again because the restart has just cleared it; otherwise the last check would
        // pass without the new match doing anything.
        world.Game.IsDeadlock = true;
        world.Game.NewMatchCommand.Execute(Unit.Default);
        Assert.False(world.Game.IsDeadlock);
    }

    /// <summary>
    /// The button positions step by the button height plus 30: in landscape 60, -40, -140 is a step
    /// of 100 for height 70, and in portrait 130, -40, -210 is a step of 170 for height 140.
    /// </summary>
    [Theory]
    [InlineData(true, 250f, 200f, 70f, 60f, -140f)]
    [InlineData(false, 60f, 250f, 140f, 130f, -210f)]
    public void Turning_the_window_while_the_popup_is_open_lays_the_panel_and_buttons_out_again(bool landscape, float x, float y, float height, float restartY, float continueY)
    {
        using var world = new TestWorld();
        var view = world.Start().Match;
        world.NewMatch();
        world.Popup.MatchCommand.Execute(Unit.Default);
        // Starts from the opposite orientation so that the later assignment is a real change and
        // not a repeat of the current value.
        world.Orientation.State.Value = landscape ? Orientation.Portrait : Orientation.Landscape;
        // Read before the turn, because turning may change the height of the buttons but must keep
        // their width.
        var width = view.Ref<Button>("_buttonRestart").GameObject.RectTransform!.Rect.Width;

        world.Orientation.State.Value = landscape ? Orientation.Landscape : Orientation.Portrait;

        Assert.Equal(new Vector2(x, y), view.Ref<RectTransform>("_panelRect").OffsetMin);
        Assert.Equal(new Vector2(-x, -y), view.Ref<RectTransform>("_panelRect").OffsetMax);
        // The order restart, new match, continue matches the expected positions from top to
        // bottom.
        var rects = new[] { view.Ref<Button>("_buttonRestart"), view.Ref<Button>("_buttonNewMatch"), view.Ref<Button>("_buttonContinue") }.Select(b => b.GameObject.RectTransform!).ToArray();
        Assert.Equal([restartY, -40f, continueY], rects.Select(r => r.AnchoredPosition.Y));
        Assert.All(rects, r => Assert.Equal(new Vector2(width, height), r.Rect.Size));
    }

    /// <summary>
    /// Gathers what the popup shows into one tuple, so a single comparison covers it. The title is
    /// the first Label found under the panel, so a label placed ahead of it there would be read
    /// instead. ActiveSelf gives the restart button's own flag, whether or not the canvas is
    /// showing.
    /// </summary>
    private static (string Title, string Yes, string No, bool Restart) Faces(PopupMatchPresenter view) =>
        (view.Ref<RectTransform>("_panelRect").GetComponentInChildren<Label>()!.Text,
         view.Ref<Button>("_buttonContinue").GetComponentInChildren<Label>()!.Text,
         view.Ref<Button>("_buttonNewMatch").GetComponentInChildren<Label>()!.Text,
         view.Ref<Button>("_buttonRestart").GameObject.ActiveSelf);
}
