namespace Klondike.Desktop;

/// <summary>
/// Paces the frame loop in fixed steps: when the next frame is due, and how many steps a tick owes.
/// The due time never runs more than one step ahead of the clock, so the tick after a long frame
/// catches up at once and the next one is on time again.
/// </summary>
internal sealed class FrameScheduler
{
    /// <summary>A tick later than this many steps drops the rest of the lost time instead of running it.</summary>
    public const int MaxStepsPerTick = 10;

    private readonly Func<TimeSpan> _clock;
    private TimeSpan _step;
    private TimeSpan _due;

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

    /// <summary>Starts a tick: how many steps to run now (none before the due time); the due time moves past now.</summary>
    public int BeginTick()
    {
        var now = _clock();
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

    /// <summary>How long until the next frame is due; zero when it is due already.</summary>
    public TimeSpan UntilDue()
    {
        var remaining = _due - _clock();
        return remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero;
    }
}
