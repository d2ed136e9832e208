using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Engine.Tweening;

/// <summary>
/// An animation the tween manager advances each frame: an optional delay, then one or more loops of
/// <see cref="Duration"/> seconds, with actions at its steps. It plays from the update after its creation.
/// </summary>
public abstract class Tween
{
    // Kept in double so that sums of single-precision frame times do not fall short of the duration.
    private double _delayElapsed;
    private double _elapsed;
    private int _completedLoops;
    private bool _started;
    private bool _playing = true;
    private bool _playAnnounced;
    private bool _complete;
    private bool _active = true;

    internal Action? CompleteAction;
    internal Action? RewindAction;
    internal Action? StepCompleteAction;
    internal Action? UpdateAction;
    internal Action? KillAction;
    internal Action? PlayAction;

    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Ease.Unset;
    internal bool AutoKill = true;
    internal bool IgnoreTimeScale;
    internal bool Relative;

    private protected Tween(float duration)
    {
        Duration = ValidTime(duration);
        Runtime.Current.Tweens.Add(this);
    }

    public object? Target { get; internal set; }

    /// <summary>False once killed (also when an auto-killed tween completed).</summary>
    public bool IsActive => _active;

    public bool IsPlaying => _active && _playing && !_complete;

    public bool IsComplete => _complete;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => (float)_elapsed;

    public int CompletedLoops => _completedLoops;

    /// <summary>The timeline that owns this tween, which then advances only through it.</summary>
    internal Sequence? Parent { get; set; }

    internal bool Started => _started;

    /// <summary>Seconds from the start of the delay to the end of the last loop; infinite for endless loops.</summary>
    internal float Span => Delay + (Loops < 0 ? float.PositiveInfinity : Duration * Loops);

    /// <summary>Seconds from the start of the delay to where the tween stands.</summary>
    internal float Position => _complete ? Span : (float)(_delayElapsed + _completedLoops * (double)Duration + _elapsed);

    /// <summary>Plays again from the beginning, delay included; a tween that had moved (or never ran) fires its rewind action.</summary>
    public void Restart()
    {
        if (!CanControl(nameof(Restart))) return;
        RewindTo(play: true);
    }

    /// <summary>Goes back to the beginning and pauses there.</summary>
    public void Rewind()
    {
        if (!CanControl(nameof(Rewind))) return;
        RewindTo(play: false);
    }

    /// <summary>Jumps to the end and fires the completion actions; an auto-killed tween is then killed.</summary>
    public void Complete()
    {
        if (!CanControl(nameof(Complete)) || _complete) return;
        CompleteNow();
        if (AutoKill && _complete) Kill();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete && !_complete) CompleteNow();
        Deactivate();
        Invoke(KillAction, "kill");
    }

    internal void PlayInternal()
    {
        if (!CanControl("Play") || _complete || _playing) return;
        _playing = true;
        _playAnnounced = false;
    }

    internal void PauseInternal()
    {
        if (!CanControl("Pause")) return;
        _playing = false;
    }

    /// <summary>The manager's step: time of the delay, then of the loops.</summary>
    internal void Advance(float deltaTime)
    {
        if (!_active || !_playing || _complete) return;
        double step = deltaTime;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += step;
            if (_delayElapsed < Delay) return;
            step = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        EnsureStarted();
        AnnouncePlay();
        MoveForward(_elapsed + step);
    }

    /// <summary>A timeline's step: puts the tween where it stands <paramref name="position"/> seconds after its own start.</summary>
    internal void SeekTo(float position)
    {
        if (!_active) return;
        if (position < Delay)
        {
            if (!_started) return;
            _delayElapsed = Math.Max(0f, position);
            position = 0f;
        }
        else
        {
            _delayElapsed = Delay;
            position -= Delay;
        }
        EnsureStarted();
        var total = Duration * Loops;
        if (position >= total)
        {
            if (!_complete) CompleteNow();
            return;
        }
        var loop = Duration > 0f ? Math.Min((int)(position / Duration), Loops - 1) : 0;
        var crossed = loop - _completedLoops;
        _completedLoops = loop;
        _elapsed = position - loop * Duration;
        _complete = false;
        Render(LoopTime(loop, (float)_elapsed));
        Invoke(UpdateAction, "update");
        for (var i = 0; i < crossed; i++) Invoke(StepCompleteAction, "step complete");
    }

    /// <summary>Makes a timeline's tween finite; a timeline cannot hold endless loops.</summary>
    internal void LimitLoops()
    {
        if (Loops >= 0) return;
        Log.Warning("An endless tween inside a timeline plays once.");
        Loops = 1;
    }

    internal void Deactivate()
    {
        _active = false;
        _playing = false;
        OnDeactivated();
    }

    /// <summary>Back to the first loop's start without firing actions or changing whether it plays.</summary>
    private protected void ResetPosition()
    {
        _delayElapsed = 0f;
        _elapsed = 0f;
        _completedLoops = 0;
        _complete = false;
    }

    /// <summary>Reads the start values; runs once, when the tween first moves.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="time"/> seconds into a forward loop.</summary>
    private protected abstract void Render(float time);

    private protected virtual void OnDeactivated()
    {
    }

    private static void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Tween {what} action failed: {e}");
        }
    }

    /// <summary>A duration or a delay: never negative, and none for NaN.</summary>
    internal static float ValidTime(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Startup();
    }

    private void AnnouncePlay()
    {
        if (_playAnnounced) return;
        _playAnnounced = true;
        Invoke(PlayAction, "play");
    }

    private void MoveForward(double elapsed)
    {
        if (Duration > 0f)
        {
            while (elapsed >= Duration && (Loops < 0 || _completedLoops < Loops - 1))
            {
                Render(LoopTime(_completedLoops, Duration));
                elapsed -= Duration;
                _completedLoops++;
                if (LoopType == LoopType.Restart) Render(0f);
                Invoke(StepCompleteAction, "step complete");
            }
            if (elapsed < Duration)
            {
                _elapsed = elapsed;
                Render(LoopTime(_completedLoops, (float)elapsed));
                Invoke(UpdateAction, "update");
                return;
            }
        }
        CompleteNow();
        // An action may have restarted it.
        if (AutoKill && Parent is null && _complete) Kill();
    }

    private void CompleteNow()
    {
        EnsureStarted();
        var lastLoop = Loops < 0 || Duration <= 0f ? _completedLoops : Loops - 1;
        _delayElapsed = Delay;
        _elapsed = Duration;
        _completedLoops = Loops < 0 || Duration <= 0f ? lastLoop + 1 : Loops;
        Render(LoopTime(lastLoop, Duration));
        _complete = true;
        _playing = false;
        Invoke(UpdateAction, "update");
        Invoke(StepCompleteAction, "step complete");
        Invoke(CompleteAction, "complete");
    }

    private void RewindTo(bool play)
    {
        var moved = !_started || _complete || _elapsed > 0f || _completedLoops > 0 || _delayElapsed > 0f;
        ResetPosition();
        if (_started) Render(0f);
        _playing = play;
        _playAnnounced = false;
        if (moved) Invoke(RewindAction, "rewind");
    }

    private float LoopTime(int loop, float time) => LoopType == LoopType.Yoyo && loop % 2 == 1 ? Duration - time : time;

    private bool CanControl(string what)
    {
        if (!_active) return false;
        if (Parent is null) return true;
        Log.Warning($"{what} ignored: the tween belongs to a timeline, which controls it.");
        return false;
    }
}
