/*
 * Covers mouse clicks at two levels. Tests of MouseButtonReplay need no window: they put events in
 * with Record and take them out with Next, one reading a frame. The WindowFact tests build
 * DemoScene in the shared GameWindow, send pointer input through Xdo and wait for frames until the
 * clicks arrive. Scene and click counts change on the game thread, so the tests read them through
 * Invoke or WaitUntil.
 */
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Desktop.Tests;

public sealed class MouseClickTests
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Events as recorded ("D" press, "U" release, at x,y), then the readings of the following frames;
    // the polled mouse stands at 99,99 with its button as given.
    [Theory]
    [InlineData("press and release in one frame", "D10,20 U30,40", false, "D10,20 U30,40 U99,99")]
    [InlineData("two clicks in one frame", "D1,1 U2,2 D3,3 U4,4", false, "D1,1 U2,2 D3,3 U4,4 U99,99")]
    [InlineData("a held button the polling misses stays held", "D5,5", false, "D5,5 D99,99 D99,99")]
    [InlineData("a press repeated is one press", "D5,5 D6,6 U7,7", false, "D5,5 U7,7 U99,99")]
    [InlineData("nothing recorded: the polled button", "", true, "D99,99 D99,99")]
    [InlineData("once anything is recorded the polled button is ignored", "D5,5 U6,6", true, "D5,5 U6,6 U99,99")]
    public void Recorded_transitions_are_handed_out_one_a_frame_in_order(string _, string recorded, bool polledPressed, string frames)
    {
        var replay = new MouseButtonReplay();
        foreach (var e in Parse(recorded)) replay.Record(e.X, e.Y, e.Pressed);

        // The expected text only sets how many readings to take here. For "D5,5 D6,6 U7,7" the
        // second press is dropped because the button is already down; after U7,7 the position is
        // the polled 99,99 and the button keeps its last recorded state.
        var readings = Parse(frames).Select(_ => replay.Next(99, 99, polledPressed)).ToList();

        Assert.Equal(Parse(frames), readings);
    }

    [Fact]
    public void Past_its_capacity_the_replay_skips_the_newest_warns_once_and_still_ends_in_the_last_state()
    {
        using var log = new LogCapture();
        var replay = new MouseButtonReplay();
        // Odd: the last event recorded, a press, is one of those skipped.
        const int recorded = MouseButtonReplay.Capacity * 2 + 1;
        // Even numbers are presses, so the last event, 2 * Capacity, leaves the button down,
        // though only events 0 to Capacity - 1 are kept.
        for (var i = 0; i < recorded; i++) replay.Record(i, i, i % 2 == 0);

        var readings = Enumerable.Range(0, MouseButtonReplay.Capacity + 2).Select(_ => replay.Next(-1, -1, false)).ToList();

        Assert.Single(log.Warnings);
        Assert.Equal(Enumerable.Range(0, MouseButtonReplay.Capacity).Select(i => new MouseReading(i, i, i % 2 == 0)), readings.Take(MouseButtonReplay.Capacity));
        // With the queue used up, the position is the polled one, but the button follows the
        // skipped last press and not the polled false.
        Assert.Equal(new MouseReading(-1, -1, true), readings[MouseButtonReplay.Capacity]);
        Assert.Equal(new MouseReading(-1, -1, true), readings[^1]);
        Assert.Equal(0, replay.Pending);
    }

    [Fact]
    public void Recording_and_replaying_allocate_nothing()
    {
        var replay = new MouseButtonReplay();
        // One round before the baseline keeps first-call costs out of the count.
        replay.Record(0, 0, true);
        replay.Next(0, 0, false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            replay.Record(i, i, i % 2 == 1);
            // Every third round reads twice, so Next also runs on an empty queue. Reads keep up
            // with records, so the queue never overflows.
            if (i % 3 == 0) replay.Next(i, i, false);
            replay.Next(i, i, false);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [WindowFact]
    public void A_quick_click_right_after_the_pointer_comes_in_registers_exactly_once()
    {
        var window = GameWindow.Shared;
        var clicks = 0;
        window.Reset(() =>
        {
            DemoScene.Build();
            DemoScene.Find("Button").GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        });
        window.WaitFrames(2);
        var id = Xdo.WindowOf(window.ProcessId);
        var (x, y) = window.Invoke(_ => WindowPoint(RectCentre(DemoScene.Find("Button"))));

        for (var round = 1; round <= 3; round++)
        {
            // Moves the pointer off the button, so that each round's click again comes with its
            // arrival.
            Xdo.Run("mousemove", "1915", "1075");
            window.WaitFrames(3);
            // Moved in and clicked at once: press and release both land between two frames.
            Xdo.Run("mousemove", "--window", id, x, y, "click", "1");
            var expected = round;
            window.WaitUntil(() => clicks >= expected);
            // A duplicate click gets time to show up before the exact count is checked.
            window.WaitFrames(5);
            Assert.Equal(round, window.Invoke(_ => clicks));
        }

        Assert.True(window.Invoke(_ => EventSystem.Current.PointerSource is MousePointerSource { Watching: true }), "SDL's button events are watched");
    }

    [WindowFact]
    public void A_quick_double_click_on_a_card_counts_two()
    {
        var window = GameWindow.Shared;
        ClickLog? clicks = null;
        window.Reset(() =>
        {
            DemoScene.Build();
            clicks = DemoScene.Find("Card 4").AddComponent<ClickLog>();
        });
        window.WaitFrames(2);
        var id = Xdo.WindowOf(window.ProcessId);
        var (x, y) = window.Invoke(_ => WindowPoint(DemoScene.ScreenOf(DemoScene.Find("Card 4"))));

        Xdo.Run("mousemove", "--window", id, x, y);
        window.WaitFrames(3);
        // The second click follows 60 ms after the first and must report a count of 2, not start
        // again at 1.
        Xdo.Run("click", "--repeat", "2", "--delay", "60", "1");
        window.WaitUntil(() => clicks!.Counts.Count >= 2);
        window.WaitFrames(5);

        Assert.Equal([1, 2], window.Invoke(_ => clicks!.Counts.ToArray()));
    }

    /// <summary>
    /// Turns "D10,20" into a pressed reading at 10,20; any first letter but D gives a released one.
    /// </summary>
    private static List<MouseReading> Parse(string events) => events
        .Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(e =>
        {
            var xy = e[1..].Split(',');
            return new MouseReading(int.Parse(xy[0], Invariant), int.Parse(xy[1], Invariant), e[0] == 'D');
        })
        .ToList();

    /// <summary>
    /// Screen y counts up from the bottom, window y down from the top: at a height of 960, y 200
    /// becomes 760.
    /// </summary>
    private static (string X, string Y) WindowPoint(Vector2 screen) =>
        (((int)screen.X).ToString(Invariant), (Screen.Height - (int)screen.Y).ToString(Invariant));

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their mean is the centre: 100,50 and 300,110
    /// give 200,80. The object must have a RectTransform.
    /// </summary>
    private static Vector2 RectCentre(GameObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    private sealed class ClickLog : Behaviour, IPointerClickHandler
    {
        public List<int> Counts { get; } = [];

        public void OnPointerClick(PointerEventData eventData) => Counts.Add(eventData.ClickCount);
    }
}
