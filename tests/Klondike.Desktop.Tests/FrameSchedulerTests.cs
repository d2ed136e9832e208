namespace Klondike.Desktop.Tests;

public sealed class FrameSchedulerTests
{
    private static readonly TimeSpan Step = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private TimeSpan _now = TimeSpan.FromSeconds(5);

    [Fact]
    public void Ticks_on_time_run_one_step_each_and_a_tick_before_the_due_time_runs_none()
    {
        var scheduler = new FrameScheduler(() => _now, Step);

        Assert.Equal(1, scheduler.BeginTick());
        Assert.Equal(Step, scheduler.UntilDue());
        Assert.Equal(0, scheduler.BeginTick());

        for (var i = 0; i < 120; i++)
        {
            _now += scheduler.UntilDue();
            Assert.Equal(1, scheduler.BeginTick());
        }

        Assert.Equal(Step, scheduler.UntilDue());
    }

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
    public void A_shorter_step_set_after_a_long_one_brings_the_due_time_within_one_new_step()
    {
        var scheduler = new FrameScheduler(() => _now, TimeSpan.FromSeconds(1));
        scheduler.BeginTick();

        scheduler.Step = Step;
        _now += TimeSpan.FromMilliseconds(1);

        Assert.Equal(0, scheduler.BeginTick());
        Assert.True(scheduler.UntilDue() <= Step, $"due in {scheduler.UntilDue()}");
    }
}
