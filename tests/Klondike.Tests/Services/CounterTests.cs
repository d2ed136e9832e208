/*
 * Checks the points, moves and clock services through the observable values they expose. The
 * points and moves tests call a service and read CurrentValue directly. The clock tests first
 * reset the shared Runtime, register a TimeService as a tickable and then push frames by hand,
 * because the clock moves only when the runtime ticks it. Frame lengths are chosen so that the
 * sums fall just under or on a whole second.
 */
using Klondike.Engine.Core;
using Klondike.Services;
using R3;
using Klondike.Tests.Support;

namespace Klondike.Tests.Services;

public sealed class CounterTests
{
    /// <summary>
    /// The floor applies to the sum: -20 + 5 is -15 and gives 0. int.MaxValue + 1 must also end at
    /// 0, not at a huge score.
    /// </summary>
    [Theory]
    [InlineData(60, -100, 0)]
    [InlineData(250, -100, 150)]
    [InlineData(0, 5, 5)]
    [InlineData(-20, 5, 0)]
    [InlineData(int.MaxValue, 1, 0)]
    public void Adding_floors_the_result_at_zero(int start, int added, int expected)
    {
        var points = new PointsService();
        points.Set(start);
        points.Add(added);
        Assert.Equal(expected, points.Points.CurrentValue);
    }

    [Fact]
    public void Set_stores_without_the_floor_and_a_floored_add_at_zero_notifies_nobody()
    {
        var points = new PointsService();
        var seen = new List<int>();
        // Subscribing delivers the current 0 at once, which is the first entry in seen. Add(-15)
        // floors to 0 again and raises nothing, so only Set(-20) adds a second entry.
        using var _ = points.Points.Subscribe(seen.Add);

        points.Add(-15);
        points.Set(-20);

        Assert.Equal([0, -20], seen);
    }

    [Fact]
    public void Moves_count_up_and_reset()
    {
        var moves = new MovesService();
        moves.Increment();
        moves.Increment();
        Assert.Equal(2, moves.Moves.CurrentValue);
        moves.Set(40);
        moves.Reset();
        Assert.Equal(0, moves.Moves.CurrentValue);
    }

    [Fact]
    public void The_clock_counts_game_time_only_while_running_and_keeps_the_fraction_when_stopped()
    {
        var runtime = Runtime.Reset();
        using var clock = new TimeService();
        runtime.AddTickable(clock);

        // A full second of frames before Start must leave the clock at 0.
        Frames(runtime, 60, 1f / 60f);
        Assert.Equal(0, clock.Seconds.CurrentValue);

        clock.Start();
        Frames(runtime, 7, 0.1f);
        clock.Stop();
        Frames(runtime, 20, 0.1f);
        Assert.Equal(0, clock.Seconds.CurrentValue);

        // The 0.7 s from before Stop is kept: two more frames make 0.9, the third reaches 1.0.
        clock.Start();
        Frames(runtime, 2, 0.1f);
        Assert.Equal(0, clock.Seconds.CurrentValue);
        Frames(runtime, 1, 0.1f);
        Assert.Equal(1, clock.Seconds.CurrentValue);
    }

    [Fact]
    public void A_long_frame_counts_one_second_and_the_clock_catches_up_one_per_frame()
    {
        var runtime = Runtime.Reset();
        using var clock = new TimeService();
        runtime.AddTickable(clock);
        clock.Start();

        // One frame adds at most one second: 2.5 shows 1 and leaves 1.5, the empty frame shows 2
        // and leaves 0.5, then 0.4 and 0.1 complete the third.
        runtime.Frame(2.5f);
        Assert.Equal(1, clock.Seconds.CurrentValue);
        runtime.Frame(0f);
        Assert.Equal(2, clock.Seconds.CurrentValue);
        runtime.Frame(0.4f);
        Assert.Equal(2, clock.Seconds.CurrentValue);
        runtime.Frame(0.1f);
        Assert.Equal(3, clock.Seconds.CurrentValue);
    }

    [Fact]
    public void The_clock_follows_the_time_scale_and_reset_keeps_it_running()
    {
        var runtime = Runtime.Reset();
        using var clock = new TimeService();
        runtime.AddTickable(clock);
        clock.Start();
        clock.Set(10);
        Time.TimeScale = 0.5f;

        // At half scale a 0.1 s frame is worth 0.05 s, so 19 frames give 0.95 and the twentieth
        // completes the second.
        Frames(runtime, 19, 0.1f);
        Assert.Equal(10, clock.Seconds.CurrentValue);
        Frames(runtime, 1, 0.1f);
        Assert.Equal(11, clock.Seconds.CurrentValue);

        clock.Reset();
        Frames(runtime, 20, 0.1f);
        Assert.Equal(1, clock.Seconds.CurrentValue);
    }

    [Fact]
    public void A_host_that_rests_until_each_second_is_due_still_counts_every_second()
    {
        var runtime = Runtime.Reset();
        using var clock = new TimeService();
        runtime.AddTickable(clock);
        const float step = 1f / 60f;
        const double longestRest = 0.2;
        // Half a second passes before Start, so the 1.0 expected below shows that the due time is
        // measured from Start.
        Frames(runtime, 30, step);
        clock.Start();
        // No renderer here: nothing waits to be drawn.
        runtime.DrawnVersion = runtime.VisualVersion;
        Assert.Equal(1.0, runtime.SecondsUntilDue(), 4);

        // A round covers at most 0.2 s, about 50 rounds for 10 s. The upper bound of 70 leaves
        // room for short rounds near a due second, yet fails if the loop falls back to 60 frames a
        // second.
        var (elapsed, frames) = (0d, 0);
        while (elapsed < 10.05)
        {
            // As the desktop host does: the time up to the next due point passes without frames, then one normal frame.
            var rest = (float)(Math.Min(runtime.SecondsUntilDue(), longestRest) - step);
            if (rest > 0f) runtime.Rest(rest);
            runtime.Frame(step);
            elapsed += Math.Max(0f, rest) + step;
            frames++;
        }

        Assert.Equal(10, clock.Seconds.CurrentValue);
        Assert.InRange(frames, 50, 70);
    }

    [Fact]
    public void A_running_clock_with_a_follower_allocates_nothing_per_frame()
    {
        var runtime = Runtime.Reset();
        using var clock = new TimeService();
        runtime.AddTickable(clock);
        var shown = 0;
        using var _ = clock.Seconds.Subscribe(s => shown = s);
        clock.Start();
        // Two seconds of warm-up keep first-use allocations out of the measurement.
        Frames(runtime, 120, 1f / 60f);

        var allocated = Allocations.Least(() => Frames(runtime, 600, 1f / 60f));

        Assert.Equal(0, allocated);
        Assert.True(shown >= 11);
    }

    private static void Frames(Runtime runtime, int count, float dt)
    {
        for (var i = 0; i < count; i++) runtime.Frame(dt);
    }
}
