/*
 * Checks the home screen: starting and continuing a match, the round buttons with their popups and
 * places, and the opening animation of the card fan and suit rows. Tests set the orientation by
 * hand, which triggers the layout and restarts the animation, and then step a counted number of
 * frames. The helpers at the end turn seconds into frames, angles into signed degrees and
 * rectangles into edge distances. A button that has to be swapped or a parent that has to be
 * resized is changed between BuildScreens and Wake.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Screens;

public sealed class HomeScreenTests
{
    [Fact]
    public void New_match_deals_from_the_home_screen_and_continue_becomes_available_once_a_match_exists()
    {
        using var world = new TestWorld();
        var home = world.Start().Home;
        var canvas = home.GetComponent<Canvas>()!;
        Assert.True(canvas.Enabled);
        Assert.True(home.Ref<Button>("_buttonNewMatch").IsInteractable());
        // No match exists yet, so there is nothing to continue.
        Assert.False(home.Ref<Button>("_buttonContinue").IsInteractable());

        world.Tap(TestWorld.CentreOf(home.Ref<Button>("_buttonNewMatch").GameObject));
        Assert.Equal(Game.State.Dealing, world.State.State.Value);
        // The screen is hidden by switching off its canvas as soon as the deal begins; its object
        // is not destroyed.
        Assert.False(canvas.Enabled);
        // Waits for the deal to finish, however many frames it takes.
        world.RunUntil(() => world.State.State.Value == Game.State.Playing);

        world.Controls.HomeCommand.Execute(Unit.Default);
        Assert.True(canvas.Enabled);
        Assert.True(home.Ref<Button>("_buttonContinue").IsInteractable());
        world.Tap(TestWorld.CentreOf(home.Ref<Button>("_buttonContinue").GameObject));
        Assert.Equal(Game.State.Playing, world.State.State.Value);
        // One sound for each of the two taps. HomeCommand was executed directly, without a button,
        // and adds none.
        Assert.Equal(2, world.Audio.Sfx.Count(s => s.Key == "button"));
    }

    [Theory]
    [InlineData("ButtonOptions", Game.Popup.Options)]
    [InlineData("ButtonLeaderboard", Game.Popup.Leaderboard)]
    [InlineData("ButtonStatistics", Game.Popup.Statistics)]
    public void The_round_buttons_open_their_popups(string button, Game.Popup popup)
    {
        using var world = new TestWorld();
        var home = world.Start().Home;

        world.Tap(TestWorld.CentreOf(Find(home, button)));

        Assert.Equal(popup, world.Popup.State.Value);
        // Opening a popup from here leaves the state at Home.
        Assert.Equal(Game.State.Home, world.State.State.Value);
    }

    [Fact]
    public void The_statistics_button_stands_beside_the_leaderboard_button_with_its_caption_and_icon_and_a_working_click_sound()
    {
        using var world = new TestWorld();
        var home = world.Start().Home;
        var stats = home.Ref<Button>("_buttonStatistics");
        var leaderboard = home.Ref<Button>("_buttonLeaderboard");

        Assert.Equal("ButtonStatistics", stats.GameObject.Name);
        Assert.Same(leaderboard.Transform.Parent, stats.Transform.Parent);
        var caption = stats.GetComponentInChildren<Label>()!;
        Assert.Equal("STATS", caption.Text);
        Assert.Equal(leaderboard.GetComponentInChildren<Label>()!.FontSize * 0.85f, caption.FontSize);

        var icon = stats.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Icon");
        // The search also returns the button's own background image, so that one is skipped to
        // reach the icon.
        var optionsIcon = home.Ref<Button>("_buttonOptions").GameObject.GetComponentsInChildren<Image>().First(i => i.GameObject != home.Ref<Button>("_buttonOptions").GameObject);
        Assert.Same(Resources.Load<Sprite>(ArtLibrary.StatsIconResourcePath), icon.Sprite);
        Assert.Equal(optionsIcon.RectTransform!.Rect.Size * 0.7f, icon.RectTransform!.Rect.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), icon.RectTransform.Pivot);
        Assert.True(icon.PreserveAspect);
        Assert.Same(leaderboard.GetComponent<Image>()!.Sprite, stats.GetComponent<Image>()!.Sprite);

        world.Tap(TestWorld.CentreOf(stats.GameObject));
        // Exactly one entry at full volume: a second listener on the button would play the sound
        // twice.
        Assert.Equal([("button", 1f)], world.Audio.Sfx);
    }

    [Fact]
    public void A_statistics_button_given_to_the_screen_is_bound_and_no_other_is_made()
    {
        using var world = new TestWorld();
        var home = world.BuildScreens().Home;
        var parent = home.Ref<Button>("_buttonLeaderboard").Transform.Parent!;
        // A copy of the leaderboard button stands in as the screen's own statistics button. It is
        // assigned before Wake, so the screen already finds it when it starts.
        var own = GameObject.Instantiate(home.Ref<Button>("_buttonLeaderboard").GameObject, parent);
        own.Name = "OwnStatistics";
        home.Replace("_buttonStatistics", own.GetComponent<Button>());
        // Counted with the copy included, so an equal count later means that no further button was
        // added.
        var buttons = parent.ChildCount;
        world.Wake();
        world.Frames();

        Assert.Equal(buttons, parent.ChildCount);
        world.Tap(TestWorld.CentreOf(own));
        Assert.Equal(Game.Popup.Statistics, world.Popup.State.Value);
    }

    /// <summary>
    /// The offset is a quarter of the parent's width, at most 200: 600 gives 150, while 1080 would
    /// give 270 and is cut to 200.
    /// </summary>
    [Theory]
    [InlineData(600f, 150f)]
    [InlineData(1080f, 200f)]
    public void Portrait_spreads_the_round_buttons_along_the_bottom_by_a_quarter_of_the_parent_capped_at_200(float parentWidth, float m)
    {
        using var world = new TestWorld(width: 720, height: 1280);
        var home = world.BuildScreens().Home;
        var parent = (RectTransform)home.Ref<Button>("_buttonOptions").Transform.Parent!;
        // A single anchor point makes SizeDelta the parent's true width, independent of the
        // window.
        parent.AnchorMin = parent.AnchorMax = new Vector2(0.5f, 0.5f);
        parent.SizeDelta = new Vector2(parentWidth, 1600f);
        world.Wake();
        world.Frames();
        world.Orientation.State.Value = Orientation.Portrait;

        var buttons = new[] { home.Ref<Button>("_buttonOptions"), home.Ref<Button>("_buttonLeaderboard"), home.Ref<Button>("_buttonStatistics") };
        // Options goes left, leaderboard stays in the middle and statistics goes right, in the
        // order of the array.
        Assert.Equal([-m, 0f, m], buttons.Select(b => b.GameObject.RectTransform!.AnchoredPosition.X));
        foreach (var b in buttons)
        {
            var rect = b.GameObject.RectTransform!;
            Assert.Equal(new Vector2(0.5f, 0f), rect.AnchorMin);
            Assert.Equal(new Vector2(0.5f, 0f), rect.AnchorMax);
            // Each button is raised from the bottom edge by its own height.
            Assert.Equal(rect.SizeDelta.Y, rect.AnchoredPosition.Y);
        }
    }

    [Fact]
    public void Landscape_puts_options_at_the_left_edge_and_leaderboard_and_statistics_at_the_right_keeping_their_heights()
    {
        using var world = new TestWorld();
        var home = world.Start().Home;
        var rects = new[] { home.Ref<Button>("_buttonOptions"), home.Ref<Button>("_buttonLeaderboard"), home.Ref<Button>("_buttonStatistics") }.Select(b => b.GameObject.RectTransform!).ToArray();
        // Size, height above the anchor and vertical anchor are kept for comparison, because the
        // turn may change only the horizontal placement.
        var before = rects.Select(r => (r.SizeDelta, r.AnchoredPosition.Y, r.AnchorMin.Y)).ToArray();

        world.Orientation.State.Value = Orientation.Landscape;

        var parentWidth = ((RectTransform)rects[0].Parent!).Rect.Width;
        Assert.Equal(80f, Left(rects[0]), 3);
        Assert.Equal(80f, parentWidth - Right(rects[1]), 3);
        // Statistics stands 180 further in than leaderboard, which is 80 from the same edge.
        Assert.Equal(260f, parentWidth - Right(rects[2]), 3);
        Assert.Equal(before, rects.Select(r => (r.SizeDelta, r.AnchoredPosition.Y, r.AnchorMin.Y)));
        Assert.Equal(new Vector2(0f, -120f), home.Ref<RectTransform>("_rectCards").AnchoredPosition);
    }

    [Fact]
    public void The_fan_turns_each_card_from_37_5_degrees_at_one_speed_and_the_suit_row_pops_in_after_a_second()
    {
        using var world = new TestWorld(width: 720, height: 1280);
        var home = world.Start().Home;
        world.Orientation.State.Value = Orientation.Portrait;
        var cards = Enumerable.Range(0, home.Ref<RectTransform>("_rectCards").ChildCount).Select(home.Ref<RectTransform>("_rectCards").GetChild).ToArray();
        var suits = Enumerable.Range(0, 4).Select(home.Ref<RectTransform>("_rectSuitsCenter").GetChild).ToArray();

        // The first frame has already turned the cards by one frame's worth.
        Step(world, 0.5f);
        // All cards turn at 25 degrees per third of a second. After 31 frames that is about 38.75
        // degrees, which takes the last card from 37.5 to about -1.25.
        Assert.Equal(37.5f - 25f * (31f / 60f) / 0.3333f, Signed(cards[3].LocalEulerAngles.Z), 2);
        // The second card has only 25 degrees to go, so it finished after a third of a second and
        // now rests.
        Assert.Equal(12.5f, cards[1].LocalEulerAngles.Z, 3);
        Assert.All(suits, s => Assert.Equal(Vector3.Zero, s.LocalScale));

        Step(world, 0.5f);
        // The last card travels 75 degrees, which takes one second. At rest the cards are 25
        // degrees apart and the first has not moved at all.
        Assert.Equal([37.5f, 12.5f, -12.5f, -37.5f], cards.Select(c => MathF.Round(Signed(c.LocalEulerAngles.Z), 3)));

        Step(world, 0.3f);
        // At 1.3 s the first suit is at full size while the last has not begun, so the suits pop
        // one after another.
        Assert.Equal(Vector3.One, suits[0].LocalScale);
        Assert.Equal(Vector3.Zero, suits[3].LocalScale);

        Step(world, 0.72f);
        Assert.All(suits, s => Assert.Equal(Vector3.One, s.LocalScale));
    }

    [Fact]
    public void Returning_home_and_turning_the_window_while_playing_restart_the_animations()
    {
        using var world = new TestWorld(width: 720, height: 1280);
        var home = world.Start().Home;
        world.Orientation.State.Value = Orientation.Portrait;
        // Long enough for the fan and the suits to finish, so a card found back near its start can
        // only mean a restart.
        Step(world, 2.5f);
        var card = home.Ref<RectTransform>("_rectCards").GetChild(3);
        Assert.Equal(-37.5f, Signed(card.LocalEulerAngles.Z), 3);

        world.NewMatch();
        world.Orientation.State.Value = Orientation.Landscape;
        world.Frames();
        Assert.False(home.GetComponent<Canvas>()!.Enabled);
        // One frame after the turn the card is just below its starting 37.5 degrees, although the
        // canvas is off while the match is played.
        Assert.True(Signed(card.LocalEulerAngles.Z) > 30f);
        Assert.Equal(Vector3.Zero, home.Ref<RectTransform>("_rectSuitsLeft").GetChild(0).LocalScale);
        // Landscape shows suits at the sides in place of the centre row used in portrait.
        Assert.True(home.Ref<RectTransform>("_rectSuitsLeft").GameObject.ActiveSelf);
        Assert.False(home.Ref<RectTransform>("_rectSuitsCenter").GameObject.ActiveSelf);

        // The animation runs to its end again while hidden, so the next check sees a restart
        // caused by coming home.
        Step(world, 2.5f);
        world.Controls.HomeCommand.Execute(Unit.Default);
        world.Frames();
        Assert.True(Signed(card.LocalEulerAngles.Z) > 30f);
        Assert.Equal(Vector3.Zero, home.Ref<RectTransform>("_rectSuitsRight").GetChild(3).LocalScale);
    }

    /// <summary>
    /// Cards are removed with DestroyImmediate, because the loop waits for ChildCount to fall and
    /// would not end if removal were put off to a later frame.
    /// </summary>
    [Fact]
    public void A_fan_of_one_card_animates_nothing()
    {
        using var world = new TestWorld();
        var home = world.BuildScreens().Home;
        while (home.Ref<RectTransform>("_rectCards").ChildCount > 1) GameObject.DestroyImmediate(home.Ref<RectTransform>("_rectCards").GetChild(1).GameObject);
        var only = home.Ref<RectTransform>("_rectCards").GetChild(0);
        world.Wake();
        world.Frames(10);

        // After ten frames a turning card would have left its starting angle.
        Assert.Equal(37.5f, only.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 0.72 s at 60 frames a second is 43.2 and steps 43.
    /// </summary>
    private static void Step(TestWorld world, float seconds) => world.Frames((int)MathF.Round(seconds / TestWorld.Frame));

    /// <summary>
    /// Euler angles are read from 0 to 360, so a card leaning the other way appears as 322.5 and
    /// becomes -37.5. Exactly 180 stays positive.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Distance from the parent's left edge to this rectangle's left edge. The local position runs
    /// from pivot to pivot, so the part left of each pivot is corrected for: at X -370, 100 wide in
    /// a 1000 wide parent with both pivots at 0.5, -370 - 50 + 500 gives 80. Scale and rotation are
    /// not considered.
    /// </summary>
    private static float Left(RectTransform rect) => rect.LocalPosition.X - rect.Pivot.X * rect.Rect.Width + ((RectTransform)rect.Parent!).Rect.Width * ((RectTransform)rect.Parent!).Pivot.X;

    /// <summary>
    /// Also measured from the parent's left edge; callers subtract it from the parent's width to
    /// get the gap on the right.
    /// </summary>
    private static float Right(RectTransform rect) => Left(rect) + rect.Rect.Width;

    /// <summary>
    /// Any name other than the first two gives the statistics button, so a new row in the popup
    /// test needs its own case here.
    /// </summary>
    private static GameObject Find(HomePresenter home, string name) => name switch
    {
        "ButtonOptions" => home.Ref<Button>("_buttonOptions").GameObject,
        "ButtonLeaderboard" => home.Ref<Button>("_buttonLeaderboard").GameObject,
        _ => home.Ref<Button>("_buttonStatistics").GameObject,
    };
}
