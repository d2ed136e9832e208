/*
 * Drives the shared real window and checks its frame loop, painting and input. Each test resets
 * the window before it measures, reads or changes the game through Invoke, and lets the loop
 * advance with WaitFrames or WaitUntil before asserting. Counters such as draws, builds and
 * refusals keep running, so they are compared with values read earlier in the same test. Resizes
 * and mouse moves are sent with Xdo, so they arrive by way of the display server.
 */
using System.Diagnostics;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Input;
using Klondike.Engine.UI;
using Klondike.Testing;

namespace Klondike.Desktop.Tests;

public sealed class DesktopGameTests
{
    [WindowFact]
    public void A_resting_window_runs_at_sixty_frames_and_draws_only_after_a_visible_change()
    {
        var window = GameWindow.Shared;
        window.Reset(() => DemoScene.Build(GameWindow.Art));
        window.WaitFrames(5);
        var (draws, builds) = window.Invoke(g => (g.Draws, g.Builds));
        var clock = Stopwatch.StartNew();

        // At 60 frames a second 30 frames take 500 ms; the floor of 400 below leaves about six
        // frames of slack.
        window.WaitFrames(30);

        // Never faster than 60 frames a second; how much slower depends on the machine's load, so no upper bound.
        Assert.True(clock.ElapsedMilliseconds >= 400, $"30 frames took only {clock.ElapsedMilliseconds} ms");
        Assert.Equal((draws, builds), window.Invoke(g => (g.Draws, g.Builds)));

        // A change that leaves every pixel as it was rebuilds the list but draws nothing.
        window.Invoke(_ => Runtime.MarkVisualChange());
        window.WaitFrames(5);
        Assert.Equal((draws, builds + 1), window.Invoke(g => (g.Draws, g.Builds)));

        window.Invoke(_ => Runtime.Current.Scene.Find("Card 0")!.Transform.Position += new Vector3(0.5f, 0f, 0f));
        window.WaitFrames(5);
        // One build came from the invisible change and one from this move, hence builds + 2, but
        // just the move reached the screen, hence draws + 1.
        Assert.Equal((draws + 1, builds + 2), window.Invoke(g => (g.Draws, g.Builds)));
    }

    [WindowFact]
    public void A_quiet_window_rests_and_work_posted_from_another_thread_still_runs()
    {
        var window = GameWindow.Shared;
        window.Reset(() => DemoScene.Build(GameWindow.Art));
        var clock = Stopwatch.StartNew();
        // Watched from here, without waking the loop as the window's helpers do.
        while (!window.Game.IsResting)
        {
            // The limit turns a loop that keeps running into a failed test instead of a hang.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the window never rested");
            Thread.Sleep(5);
        }

        using var ran = new ManualResetEventSlim();
        // Read before the post, so the update that runs the posted work has to show as an
        // increase.
        var frames = window.Game.Updates;
        Runtime.Current.Dispatcher.Post(ran.Set);

        // Waits on the event and not with WaitFrames, which would wake the loop itself and hide a
        // post that does not.
        Assert.True(ran.Wait(TimeSpan.FromSeconds(20)), "the posted work never ran");
        Assert.True(window.Game.Updates > frames);
    }

    // Xlib's own handler of refusals ends the process.
    [WindowFact]
    public void Requests_the_display_server_refuses_are_logged_once_and_the_window_is_painted_whole_again()
    {
        var window = GameWindow.Shared;
        window.Reset(() => DemoScene.Build(GameWindow.Art));
        window.WaitFrames(5);
        var (fullPaints, refused) = window.Invoke(g => (g.Painter.FullPaints, XRequestErrors.Count));
        using var log = new LogCapture();

        // Two refusals tell the two rules apart: the count must rise by two while the log gains a
        // single warning.
        X11.AskOutsideTheScreen();
        X11.AskOutsideTheScreen();

        window.WaitUntil(() => window.Game.Painter.FullPaints > fullPaints);
        Assert.Equal(refused + 2, XRequestErrors.Count);
        Assert.Single(log.Warnings, w => w.Contains("refused a request", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Resizing_the_window_resizes_the_screen_and_the_back_buffer()
    {
        var window = GameWindow.Shared;
        window.Reset();
        var id = Xdo.WindowOf(window.ProcessId);
        try
        {
            Xdo.Run("windowsize", id, "600", "900");
            window.WaitUntil(() => Screen.Width == 600 && Screen.Height == 900);
            var shot = window.Capture();
            // The capture's size shows that the back buffer followed, which Screen's values alone
            // would not.
            Assert.Equal((600, 900), (shot.Width, shot.Height));
        }
        finally
        {
            // In the finally block because the window is shared: a failed assertion must not leave
            // later tests at 600 x 900.
            Xdo.Run("windowsize", id, DesktopGame.StartWidth.ToString(System.Globalization.CultureInfo.InvariantCulture), DesktopGame.StartHeight.ToString(System.Globalization.CultureInfo.InvariantCulture));
            window.WaitUntil(() => Screen.Width == DesktopGame.StartWidth && Screen.Height == DesktopGame.StartHeight);
        }
    }

    [WindowFact]
    public void A_real_mouse_drag_reaches_the_engine_with_y_flipped_to_point_up()
    {
        var window = GameWindow.Shared;
        var recorder = new RecordingPointer();
        window.Reset();
        window.Invoke(_ =>
        {
            // The real source is kept as Inner before the recorder takes its place, so the engine
            // still gets the real input.
            recorder.Inner = EventSystem.Current.PointerSource;
            EventSystem.Current.PointerSource = recorder;
        });
        var id = Xdo.WindowOf(window.ProcessId);

        // Xdo counts y from the top and the engine from the bottom, so 200 becomes 520.
        var start = new Vector2(300, 720 - 200);
        Xdo.Run("mousemove", "--window", id, "300", "200");
        // The pointer must be seen at the start before the button goes down, or the first pressed
        // sample could lie elsewhere.
        window.WaitUntil(() => recorder.Samples.Count > 0 && recorder.Samples[^1].Position == start);
        Xdo.Run("mousedown", "1");
        window.WaitUntil(() => recorder.Samples[^1].Pressed);
        for (var i = 0; i < 5; i++)
        {
            Xdo.Run("mousemove_relative", "--", "20", "10");
            Thread.Sleep(20);
        }

        // Five steps of (20, 10) from (300, 200) end at (400, 250) from the top, which is y 470
        // for the engine.
        var end = new Vector2(400, 720 - 250);
        window.WaitUntil(() => recorder.Samples[^1].Position == end);
        Xdo.Run("mouseup", "1");
        window.WaitUntil(() => recorder.Samples.Count > 0 && !recorder.Samples[^1].Pressed);

        var samples = window.Invoke(_ => recorder.Samples.ToArray());
        var pressed = samples.Where(s => s.Pressed).ToArray();
        Assert.NotEmpty(pressed);
        Assert.Equal(start, pressed[0].Position);
        Assert.Equal(end, pressed[^1].Position);
        Assert.Equal(end, samples[^1].Position);
    }

    private sealed class RecordingPointer : IPointerSource
    {
        public IPointerSource? Inner { get; set; }

        public List<PointerSample> Samples { get; } = [];

        public PointerSample Read()
        {
            var sample = Inner?.Read() ?? default;
            Samples.Add(sample);
            return sample;
        }
    }
}
