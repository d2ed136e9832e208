/*
 * Drives FrameScheduler with a fake clock: the schedulers read _now, and time passes only when a
 * test adds to it. A full frame is BeginTick, which returns how many steps to run, then EndFrame,
 * which reports motion or a changed picture, then PlanWait, which returns the wait and may start a
 * rest. Tests of plain timing leave out the last two; those about resting build on RunFrame and
 * Quiet.
 */
namespace Klondike.Desktop.Tests;

public sealed class FrameSchedulerTests
{
    /// <summary>
    /// Integer division gives 166,666 ticks, or 16.6666 ms.
    /// </summary>
    private static readonly TimeSpan Step = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>
    /// xUnit makes a new instance for each test case, so the clock starts at five seconds in each.
    /// </summary>
    private TimeSpan _now = TimeSpan.FromSeconds(5);

    [Fact]
    public void Ticks_on_time_run_one_step_each_and_a_tick_before_the_due_time_runs_none()
    {
        var scheduler = new FrameScheduler(() => _now, Step);

        Assert.Equal(1, scheduler.BeginTick());
        Assert.Equal(Step, scheduler.UntilDue());
        Assert.Equal(0, scheduler.BeginTick());

        // Moving the clock by exactly the planned wait must give one step every time; the full
        // step still ahead afterwards shows that no error builds up.
        for (var i = 0; i < 120; i++)
        {
            _now += scheduler.UntilDue();
            Assert.Equal(1, scheduler.BeginTick());
        }

        Assert.Equal(Step, scheduler.UntilDue());
    }

    /// <summary>
    /// The whole steps that fit in the frame are run: 170 / 16.6666 is 10.2, so 10, and 40 ms gives
    /// 2. About 300 would fit in 5000 ms, so there the cap applies and the remaining time is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(170, 10)]
    [InlineData(40, 2)]
    [InlineData(5000, FrameScheduler.MaxStepsPerTick)]
    public void The_tick_after_a_long_frame_catches_up_and_the_due_time_stays_within_one_frame_of_now(int frameMs, int steps)
    {
        var scheduler = new FrameScheduler(() => _now, Step);
        scheduler.BeginTick();

        _now += TimeSpan.FromMilliseconds(frameMs);
        Assert.Equal(steps, scheduler.BeginTick());

        Assert.InRange(scheduler.Due - _now, TimeSpan.FromTicks(1), Step);
        // A short frame after it waits no more than one frame, and the next tick is back to a single step.
        _now += TimeSpan.FromMilliseconds(1);
        _now += scheduler.UntilDue();
        Assert.Equal(1, scheduler.BeginTick());
    }

    [Fact]
    public void The_first_tick_runs_one_step_however_long_the_loop_took_to_start()
    {
        var scheduler = new FrameScheduler(() => _now, Step);

        // The clock moves before the first BeginTick, so these 150 ms, nine steps long, are not
        // caught up.
        _now += TimeSpan.FromMilliseconds(150);

        Assert.Equal(1, scheduler.BeginTick());
        Assert.Equal(Step, scheduler.UntilDue());
    }

    [Fact]
    public void A_shorter_step_set_after_a_long_one_brings_the_due_time_within_one_new_step()
    {
        var scheduler = new FrameScheduler(() => _now, TimeSpan.FromSeconds(1));
        scheduler.BeginTick();

        // The tick above put the due time a full second ahead. The new step has to pull it in, or
        // the loop would sit out the remaining 999 ms.
        scheduler.Step = Step;
        _now += TimeSpan.FromMilliseconds(1);

        Assert.Equal(0, scheduler.BeginTick());
        Assert.True(scheduler.UntilDue() <= Step, $"due in {scheduler.UntilDue()}");
    }

    [Fact]
    public void A_quiet_loop_rests_only_after_its_awake_frames_and_then_waits_for_the_longest_rest()
    {
        var scheduler = new FrameScheduler(() => _now, Step);

        for (var i = 1; i < FrameScheduler.AwakeFrames; i++)
        {
            Assert.Equal(Step, RunFrame(scheduler, moving: false, changed: false, FrameScheduler.MaxRest));
            Assert.False(scheduler.IsResting);
        }

        Assert.Equal(FrameScheduler.MaxRest, RunFrame(scheduler, moving: false, changed: false, TimeSpan.MaxValue));
        Assert.True(scheduler.IsResting);

        // The tick at the end of the rest runs one normal frame and hands the rest of the time over to pass without frames.
        _now += FrameScheduler.MaxRest;
        Assert.Equal(1, scheduler.BeginTick());
        // The frame just run accounts for one step, so only the remainder counts as rested.
        Assert.Equal(FrameScheduler.MaxRest - Step, scheduler.Rested);
        Assert.Equal(Step, scheduler.UntilDue());
    }

    /// <summary>
    /// Work 50 ms away is waited for in full, 500 ms is cut to the longest rest of 200 ms, and 10
    /// or 0 ms give an ordinary step without a rest. The step of 16.6666 ms equals 16.6667 once
    /// both are rounded to three decimals.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(500, 200)]
    [InlineData(10, 16.6667)]
    [InlineData(0, 16.6667)]
    public void A_resting_loop_wakes_when_the_engine_next_has_work_and_at_the_latest_after_the_longest_rest(int dueMs, double waitMs)
    {
        var scheduler = Quiet();
        var due = TimeSpan.FromMilliseconds(dueMs);

        var wait = scheduler.PlanWait(due);

        Assert.Equal(waitMs, wait.TotalMilliseconds, 3);
        Assert.Equal(dueMs > 20, scheduler.IsResting);
        if (!scheduler.IsResting) return;
        // The engine's time moves on by the whole wait: its work is due in the frame that ends the rest.
        _now += wait;
        Assert.Equal(1, scheduler.BeginTick());
        Assert.Equal(wait, scheduler.Rested + Step);
    }

    /// <summary>
    /// Motion starts the awake count over, so AwakeFrames quiet frames must pass before the next
    /// rest; a changed picture puts it off by just one.
    /// </summary>
    [Theory]
    [InlineData(true, false, FrameScheduler.AwakeFrames)]
    [InlineData(false, true, 1)]
    public void Motion_brings_the_full_rate_back_for_a_while_and_a_changed_picture_for_one_frame(bool moving, bool changed, int fullRateFrames)
    {
        var scheduler = Quiet();
        scheduler.PlanWait(TimeSpan.MaxValue);
        _now += TimeSpan.FromMilliseconds(120);
        Assert.Equal(1, scheduler.BeginTick());
        scheduler.EndFrame(moving, changed);

        for (var i = 0; i < fullRateFrames; i++)
        {
            Assert.Equal(Step, scheduler.PlanWait(TimeSpan.MaxValue));
            _now += Step;
            Assert.Equal(1, scheduler.BeginTick());
            Assert.Equal(TimeSpan.Zero, scheduler.Rested);
            scheduler.EndFrame(moving: false, changed: false);
        }

        Assert.Equal(FrameScheduler.MaxRest, scheduler.PlanWait(TimeSpan.MaxValue));
    }

    [Fact]
    public void Input_that_ends_a_rest_early_gets_a_frame_at_the_next_step_and_keeps_the_full_rate()
    {
        var scheduler = Quiet();
        scheduler.PlanWait(TimeSpan.MaxValue);

        // 5 ms is less than a step, so no frame is due yet, and StayAwake turns the next plan into
        // a normal wait instead of another rest.
        _now += TimeSpan.FromMilliseconds(5);
        scheduler.StayAwake();
        Assert.Equal(0, scheduler.BeginTick());
        var wait = scheduler.PlanWait(TimeSpan.MaxValue);
        Assert.False(scheduler.IsResting);
        _now += wait;
        Assert.Equal(1, scheduler.BeginTick());
        Assert.Equal(TimeSpan.Zero, scheduler.Rested);
        scheduler.EndFrame(moving: false, changed: false);
        Assert.Equal(Step, scheduler.PlanWait(TimeSpan.MaxValue));
    }

    [Fact]
    public void A_rest_that_ends_much_later_than_planned_drops_the_lateness_as_a_long_frame_does()
    {
        var scheduler = Quiet();
        var wait = scheduler.PlanWait(TimeSpan.MaxValue);

        _now += wait + TimeSpan.FromMinutes(10);

        Assert.Equal(1, scheduler.BeginTick());
        // A punctual rest would give wait - Step; the ten minutes of lateness add no more than
        // MaxStepsPerTick steps to it.
        Assert.Equal(wait - Step + Step * FrameScheduler.MaxStepsPerTick, scheduler.Rested);
        Assert.Equal(Step, scheduler.UntilDue());
    }

    // A scheduler whose last frame just ran and that has been quiet long enough to rest.
    private FrameScheduler Quiet()
    {
        var scheduler = new FrameScheduler(() => _now, Step);
        // Engine work due at once keeps these frames from resting, so RunFrame moves the clock on
        // and the next BeginTick finds a step due. The final frame gets no PlanWait: the caller
        // makes that call with its own due time.
        for (var i = 0; i < FrameScheduler.AwakeFrames; i++) RunFrame(scheduler, moving: false, changed: false, TimeSpan.Zero);
        Assert.Equal(1, scheduler.BeginTick());
        scheduler.EndFrame(moving: false, changed: false);
        return scheduler;
    }

    // One tick with its frame, then the wait planned after it, which the fake clock lets pass unless it is a rest.
    private TimeSpan RunFrame(FrameScheduler scheduler, bool moving, bool changed, TimeSpan engineDue)
    {
        Assert.Equal(1, scheduler.BeginTick());
        scheduler.EndFrame(moving, changed);
        var wait = scheduler.PlanWait(engineDue);
        if (!scheduler.IsResting) _now += wait;
        return wait;
    }
}
