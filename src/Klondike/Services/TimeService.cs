/*
 * Gathers frame time in _timer and turns each full second into one step of Seconds. Rest only adds
 * time, leaving later ticks to count it off one second per frame.
 */
using Klondike.Engine.Core;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Services;

/// <summary>Counts whole seconds of game time while running, at most one per frame; game time the host rested without frames counts too.</summary>
public sealed class TimeService : ITimeService, ITimedTickable, IDisposable
{
    private readonly ReactiveProperty<int> _seconds = new(0);
    private bool _isRunning;
    private float _timer;

    public ReadOnlyReactiveProperty<int> Seconds => _seconds;

    public void Start() => _isRunning = true;

    /// <summary>
    /// The partial second stays in _timer, so Start resumes from it.
    /// </summary>
    public void Stop() => _isRunning = false;

    public void Reset()
    {
        _seconds.Value = 0;
        _timer = 0f;
    }

    public void Set(int seconds)
    {
        _seconds.Value = seconds;
        _timer = 0f;
    }

    public void Tick()
    {
        if (!_isRunning) return;
        _timer += Time.DeltaTime;
        if (_timer < 1f) return;
        _seconds.Value++;
        // Subtracting instead of clearing carries the remainder over: 1.25 leaves 0.25.
        _timer -= 1f;
    }

    /// <summary>
    /// With 0.75 gathered, 0.25 is left; a backlog gives 0, a stopped clock infinity.
    /// </summary>
    public double GameSecondsUntilDue => _isRunning ? Math.Max(0d, 1d - _timer) : double.PositiveInfinity;

    public void Rest(float gameSeconds)
    {
        if (_isRunning) _timer += gameSeconds;
    }

    public void Dispose() => _seconds.Dispose();
}
