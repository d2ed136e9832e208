/*
 * Exercises the statistics popup from building to closing: its object tree, the figures in its
 * rows, its animations, taps, orientation changes and the guard against a second instance. Each
 * test makes its own world, loads the overlays and steps at least one frame, because the canvas is
 * built only on the frame after injection. Commands, taps and model values then drive the popup,
 * and the assertions find the resulting objects by name. The culture is fixed around each test
 * because figures are compared as plain text.
 */
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Overlays;

public sealed class StatisticsPopupTests : IDisposable
{
    /// <summary>
    /// Serves as the captions and, with _Row appended, as the names of the row objects. The order
    /// must match both the list in the panel and the expected texts in FigureRows, since Values
    /// reads the rows in this order.
    /// </summary>
    private static readonly string[] RowNames = ["Games Played", "Wins", "Win Rate", "High Score", "Best Time", "Best Streak"];

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// en-US was set, which Dispose puts back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// xUnit creates the class anew for each test case and disposes it afterwards, so the culture
    /// is set and restored once per case.
    /// </summary>
    public StatisticsPopupTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    [Fact]
    public void The_popup_builds_its_hidden_canvas_on_the_frame_after_it_was_injected()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        var root = Overlays.Find(PopupStatisticsPresenter.RootName);
        Assert.True(root.IsKeptAcrossLoads);
        Assert.Equal(0, root.Transform.ChildCount);

        world.Frames();

        var canvasObject = Overlays.Find("StatsCanvas");
        Assert.Same(root.Transform, canvasObject.Transform.Parent);
        Assert.False(canvasObject.ActiveSelf);
        // Lower than the toast canvas at 999, which is why a message stays visible over the open
        // popup.
        Assert.Equal(950, canvasObject.GetComponent<Canvas>()!.SortingOrder);
        var scaler = canvasObject.GetComponent<CanvasScaler>()!;
        Assert.Equal((ScaleMode.ScaleWithScreenSize, new Vector2(1080f, 1920f), 0.5f), (scaler.UiScaleMode, scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
        Assert.NotNull(canvasObject.GetComponent<GraphicRaycaster>());

        Assert.Equal(["Overlay", "Panel"], Children(canvasObject));
        var overlay = Overlays.Find(PopupStatisticsPresenter.RootName, "Overlay");
        Assert.Equal(new Color(0f, 0f, 0f, 0.75f), overlay.GetComponent<Image>()!.Color);
        Assert.NotNull(overlay.GetComponent<Button>());
        // Anchors from zero to one with zero offsets stretch the dim image over the whole canvas,
        // whatever its size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Anchors(overlay));

        var panel = Overlays.Find("Panel");
        Assert.Equal(["Header", "Close", "StatsList", "ResetArea"], Children(panel));
        Assert.Equal(new Vector2(800f, 1100f), panel.RectTransform!.SizeDelta);
        Assert.Equal(new Color(0.1f, 0.1f, 0.12f, 1f), panel.GetComponent<Image>()!.Color);
        Assert.NotNull(panel.GetComponent<CanvasGroup>());

        var header = Overlays.Find("Header").RectTransform!;
        // The anchors span the panel's top edge, so a size delta of 0 in X means full panel width,
        // while 120 is the actual height.
        Assert.Equal((new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(0f, 120f)), (header.AnchorMin, header.AnchorMax, header.AnchoredPosition, header.SizeDelta));
        Assert.Equal(("STATISTICS", 55f), (Overlays.Get<Label>("TitleText").Text, Overlays.Get<Label>("TitleText").FontSize));

        var close = Overlays.Find("Close");
        // Both anchors sit in the panel's top right corner, so the button keeps its distance of 60
        // from both edges when the panel changes size.
        Assert.Equal((Vector2.One, Vector2.One, new Vector2(-60f, -60f), new Vector2(70f, 70f)), (close.RectTransform!.AnchorMin, close.RectTransform.AnchorMax, close.RectTransform.AnchoredPosition, close.RectTransform.SizeDelta));
        Assert.NotNull(close.GetComponent<Klondike.Helpers.InteractableSfx>());
        Assert.Equal("X", Overlays.Get<Label>("X").Text);

        var list = Overlays.Find("StatsList");
        Assert.Equal(RowNames.Select(n => n + "_Row"), Children(list));
        var column = list.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((TextAnchor.MiddleCenter, 20f), (column.ChildAlignment, column.Spacing));
        var row = Overlays.Find("Win Rate_Row");
        Assert.Equal(new RectOffset(40f, 40f, 0f, 0f), row.GetComponent<HorizontalLayoutGroup>()!.Padding);
        // The caption comes first and the figure second; Values depends on this order when it
        // reads index 1.
        var labels = row.GetComponentsInChildren<Label>(includeInactive: true);
        Assert.Equal(("Lbl", "Win Rate", 38f, TextAlignment.Left), (labels[0].Name, labels[0].Text, labels[0].FontSize, labels[0].Alignment));
        Assert.Equal(("Val", 42f, TextAlignment.Right, new Color(0.1f, 0.9f, 1f, 1f)), (labels[1].Name, labels[1].FontSize, labels[1].Alignment, labels[1].Color));

        var resetArea = Overlays.Find("ResetArea").RectTransform!;
        Assert.Equal((Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 120f), new Vector2(0f, 120f)), (resetArea.AnchorMin, resetArea.AnchorMax, resetArea.AnchoredPosition, resetArea.SizeDelta));
        Assert.Equal(new Vector2(500f, 100f), Overlays.Find("ResetButton").RectTransform!.SizeDelta);
        Assert.Equal("RESET ALL PROGRESS", Overlays.Get<Label>("ResetText").Text);
    }

    /// <summary>
    /// Columns are games, wins, best score, fastest win in seconds, best streak and the six texts
    /// in RowNames order. The win rate is wins over games, rounded: 2 of 3 gives 67%, 1 of 8 is
    /// 12.5 and gives 13%, 1 of 1000 gives 0%. Zero games gives 0% even with 5 wins, and the rate
    /// is not capped, so 3 of 2 gives 150%. Times are minutes and seconds, 75 giving 01:15, and
    /// minutes run on past an hour: 6000 gives 100:00. NoWinSeconds shows as N/A.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string[]> FigureRows => new()
    {
        { 0, 0, 0, Statistics.NoWinSeconds, 0, ["0", "0", "0%", "0", "N/A", "0"] },
        { 3, 2, 12345, 75, 4, ["3", "2", "67%", "12345", "01:15", "4"] },
        { 2, 3, 10, 725, 1, ["2", "3", "150%", "10", "12:05", "1"] },
        { 0, 5, 0, 59, 0, ["0", "5", "0%", "0", "00:59", "0"] },
        { 8, 1, 0, 600, 0, ["8", "1", "13%", "0", "10:00", "0"] },
        { 1000, 1, 0, 6000, 0, ["1000", "1", "0%", "0", "100:00", "0"] },
    };

    [Theory]
    [MemberData(nameof(FigureRows))]
    public void The_rows_show_the_figures_with_the_win_rate_and_the_best_time(int games, int wins, int score, int fastest, int streak, string[] shown)
    {
        using var world = new TestWorld();
        var statistics = world.Get<Statistics>();
        // Set before the popup connects and changed afterwards. No case expects 7 games, so a row
        // that kept its starting value would fail.
        statistics.TotalGamesPlayed.Value = 7;
        Overlays.Load(world);
        world.Frames();

        statistics.TotalGamesPlayed.Value = games;
        statistics.TotalWins.Value = wins;
        statistics.BestScore.Value = score;
        statistics.FastestWinSeconds.Value = fastest;
        statistics.BestWinStreak.Value = streak;
        // The last row shows the best streak; a popup bound to the current one would show 99 here.
        statistics.CurrentWinStreak.Value = 99;

        // No frame runs after the assignments, so the labels must change as the values are set,
        // even while the popup is hidden.
        Assert.Equal(shown, Values());
    }

    [Fact]
    public void The_statistics_popup_opens_with_a_scale_in_and_fade_and_resets_every_figure_without_closing()
    {
        using var world = new TestWorld();
        var statistics = world.Get<Statistics>();
        // One game started and one win with 500 points in 90 seconds give the row texts 1, 1,
        // 100%, 500, 01:30 and 1 expected below.
        statistics.RegisterGameStarted();
        statistics.RegisterWin(500, 90);
        Overlays.Load(world);
        world.Frames();
        var panel = Overlays.Find("Panel");
        var group = panel.GetComponent<CanvasGroup>()!;

        world.Popup.StatisticsCommand.Execute(Unit.Default);

        // Checked before any frame has run: opening activates the canvas at once and puts the
        // panel at the animation's starting values.
        Assert.True(Overlays.Find("StatsCanvas").ActiveSelf);
        Assert.Equal((0.8f, 0f), (panel.Transform.LocalScale.X, group.Alpha));
        var largest = 0f;
        // 18 frames are 0.3 seconds at 60 a second. The peak is recorded on the way because the
        // final scale of 1 would not reveal an overshoot.
        for (var i = 0; i < 18; i++)
        {
            world.Frames();
            largest = MathF.Max(largest, panel.Transform.LocalScale.X);
        }
        Assert.True(largest > 1f, "the scale overshoots on the way in");
        Assert.Equal((1f, 1f), (panel.Transform.LocalScale.X, group.Alpha));
        Assert.Equal(["1", "1", "100%", "500", "01:30", "1"], Values());

        world.Tap(TestWorld.CentreOf(Overlays.Find("ResetButton")));

        Assert.Equal(["0", "0", "0%", "0", "N/A", "0"], Values());
        Assert.Equal(Game.Popup.Statistics, world.Popup.State.Value);
        // The reset must reach the stored text too, not only the labels, or the old figures would
        // still be in the preferences.
        Assert.Contains("\"TotalGamesPlayed\":0", Engine.Storage.Preferences.GetString(Statistics.StorageKey), StringComparison.Ordinal);
        Assert.Contains((Audio.SfxClick, 1f), world.Audio.Sfx);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Close_resumes_a_paused_game_and_fades_the_popup_out_with_the_close_button_off_meanwhile(bool fromPlaying)
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        world.Frames();
        if (fromPlaying) world.NewMatch();
        world.Popup.StatisticsCommand.Execute(Unit.Default);
        // Opening pauses a running match but leaves Home alone, so closing must resume only what
        // was paused and not start play from Home.
        Assert.Equal(fromPlaying ? Game.State.Paused : Game.State.Home, world.State.State.Value);
        world.Frames(20);
        var close = Overlays.Get<Button>("Close");
        var group = Overlays.Get<CanvasGroup>("Panel");

        world.Tap(TestWorld.CentreOf(Overlays.Find("X")));

        Assert.Equal(fromPlaying ? Game.State.Playing : Game.State.Home, world.State.State.Value);
        Assert.Equal(Game.Popup.None, world.Popup.State.Value);
        // No further frame is stepped after the tap: the model already says None while the canvas
        // is still active and fading, so the button has to be off for that time.
        Assert.False(close.IsInteractable());
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(Overlays.Find("StatsCanvas").ActiveSelf);

        // The canvas is deactivated only when the fade has ended, within these 12 frames, or 0.2
        // seconds.
        world.Frames(12);
        Assert.Equal(0f, group.Alpha);
        Assert.False(Overlays.Find("StatsCanvas").ActiveSelf);
    }

    [Fact]
    public void Opened_again_while_it_fades_out_the_popup_stays_shown()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        world.Frames();
        world.Popup.StatisticsCommand.Execute(Unit.Default);
        world.Frames(20);

        world.Get<Statistics>().CloseCommand.Execute(Unit.Default);
        // Three frames leave the fade-out unfinished, so the popup is reopened while the closing
        // animation is still under way.
        world.Frames(3);
        world.Popup.StatisticsCommand.Execute(Unit.Default);
        // Long enough for the interrupted fade-out to have ended: if it were still running, its
        // end would hide the canvas again.
        world.Frames(30);

        Assert.True(Overlays.Find("StatsCanvas").ActiveSelf);
        Assert.Equal(1f, Overlays.Get<CanvasGroup>("Panel").Alpha);
    }

    [Fact]
    public void The_dim_overlay_takes_every_tap_outside_the_panel_while_the_popup_shows()
    {
        using var world = new TestWorld();
        var below = new GameObject("Below", ui: true);
        // Far below the popup's 950, so the target gets taps only while nothing of the popup
        // covers it.
        below.AddComponent<Canvas>().SortingOrder = 10;
        below.AddComponent<GraphicRaycaster>();
        var target = new GameObject("Target", ui: true, below.Transform);
        target.RectTransform!.SizeDelta = new Vector2(40f, 40f);
        // Anchored to the corner at 30, 30, away from the centred panel, so a tap there meets the
        // dim overlay and not the panel.
        target.RectTransform.AnchorMin = Vector2.Zero;
        target.RectTransform.AnchorMax = Vector2.Zero;
        target.RectTransform.AnchoredPosition = new Vector2(30f, 30f);
        target.AddComponent<Image>();
        var clicks = 0;
        target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Overlays.Load(world);
        world.Frames();

        // Proves first that the target can be clicked; otherwise the unchanged count after opening
        // would say nothing about the overlay.
        world.Tap(new Vector2(30f, 30f));
        Assert.Equal(1, clicks);

        world.Popup.StatisticsCommand.Execute(Unit.Default);
        world.Frames(20);
        world.Tap(new Vector2(30f, 30f));

        Assert.Equal(1, clicks);
        // The dim overlay has a Button, yet a tap on it does not close the popup.
        Assert.Equal(Game.Popup.Statistics, world.Popup.State.Value);
    }

    [Fact]
    public void The_panel_follows_the_orientation_from_before_it_was_built_and_at_once_while_shown()
    {
        using var world = new TestWorld();
        // Set before the overlays exist, so the panel must take the current value when it is built
        // instead of waiting for a change.
        world.Orientation.State.Value = Orientation.Landscape;
        Overlays.Load(world);
        world.Frames();
        var panel = Overlays.Find("Panel").RectTransform!;
        Assert.Equal(new Vector2(1100f, 800f), panel.SizeDelta);

        world.Popup.StatisticsCommand.Execute(Unit.Default);
        world.Frames(5);
        // No frame runs between this change and the check, so the panel must resize as the value
        // is set.
        world.Orientation.State.Value = Orientation.Portrait;
        Assert.Equal((new Vector2(800f, 1100f), Vector2.Zero), (panel.SizeDelta, panel.AnchoredPosition));

        world.Orientation.State.Value = Orientation.Landscape;
        Assert.Equal(new Vector2(1100f, 800f), panel.SizeDelta);
    }

    [Fact]
    public void A_second_popup_destroys_its_own_object_before_building_anything()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        // Load has already created the first presenter, which makes this one the surplus. The
        // three frames give it time to go, and would also let a canvas it wrongly built appear.
        var intruder = new GameObject("Intruder");
        intruder.AddComponent<PopupStatisticsPresenter>();
        world.Frames(3);

        Assert.True(intruder.IsDestroyed);
        Assert.Single(world.Runtime.Persistent.FindAll<Canvas>(includeInactive: true), c => c.Name == "StatsCanvas");
        // The intruder lives in the scene and not among the kept objects, so a canvas of its own
        // would be found here.
        Assert.Empty(world.Runtime.Scene.FindAll<Canvas>(includeInactive: true));
    }

    /// <summary>
    /// Index 1 skips the caption. Inactive objects are included because the figures are also read
    /// while the popup's canvas is hidden.
    /// </summary>
    private static string[] Values() =>
        [.. RowNames.Select(n => Overlays.Find(n + "_Row").GetComponentsInChildren<Label>(includeInactive: true)[1].Text)];

    /// <summary>
    /// Direct children only, in sibling order, so comparisons fail on a wrong order as well as on a
    /// missing or extra child.
    /// </summary>
    private static string[] Children(GameObject obj) => [.. obj.Transform.Children.Select(c => c.GameObject.Name)];

    private static (Vector2, Vector2, Vector2, Vector2) Anchors(GameObject obj)
    {
        var rect = obj.RectTransform!;
        return (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax);
    }
}
