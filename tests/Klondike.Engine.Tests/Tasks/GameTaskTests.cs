/*
 * Checks how async methods that await GameTask are driven by the frame loop instead of by threads
 * or timers. A method runs synchronously up to its first wait; each wait then registers a
 * continuation that a later Runtime.Frame resumes after the updates. Forget starts a task without
 * awaiting it and sends its failure to the log. xUnit builds a new instance for each test case, so
 * Runtime.Reset gives each one a fresh runtime.
 */
using Klondike.Engine.Core;
using Klondike.Engine.Tasks;

namespace Klondike.Engine.Tests.Tasks;

public sealed class GameTaskTests
{
    private const float Dt = 1f / 60f;

    private readonly Runtime _runtime = Runtime.Reset();
    private readonly List<string> _events = [];

    private sealed class Recorder(List<string> events) : Behaviour
    {
        internal protected override void Update() => events.Add("update");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _runtime.Frame(Dt);
    }

    private async Task DealAsync()
    {
        _events.Add("first step");
        await GameTask.NextFrame();
        _events.Add("after next frame");
        await GameTask.Delay(0);
        _events.Add("after delay 0");
    }

    [Fact]
    public void A_task_started_without_waiting_runs_at_once_to_its_first_wait_then_resumes_after_the_update_of_each_frame()
    {
        new GameObject("recorder").AddComponent(new Recorder(_events));
        _runtime.Scene.Wake();

        DealAsync().Forget();
        Assert.Equal(["first step"], _events);

        // Delay(0) still costs one frame, which is why two frames are needed and a second "update"
        // stands before the last step.
        Frames(2);
        Assert.Equal(["first step", "update", "after next frame", "update", "after delay 0"], _events);
    }

    /// <summary>
    /// The wait is measured in game time, so a smaller scale stretches it in real time: 500 ms at
    /// scale 0.4 takes 0.5 / 0.4 = 1.25 real seconds.
    /// </summary>
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(500, 0.4f)]
    [InlineData(2500, 0.4f)]
    public void A_delay_waits_for_its_milliseconds_of_game_time_under_any_time_scale(int milliseconds, float timeScale)
    {
        Time.TimeScale = timeScale;
        var resumedAt = -1d;
        async Task Wait()
        {
            var start = Time.GameTime;
            await GameTask.Delay(milliseconds);
            resumedAt = Time.GameTime - start;
        }

        Wait().Forget();
        var frames = 0;
        while (resumedAt < 0 && frames++ < 10_000) _runtime.Frame(Dt);

        var seconds = milliseconds / 1000d;
        // The wait may overshoot by up to one frame, as it is only checked once per frame; 1e-6
        // absorbs rounding in the summed times.
        Assert.InRange(resumedAt, seconds - 1e-6, seconds + Time.DeltaTime);
        Assert.InRange(Time.RealTime, seconds / timeScale - Dt, seconds / timeScale + 2 * Dt);
    }

    [Fact]
    public void A_wait_registered_while_tasks_resume_waits_for_the_next_frame()
    {
        var steps = 0;
        async Task Loop()
        {
            while (steps < 100)
            {
                steps++;
                await GameTask.NextFrame();
                steps++;
                await GameTask.Delay(0);
            }
        }

        Loop().Forget();
        Assert.Equal(1, steps);
        // One step per frame: 1 at the start, then 2, 3 and 4. If waits added during the resume
        // pass were served in that same pass, the first frame would run on to the cap of 100.
        Frames(3);

        Assert.Equal(4, steps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unawaited_task_that_fails_is_logged_as_an_error_before_or_after_its_first_wait(bool failAtOnce)
    {
        using var log = new LogCapture();
        async Task Fail()
        {
            // Failing at once hands Forget a task that is already faulted; otherwise the failure
            // arrives later, inside a frame.
            if (!failAtOnce) await GameTask.NextFrame();
            throw new InvalidOperationException("deal broke");
        }

        Fail().Forget();
        Frames(2);

        Assert.Single(log.Errors, e => e.Contains("deal broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_others_still_resume()
    {
        using var log = new LogCapture();
        var resumed = false;
        // Callbacks are registered on the awaiter directly, because an async method would catch
        // the exception into its task. The failing one comes first, so the second shows that the
        // pass goes on.
        GameTask.NextFrame().GetAwaiter().OnCompleted(() => throw new InvalidOperationException("continuation broke"));
        GameTask.NextFrame().GetAwaiter().UnsafeOnCompleted(() => resumed = true);

        Frames(1);

        Assert.True(resumed);
        Assert.Contains(log.Errors, e => e.Contains("continuation broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_drops_the_tasks_still_waiting()
    {
        var resumed = false;
        async Task Wait()
        {
            await GameTask.Delay(10);
            resumed = true;
        }

        Wait().Forget();
        // The 10 ms wait is shorter than one frame, so a surviving task would resume on the fresh
        // runtime's first frame.
        var fresh = Runtime.Reset();
        for (var i = 0; i < 5; i++) fresh.Frame(Dt);

        Assert.False(resumed);
        Assert.Equal(0, fresh.Tasks.Count);
    }
}
