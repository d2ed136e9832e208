namespace Klondike.Desktop;

/// <summary>
/// Paces the frame loop in fixed steps: when the next frame is due, and how many steps a tick owes.
/// The due time never runs more than one step ahead of the clock, so the tick after a long frame
/// catches up at once and the next one is on time again.
/// Once nothing has moved for a while the loop rests: it waits until the engine's next timed work, at most
/// <see cref="MaxRest"/>, and the tick that ends the rest hands the rested time over to be let pass without frames.
/// </summary>
internal sealed class FrameScheduler
{
    /// <summary>A tick later than this many steps drops the rest of the lost time instead of running it.</summary>
    public const int MaxStepsPerTick = 10;

    /// <summary>
    /// Frames run at the full rate after the last sign of motion (input, a tween, a wait for the next frame), so code
    /// that polls every so many frames still sees each change at that rate.
    /// </summary>
    public const int AwakeFrames = 60;

    /// <summary>The longest rest; code that polls still runs this often.</summary>
    public static readonly TimeSpan MaxRest = TimeSpan.FromMilliseconds(200);

    private readonly Func<TimeSpan> _clock;
    private TimeSpan _step;
    private TimeSpan _due;
    private TimeSpan _restEnd;
    private int _awakeFor = AwakeFrames;
    private bool _ticked;

    public FrameScheduler(Func<TimeSpan> clock, TimeSpan step)
    {
        _clock = clock;
        Step = step;
        _due = clock();
    }

    /// <summary>The length of one frame.</summary>
    public TimeSpan Step
    {
        get => _step;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            _step = value;
        }
    }

    /// <summary>When the next frame is due, on the clock's time line.</summary>
    public TimeSpan Due => _due;

    /// <summary>Whether the wait last planned is a rest rather than the time to the next step.</summary>
    public bool IsResting { get; private set; }

    /// <summary>Whether the loop has been quiet long enough to rest.</summary>
    public bool MayRest => _awakeFor == 0;

    /// <summary>The time the tick just begun found rested beyond one step; the engine lets it pass before the tick's frame.</summary>
    public TimeSpan Rested { get; private set; }

    /// <summary>Starts a tick: how many steps to run now (none before the due time); the due time moves past now.</summary>
    public int BeginTick()
    {
        var now = _clock();
        Rested = TimeSpan.Zero;
        if (!_ticked)
        {
            // The time the window took to come up is not frames lost: the first tick runs the first frame alone.
            _ticked = true;
            _due = now + _step;
            return 1;
        }

        if (IsResting)
        {
            IsResting = false;
            if (now >= _due)
            {
                // Waking later than planned counts as a long frame: lateness beyond the catch-up allowance is dropped.
                var end = now < _restEnd + _step * MaxStepsPerTick ? now : _restEnd + _step * MaxStepsPerTick;
                Rested = end - _due;
                _due = now + _step;
                return 1;
            }
        }

        if (_due > now + _step) _due = now + _step;
        if (now < _due) return 0;
        var steps = 1 + (int)Math.Min(MaxStepsPerTick, (now - _due).Ticks / _step.Ticks);
        if (steps > MaxStepsPerTick)
        {
            _due = now + _step;
            return MaxStepsPerTick;
        }

        _due += _step * steps;
        return steps;
    }

    /// <summary>Notes how a frame went: motion keeps the full rate for <see cref="AwakeFrames"/>, a changed picture alone for one more frame.</summary>
    public void EndFrame(bool moving, bool changed)
    {
        if (moving) _awakeFor = AwakeFrames;
        else if (changed) _awakeFor = Math.Max(_awakeFor, 1);
        else if (_awakeFor > 0) _awakeFor--;
    }

    /// <summary>Keeps the full rate for <see cref="AwakeFrames"/> from now, as input does.</summary>
    public void StayAwake() => _awakeFor = AwakeFrames;

    /// <summary>How long until the next frame is due; zero when it is due already.</summary>
    public TimeSpan UntilDue()
    {
        var remaining = _due - _clock();
        return remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero;
    }

    /// <summary>
    /// How long to wait before the next tick: until the next step, or, once quiet long enough, a rest until the
    /// engine's next timed work (<paramref name="engineDue"/> from the engine's time, which stands one step
    /// before the due time), at most <see cref="MaxRest"/> from now.
    /// </summary>
    public TimeSpan PlanWait(TimeSpan engineDue)
    {
        IsResting = false;
        var untilStep = UntilDue();
        if (!MayRest) return untilStep;
        var now = _clock();
        var wake = _due - _step + (engineDue < MaxRest ? engineDue : MaxRest);
        if (wake > now + MaxRest) wake = now + MaxRest;
        if (wake <= _due) return untilStep;
        IsResting = true;
        _restEnd = wake;
        return wake - now;
    }
}
