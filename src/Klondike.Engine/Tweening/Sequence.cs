using Klondike.Engine.Logging;

namespace Klondike.Engine.Tweening;

/// <summary>
/// A timeline of tweens placed at times. Its tweens belong to it and advance only with it;
/// each takes its start values when the timeline first reaches it. The timeline's own time runs linearly.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _lastTweenTime;
    private float _time;

    internal Sequence()
        : base(0f)
    {
    }

    /// <summary>Adds a tween after the current end.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds a tween at the time of the tween added before it.</summary>
    public Sequence Join(Tween tween) => Place(_lastTweenTime, tween);

    /// <summary>Adds a tween at a time from the timeline's start.</summary>
    public Sequence Insert(float atTime, Tween tween) => Place(atTime, tween);

    /// <summary>Lengthens the timeline by a wait.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        if (seconds > 0f) Duration += seconds;
        return this;
    }

    private protected override void Startup()
    {
        // A nested timeline may have grown since it was added.
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            Duration = Math.Max(Duration, e.Time + e.Tween.Span);
        }
    }

    private protected override void Render(float time)
    {
        if (time >= _time) Forward(time);
        else Backward(time);
        _time = time;
    }

    private protected override void OnDeactivated()
    {
        for (var i = 0; i < _entries.Count; i++) _entries[i].Tween.Deactivate();
    }

    private void Forward(float time)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Time > time) break;
            if (e.Tween is { IsActive: true, IsComplete: false } tween) tween.SeekTo(time - e.Time);
        }
    }

    private void Backward(float time)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            var tween = e.Tween;
            if (!tween.IsActive || !tween.Started) continue;
            var local = Math.Max(0f, time - e.Time);
            if (tween.Position > local) tween.SeekTo(local);
        }
    }

    private Sequence Place(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return this;
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.Started || !tween.IsActive)
        {
            Log.Error("A tween that is already running, killed or in a timeline cannot be added to a timeline.");
            return this;
        }
        tween.LimitLoops();
        tween.Parent = this;
        var time = Math.Max(0f, atTime);
        Insert(new Entry(time, tween));
        _lastTweenTime = time;
        Duration = Math.Max(Duration, time + tween.Span);
        return this;
    }

    // Kept in time order (stable), so a later entry at the same time comes after an earlier one.
    private void Insert(Entry entry)
    {
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Time > entry.Time) index--;
        _entries.Insert(index, entry);
    }

    private bool CanChange()
    {
        if (!Started && IsActive) return true;
        Log.Error("A timeline cannot change once it has started or been killed.");
        return false;
    }

    private readonly record struct Entry(float Time, Tween Tween);
}
