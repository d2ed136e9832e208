/*
 * Checks the options and leaderboard popups, from their bindings to their layout. The options
 * tests change settings from both sides, by tapping switches and by writing the model, and follow
 * the effect of a changed draw mode on a paused match. The leaderboard tests add items to the
 * model and look at which rows are active, where they stand and what they say. Row text comes from
 * a static method, so its markup is tested without a world; the other tests each create their own.
 */
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Screens;

public sealed class OptionsAndLeaderboardTests
{
    [Fact]
    public void The_switches_show_the_settings_and_write_them_back_both_ways()
    {
        using var world = new TestWorld();
        // Changed before the screens start, so the first reading proves that the switches take
        // their state from the model and not from how they were built.
        world.Options.AudioEnabled.Value = false;
        var view = world.Start().Options;
        Assert.Equal((false, false, true), (view.Ref<Toggle>("_toggleDraw").IsOn, view.Ref<Toggle>("_toggleAudio").IsOn, view.Ref<Toggle>("_toggleHaptics").IsOn));

        // The popup has to be open for the taps to reach the switches.
        world.Popup.OptionsCommand.Execute(Unit.Default);
        world.Tap(TestWorld.CentreOf(view.Ref<Toggle>("_toggleAudio").GameObject));
        world.Tap(TestWorld.CentreOf(view.Ref<Toggle>("_toggleHaptics").GameObject));
        Assert.Equal((true, false), (world.Options.AudioEnabled.Value, world.Options.HapticsEnabled.Value));

        world.Options.DrawThree.Value = true;
        Assert.True(view.Ref<Toggle>("_toggleDraw").IsOn);
        // One sound for each of the two taps; the draw switch was moved by the model and must add
        // none.
        Assert.Equal(2, world.Audio.Sfx.Count(s => s.Key == "button"));
    }

    [Fact]
    public void Without_a_vibration_switch_only_the_other_two_are_bound()
    {
        using var world = new TestWorld();
        var view = world.BuildScreens().Options;
        // BuildScreens and Wake are called separately, in place of Start, so that the field can be
        // emptied before the view wakes and binds its switches.
        view.Replace("_toggleHaptics", null);
        world.Wake();
        world.Frames();

        // One switch is driven from the model and the other from the view, so both directions are
        // covered with the third switch missing.
        world.Options.DrawThree.Value = true;
        view.Ref<Toggle>("_toggleAudio").IsOn = false;

        Assert.True(view.Ref<Toggle>("_toggleDraw").IsOn);
        Assert.False(world.Options.AudioEnabled.Value);
    }

    [Fact]
    public void Changing_the_draw_mode_in_a_paused_match_shows_the_restart_notice_and_closing_redeals()
    {
        using var world = new TestWorld();
        var view = world.Start().Options;
        world.NewMatch();
        // Opened during play, so the draw mode changes with a match under way; that is what brings
        // up the notice.
        world.Popup.OptionsCommand.Execute(Unit.Default);
        Assert.False(view.Ref<Label>("_labelRestart").GameObject.ActiveSelf);

        world.Tap(TestWorld.CentreOf(view.Ref<Toggle>("_toggleDraw").GameObject));
        Assert.True(view.Ref<Label>("_labelRestart").GameObject.ActiveSelf);

        world.Tap(TestWorld.CentreOf(view.Ref<Button>("_buttonClose").GameObject));
        Assert.False(view.Ref<Label>("_labelRestart").GameObject.ActiveSelf);
        // Closing leads to Dealing and not back to Playing, because the changed draw mode needs a
        // new deal.
        Assert.Equal((Game.State.Dealing, Game.Popup.None), (world.State.State.Value, world.Popup.State.Value));
    }

    [Fact]
    public void The_close_buttons_are_interactable_only_while_their_popup_is_open()
    {
        using var world = new TestWorld();
        var screens = world.Start();
        var options = screens.Options.Ref<Button>("_buttonClose");
        var leaderboard = screens.Leaderboard.Ref<Button>("_buttonClose");
        Assert.Equal((false, false), (options.Interactable, leaderboard.Interactable));

        // Opening one popup must enable only its own close button, so both buttons are compared
        // each time.
        world.Popup.LeaderboardCommand.Execute(Unit.Default);
        Assert.Equal((false, true), (options.Interactable, leaderboard.Interactable));
        world.Tap(TestWorld.CentreOf(leaderboard.GameObject));
        Assert.Equal(Game.Popup.None, world.Popup.State.Value);

        world.Popup.OptionsCommand.Execute(Unit.Default);
        Assert.Equal((true, false), (options.Interactable, leaderboard.Interactable));
        world.Tap(TestWorld.CentreOf(options.GameObject));
        // No match was started, so closing returns to Home and deals nothing.
        Assert.Equal((Game.State.Home, Game.Popup.None), (world.State.State.Value, world.Popup.State.Value));
    }

    [Theory]
    [InlineData(true, 250f, 200f, 250f, 150f)]
    [InlineData(false, 60f, 250f, 60f, 220f)]
    public void Both_panels_are_inset_for_the_orientation(bool landscape, float ox, float oy, float lx, float ly)
    {
        using var world = new TestWorld();
        var screens = world.Start();

        world.Orientation.State.Value = landscape ? Orientation.Landscape : Orientation.Portrait;
        world.Orientation.State.Value = landscape ? Orientation.Landscape : Orientation.Portrait;

        Assert.Equal((new Vector2(ox, oy), new Vector2(-ox, -oy)), (screens.Options.Ref<RectTransform>("_panelRect").OffsetMin, screens.Options.Ref<RectTransform>("_panelRect").OffsetMax));
        Assert.Equal((new Vector2(lx, ly), new Vector2(-lx, -ly)), (screens.Leaderboard.Ref<RectTransform>("_panelRect").OffsetMin, screens.Leaderboard.Ref<RectTransform>("_panelRect").OffsetMax));
    }

    [Fact]
    public void An_empty_leaderboard_hides_every_row_and_shows_the_empty_label_until_the_first_win()
    {
        using var world = new TestWorld();
        var view = world.Start().Leaderboard;
        Assert.All(view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters"), r => Assert.False(r.GameObject.ActiveSelf));
        Assert.True(view.Ref<GameObject>("_labelEmpty").ActiveSelf);

        // The leaderboard popup is never opened here; the rows must follow the model even while
        // hidden, so ActiveSelf is read and not visibility.
        world.Leaderboard.Add(new Leaderboard.Item { Points = 500, Moves = 90, TimeSeconds = 300, Date = "01/05/26" });

        Assert.Equal([true, false, false], view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters").Take(3).Select(r => r.GameObject.ActiveSelf));
        Assert.StartsWith("<align=center><color=#FFCC00><b>1ST</b></color>", view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters")[0].Ref<Label>("_label").Text);
        Assert.False(view.Ref<GameObject>("_labelEmpty").ActiveSelf);
    }

    [Fact]
    public void A_row_writes_score_time_moves_and_date_in_its_two_lines_of_markup()
    {
        var culture = CultureInfo.CurrentCulture;
        // The thousands separator in 1,234 depends on the current culture, so it is pinned for the
        // test. The finally block restores it even when an assertion fails, so that later tests do
        // not inherit it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            // 125 seconds are 2 minutes and 5 seconds, written 02:05.
            var item = new Leaderboard.Item { Points = 1234, Moves = 87, TimeSeconds = 125, Date = "01/05/26" };
            Assert.Equal(
                "<align=center><color=#FFCC00><b>1ST</b></color>   <color=#FFFFFF><b>1,234</b></color> <size=50%>PTS</size>\n"
                + "<color=#333333><size=60%>02:05   •   87m   •   01/05/26</size></color></align>",
                LeaderboardItemPresenter.Text(item, 0));
            // Minutes do not roll over into hours: 6000 seconds give 100:00, with the minutes
            // growing to three digits.
            Assert.Contains("100:00   •", LeaderboardItemPresenter.Text(new Leaderboard.Item { TimeSeconds = 6000, Date = "" }, 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The index counts from zero and the rank from one, so index 3 reads #4 and index 8 reads #9.
    /// Only the first three have an ordinal and a colour of their own; the later ranks share white.
    /// </summary>
    [Theory]
    [InlineData(0, "1ST", "#FFCC00")]
    [InlineData(1, "2ND", "#C0C0C0")]
    [InlineData(2, "3RD", "#FF8800")]
    [InlineData(3, "#4", "#FFFFFF")]
    [InlineData(8, "#9", "#FFFFFF")]
    public void Rows_carry_their_rank_tag_and_colour(int index, string tag, string color)
    {
        var text = LeaderboardItemPresenter.Text(new Leaderboard.Item { Date = "x" }, index);

        Assert.StartsWith($"<align=center><color={color}><b>{tag}</b></color>", text);
    }

    [Fact]
    public void In_landscape_ten_rows_stand_in_two_columns_of_five_and_the_first_is_drawn_larger()
    {
        using var world = new TestWorld();
        var view = world.BuildScreens().Leaderboard;
        // The screen comes with nine rows, so the ninth is cloned to fill both columns. This
        // happens before Wake, so the tenth row is in the list when the view starts.
        var tenth = GameObject.Instantiate(view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters")[8].GameObject, view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters")[8].Transform.Parent);
        view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters").Add(tenth.GetComponent<LeaderboardItemPresenter>()!);
        world.Wake();
        world.Orientation.State.Value = Orientation.Landscape;
        world.Frames();

        var rects = view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters").Select(r => r.GameObject.RectTransform!).ToArray();
        // Rows fill the left column first: index i stands in column i / 5 at step i % 5. Index 5
        // therefore starts the right column at 0.8, and index 9 is four steps of 0.15 down, at
        // 0.2.
        Assert.Equal(new Vector2(0.3f, 0.8f), rects[0].AnchorMin);
        Assert.Equal(new Vector2(0.7f, 0.8f), rects[5].AnchorMax);
        Assert.Equal(new Vector2(0.7f, 0.8f - 0.15f * 4f), rects[9].AnchorMin);
        var width = view.Ref<RectTransform>("_panelRect").Rect.Width;
        // Compared to three decimals, since the width is a product of floats. The first row passes
        // too, because its enlargement is a scale and leaves Rect untouched.
        Assert.All(rects, r => Assert.Equal(0.45f * width, r.Rect.Width, 3));
        Assert.Equal(new Vector3(1.1f), rects[0].LocalScale);
        Assert.Equal(Vector3.One, rects[1].LocalScale);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void A_full_leaderboard_draws_its_row_plates_apart_from_each_other_and_inside_the_panel(int width, int height)
    {
        using var world = new TestWorld(width: width, height: height);
        var view = world.Start().Leaderboard;
        // Fills the board to its limit so that as many rows as possible are showing.
        for (var i = 0; i < Leaderboard.MaxCount; i++) world.Leaderboard.Add(new Leaderboard.Item { Points = 100 * (i + 1), Date = "d" });
        world.Frames();

        var panel = WorldBox(view.Ref<RectTransform>("_panelRect"));
        // World corners include the scale, so the larger first row is measured at the size it is
        // drawn.
        var plates = view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters").Select(r => WorldBox(r.GetComponentInChildren<Image>()!.RectTransform!)).ToArray();
        for (var i = 0; i < plates.Length; i++)
        {
            Assert.True(panel.Contains(plates[i]), $"row {i} {plates[i]} inside the panel {panel}");
            // Starting at i + 1 checks each pair once. IntersectsWith is false for boxes that
            // merely touch, so rows may share an edge.
            for (var j = i + 1; j < plates.Length; j++) Assert.False(plates[i].IntersectsWith(plates[j]), $"rows {i} and {j} overlap: {plates[i]} {plates[j]}");
        }
    }

    [Fact]
    public void In_portrait_nine_rows_spread_down_one_column_and_the_first_stays_larger_when_shown_again()
    {
        using var world = new TestWorld(width: 720, height: 1280);
        var view = world.Start().Leaderboard;
        var rects = view.Ref<List<LeaderboardItemPresenter>>("_itemPresenters").Select(r => r.GameObject.RectTransform!).ToArray();

        // Nine rows share 0.82 of the panel height, starting at 0.88. The last is eight steps of
        // about 0.091 lower, at roughly 0.151.
        Assert.Equal(new Vector2(0.5f, 0.88f - 0.82f / 9 * 8), rects[8].AnchorMin);
        Assert.All(rects, r => Assert.Equal(0.9f * view.Ref<RectTransform>("_panelRect").Rect.Width, r.Rect.Width, 3));
        Assert.All(rects, r => Assert.Equal(new Vector2(0.5f, 0.5f), r.Pivot));
        Assert.All(rects, r => Assert.Equal(Vector2.Zero, r.AnchoredPosition));

        // The rows were laid out while inactive on an empty board; showing the first one must not
        // reset its scale.
        world.Leaderboard.Add(new Leaderboard.Item { Points = 1, Date = "d" });
        Assert.True(rects[0].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1.1f), rects[0].LocalScale);
    }

    /// <summary>
    /// Turns two opposite corners into a box. Corner 0 must hold the smaller x and y and corner 2
    /// the larger, because Contains and IntersectsWith need a width and height that are not
    /// negative; this suits rectangles that are not rotated.
    /// </summary>
    private static System.Drawing.RectangleF WorldBox(RectTransform r)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        r.GetWorldCorners(corners);
        return System.Drawing.RectangleF.FromLTRB(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
