/*
 * Checks what the player sees during a match: the bar of seven buttons, the score, time and moves
 * blocks, and how the screens behave in odd windows and at rest. Most tests call Start and then
 * drive the models, such as the clock, points, moves and orientation, and read the labels and
 * rectangles that follow. Tests that must alter a screen before it starts call BuildScreens, make
 * the change and only then call Wake. Controls are reached by field name through Ref and swapped
 * through Replace, so renaming such a field in a presenter breaks these tests.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Screens;

public sealed class GameScreenTests
{
    /// <summary>
    /// The step is 0.85 of the bar width divided by seven, up to a cap: 170 in landscape, 95 in
    /// portrait. A 2000 wide bar would give about 243 and is held at 170, while a 1000 wide one
    /// gives 121.4 and is left alone. At 1080 by 2400 the cap is 85, but 1080 by 2160, exactly
    /// twice as tall as wide, still gets 95.
    /// </summary>
    [Theory]
    [InlineData(true, 2000f, 1920, 1080, 170f, 1f)]
    [InlineData(true, 1000f, 1920, 1080, 1000f * 0.85f / 7f, 1f)]
    [InlineData(false, 1080f, 1080, 1920, 95f, 0.7f)]
    [InlineData(false, 1080f, 1080, 2400, 85f, 0.7f)]
    [InlineData(false, 1080f, 1080, 2160, 95f, 0.7f)]
    [InlineData(false, 600f, 1080, 1920, 600f * 0.85f / 7f, 0.7f)]
    public void The_bar_lays_its_seven_buttons_in_a_row_two_frame_ends_after_the_orientation_arrives(
        bool landscape, float barWidth, int screenWidth, int screenHeight, float step, float scale)
    {
        using var world = new TestWorld(width: screenWidth, height: screenHeight);
        var controls = world.BuildScreens().Controls;
        var bar = controls.GameObject.RectTransform!;
        // Both anchors at one point make SizeDelta the bar's real width, whatever the size of its
        // parent.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(barWidth, 150f);
        world.Wake();
        world.Frames(3);
        // Listed in slot order from left to right; the index k below depends on it.
        var row = new[] { controls.Ref<Button>("_buttonOptions"), controls.Ref<Button>("_buttonHome"), controls.Ref<Button>("_buttonMatch"), controls.Ref<Button>("_buttonUndo"), controls.Ref<Button>("_buttonHint"), controls.Ref<Button>("_buttonLeaderboard"), controls.Ref<Button>("_buttonStatistics") }
            .Select(b => b.GameObject.RectTransform!).ToArray();
        // Taken before the orientation changes, because the layout may move the buttons sideways
        // but must keep their heights.
        var heights = row.Select(r => r.AnchoredPosition.Y).ToArray();

        world.Orientation.State.Value = landscape ? Orientation.Landscape : Orientation.Portrait;
        world.Frames();
        var afterOne = row[0].AnchoredPosition.X;
        world.Frames();

        // After a single frame the first button must not be in its slot yet, which pins the layout
        // to the second frame end.
        if (landscape) Assert.NotEqual(-3f * step, afterOne, 2);
        for (var k = 0; k < row.Length; k++)
        {
            // Slot 3 is the centre. With a step of 170 the row runs from -510 through 0 to 510.
            Assert.Equal((k - 3) * step, row[k].AnchoredPosition.X, 2);
            Assert.Equal(heights[k], row[k].AnchoredPosition.Y);
            Assert.Equal(new Vector3(scale, scale, 1f), row[k].LocalScale);
        }
    }

    [Fact]
    public void The_bar_buttons_follow_their_commands_and_undo_lights_up_once_something_can_be_undone()
    {
        using var world = new TestWorld();
        var controls = world.Start().Controls;
        // The flags follow the order in Interactable: options, home, match, undo, hint,
        // leaderboard, statistics. Without a match only the first and the last two respond.
        Assert.Equal([true, false, false, false, false, true, true], Interactable(controls));

        world.NewMatch();
        Assert.Equal([true, true, true, false, true, true, true], Interactable(controls));
        world.Game.DrawCard();
        Assert.True(controls.Ref<Button>("_buttonUndo").IsInteractable());

        var moves = world.Moves.Moves.CurrentValue;
        world.Tap(TestWorld.CentreOf(controls.Ref<Button>("_buttonUndo").GameObject));
        // Undo counts as a move of its own, so the counter goes up and not back.
        Assert.Equal(moves + 1, world.Moves.Moves.CurrentValue);
        // Only one card was drawn, so a single undo uses up everything that can be undone.
        Assert.False(controls.Ref<Button>("_buttonUndo").IsInteractable());

        world.Tap(TestWorld.CentreOf(controls.Ref<Button>("_buttonMatch").GameObject));
        Assert.Equal((Game.State.Paused, Game.Popup.Match), (world.State.State.Value, world.Popup.State.Value));
        // With the match popup open the whole bar is dead, including the buttons that work without
        // a match.
        Assert.Equal([false, false, false, false, false, false, false], Interactable(controls));
    }

    [Fact]
    public void Home_and_statistics_buttons_of_the_bar_act_and_the_statistics_button_sits_in_the_last_slot()
    {
        using var world = new TestWorld();
        var controls = world.Start().Controls;
        world.NewMatch();
        // The bar needs two frame ends to lay itself out before the slot position can be read.
        world.Frames(2);
        Assert.Equal("ButtonStatistics", controls.Ref<Button>("_buttonStatistics").GameObject.Name);
        Assert.Equal(3f * 170f, controls.Ref<Button>("_buttonStatistics").GameObject.RectTransform!.AnchoredPosition.X, 2);

        world.Tap(TestWorld.CentreOf(controls.Ref<Button>("_buttonStatistics").GameObject));
        Assert.Equal(Game.Popup.Statistics, world.Popup.State.Value);
        // Popup and state are put back by hand, so the game is in play again when the home button
        // is tapped.
        world.Popup.State.Value = Game.Popup.None;
        world.State.State.Value = Game.State.Playing;

        world.Tap(TestWorld.CentreOf(controls.Ref<Button>("_buttonHome").GameObject));
        Assert.Equal(Game.State.Home, world.State.State.Value);
    }

    /// <summary>
    /// The rows sit on the rollovers: 59 to 60 seconds carries into the minutes, and 6000 seconds
    /// shows 100 minutes because there is no hours field.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    public void The_clock_shows_minutes_and_seconds_in_the_gold_markup(int seconds, string shown)
    {
        using var world = new TestWorld();
        var info = world.Start().Info;

        world.Clock.Set(seconds);

        // Read without stepping a frame, so the label must change as soon as the clock does.
        Assert.Equal("<size=120%><color=#FFD700><b>" + shown + "</b></color></size>", info.Ref<Label>("_labelTime").Text);
    }

    [Fact]
    public void Score_and_moves_are_written_in_the_markup_and_punched_the_score_at_every_value_the_moves_only_above_zero()
    {
        using var world = new TestWorld();
        var info = world.Start().Info;
        var points = info.Ref<Label>("_labelPoints");
        var moves = info.Ref<Label>("_labelMoves");
        Assert.Equal("<size=120%><color=#FFD700><b>0</b></color></size>", points.Text);
        // The score is punched even for its first value of 0, while the moves label stays still at
        // 0.
        Assert.True(Tweens.IsTweening(points.Transform));
        Assert.False(Tweens.IsTweening(moves.Transform));

        // Twenty frames let the opening punch run out, so the scales checked next come from the
        // new values.
        world.Frames(20);
        world.Points.Add(1234);
        world.Moves.Increment();
        world.Frames(3);
        Assert.Equal("<size=120%><color=#FFD700><b>1234</b></color></size>", points.Text);
        Assert.Equal("<size=120%><color=#FFD700><b>1</b></color></size>", moves.Text);
        Assert.NotEqual(Vector3.One, points.Transform.LocalScale);
        Assert.NotEqual(Vector3.One, moves.Transform.LocalScale);

        world.Points.Reset();
        // The reset lands in the middle of a punch. The scale must return to one before the next
        // punch begins, or repeated punches would build on a distorted size.
        Assert.Equal(Vector3.One, points.Transform.LocalScale);
        Assert.True(Tweens.IsTweening(points.Transform));
        world.Moves.Reset();
        world.Frames(20);
        Assert.Equal("<size=120%><color=#FFD700><b>0</b></color></size>", moves.Text);
        // Zero moves starts no punch, yet the one already under way must still leave the label at
        // its normal size.
        Assert.False(Tweens.IsTweening(moves.Transform));
        Assert.Equal(Vector3.One, moves.Transform.LocalScale);
        Assert.Equal(Vector3.One, points.Transform.LocalScale);
    }

    [Fact]
    public void The_blocks_stand_in_the_top_row_in_portrait_and_along_the_left_edge_in_landscape()
    {
        using var world = new TestWorld();
        var info = world.Start().Info;
        var blocks = new[] { info.Ref<RectTransform>("_rectPoints"), info.Ref<RectTransform>("_rectTime"), info.Ref<RectTransform>("_rectMoves") };

        world.Orientation.State.Value = Orientation.Portrait;
        // In portrait the blocks hang from the left, centre and right of the top edge. The offset
        // of the right one is negative because it moves inwards from that edge.
        Assert.Equal(
            [(new Vector2(0f, 1f), new Vector2(20f, -20f)), (new Vector2(0.5f, 1f), new Vector2(0f, -20f)), (new Vector2(1f, 1f), new Vector2(-20f, -20f))],
            blocks.Select(Placement));

        // Hidden on purpose, so the last check proves that turning to landscape switches the clock
        // back on.
        info.Ref<Label>("_labelTime").GameObject.SetActive(false);
        world.Orientation.State.Value = Orientation.Landscape;
        // Landscape uses the top, middle and bottom of the left edge. No frame is stepped, so the
        // blocks move as soon as the orientation is set.
        Assert.Equal(
            [(new Vector2(0f, 1f), new Vector2(50f, -50f)), (new Vector2(0f, 0.5f), new Vector2(50f, 35f)), (new Vector2(0f, 0f), new Vector2(50f, 120f))],
            blocks.Select(Placement));
        Assert.True(info.Ref<Label>("_labelTime").GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first row starts with the two heights swapped, the second with the sibling order
    /// swapped, and the third already right. All three must end the same way.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0, 20f)]
    [InlineData(20f, 1, -20f)]
    [InlineData(20f, 0, -20f)]
    public void The_clock_caption_ends_above_the_clock_and_just_before_it(float captionY, int captionIndex, float timeY)
    {
        using var world = new TestWorld();
        var info = world.BuildScreens().Info;
        var time = info.Ref<Label>("_labelTime").RectTransform!;
        // The caption is the only other label in the clock's block; Single throws if there is none
        // or more than one.
        var caption = time.Parent!.GameObject.GetComponentsInChildren<Label>().Single(l => !ReferenceEquals(l, info.Ref<Label>("_labelTime"))).RectTransform!;
        caption.AnchoredPosition = new Vector2(0f, captionY);
        time.AnchoredPosition = new Vector2(0f, timeY);
        caption.SetSiblingIndex(captionIndex);
        // The misplaced labels are in position before the screen starts, so its start has to put
        // them right.
        world.Wake();
        world.Frames();

        Assert.Equal((20f, -20f), (caption.AnchoredPosition.Y, time.AnchoredPosition.Y));
        Assert.Equal((0, 1), (caption.SiblingIndex, time.SiblingIndex));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Each_counter_block_shows_its_caption_above_its_value_and_both_inside_the_block(int width, int height)
    {
        using var world = new TestWorld(width: width, height: height);
        var info = world.Start().Info;
        // Waits out the opening punch, because a scaled label would have wrong world corners.
        world.Frames(30);

        foreach (var value in new[] { info.Ref<Label>("_labelPoints"), info.Ref<Label>("_labelTime"), info.Ref<Label>("_labelMoves") })
        {
            var block = value.Transform.Parent!.GameObject;
            var caption = block.GetComponentsInChildren<Label>().Single(l => !ReferenceEquals(l, value));
            var (blockBottom, blockTop) = WorldSpan(block.RectTransform!);
            var (captionBottom, captionTop) = WorldSpan(caption.RectTransform!);
            var (valueBottom, valueTop) = WorldSpan(value.RectTransform!);
            // World Y grows upwards, so the caption is above the value when its lower edge is at
            // or over the value's upper edge.
            Assert.True(captionBottom >= valueTop, $"{block.Name}: caption {captionBottom}..{captionTop} above value {valueBottom}..{valueTop}");
            Assert.True(captionTop <= blockTop && valueBottom >= blockBottom, $"{block.Name}: {valueBottom}..{captionTop} inside {blockBottom}..{blockTop}");
        }
    }

    [Fact]
    public void Without_a_time_label_the_view_warns_and_still_shows_the_counters()
    {
        // Created before the world, so warnings logged while the screens start are captured as
        // well.
        using var log = new LogCapture();
        using var world = new TestWorld();
        var info = world.BuildScreens().Info;
        info.Replace("_labelTime", null);
        world.Wake();
        world.Frames();

        // Changing the moves after the warning shows that the missing label did not stop the other
        // counters from being bound.
        world.Moves.Increment();

        Assert.Contains("LabelTime is not assigned in the Inspector of GameInfoPresenter.", log.Warnings);
        Assert.Equal("<size=120%><color=#FFD700><b>1</b></color></size>", info.Ref<Label>("_labelMoves").Text);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3000, 200)]
    [InlineData(200, 3000)]
    public void Every_screen_and_popup_lays_itself_out_in_an_odd_window_without_errors(int width, int height)
    {
        using var log = new LogCapture();
        using var world = new TestWorld(width: width, height: height);
        var screens = world.Start();
        // One entry gives the leaderboard popup a row to lay out.
        world.Leaderboard.Add(new Leaderboard.Item { Points = 10, Date = "d" });
        world.NewMatch();

        foreach (var popup in new[] { Game.Popup.Match, Game.Popup.AutoWin, Game.Popup.Options, Game.Popup.Leaderboard, Game.Popup.None })
        {
            world.Popup.State.Value = popup;
            // The orientation flips with each popup, so the layouts run in both directions while
            // different popups are open.
            world.Orientation.State.Value = world.Orientation.State.Value == Orientation.Landscape ? Orientation.Portrait : Orientation.Landscape;
            world.Frames(3);
        }

        world.State.State.Value = Game.State.Home;
        world.Frames(3);
        Assert.Empty(log.Errors);
        // Dividing by a size that has shrunk to zero would show up as an infinite or NaN position,
        // and not necessarily as a logged error.
        Assert.All(screens.Controls.GameObject.GetComponentsInChildren<Button>(), b => Assert.True(float.IsFinite(b.GameObject.RectTransform!.AnchoredPosition.X)));
    }

    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 540, 960)]
    public void Resting_screens_allocate_nothing_and_ask_for_no_redraw(bool inMatch, int width, int height)
    {
        using var world = new TestWorld(width: width, height: height);
        world.Start();
        if (inMatch) world.NewMatch();
        // A running clock would keep rewriting its label, and the screen would never come to rest.
        world.Clock.Stop();
        world.Frames(180);
        // Read after three seconds of settling and before the measured frames. The same number
        // afterwards means that nothing asked to be drawn again.
        var version = world.Runtime.VisualVersion;
        var allocated = Allocations.Least(() => world.Frames(120));

        Assert.Equal(0, allocated);
        Assert.Equal(version, world.Runtime.VisualVersion);
    }

    /// <summary>
    /// The order here is the order of the expected arrays in the tests, so a button added or moved
    /// must change both.
    /// </summary>
    private static bool[] Interactable(GameControlsPresenter c) =>
        [.. new[] { c.Ref<Button>("_buttonOptions"), c.Ref<Button>("_buttonHome"), c.Ref<Button>("_buttonMatch"), c.Ref<Button>("_buttonUndo"), c.Ref<Button>("_buttonHint"), c.Ref<Button>("_buttonLeaderboard"), c.Ref<Button>("_buttonStatistics") }.Select(b => b.IsInteractable())];

    /// <summary>
    /// Corners 0 and 1 are taken as the bottom and top of one side, which gives the vertical extent
    /// as long as the rectangle is not rotated.
    /// </summary>
    private static (float Bottom, float Top) WorldSpan(RectTransform r)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        r.GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    /// <summary>
    /// Fails unless both anchors and the pivot are the same point. Only then is the anchored
    /// position simply the block's distance from that point of its parent, as the expected values
    /// assume.
    /// </summary>
    private static (Vector2, Vector2) Placement(RectTransform r)
    {
        Assert.Equal(r.AnchorMin, r.AnchorMax);
        Assert.Equal(r.AnchorMin, r.Pivot);
        return (r.AnchorMin, r.AnchoredPosition);
    }
}
