/*
 * Update walks _tweens and hands each live one to Step, which advances it or kills it when its
 * target is destroyed or it throws. While the walk runs, _updating steers Add into _joining.
 * Compact then drops what is no longer live and appends the newcomers. Kill, Count and the playing
 * queries look at both lists, so a tween is visible from the moment it is added.
 */
using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Engine.Tweening;

/// <summary>
/// Owns every live tween and advances them each frame in creation order, so of two tweens that write
/// one value the later one wins. Tweens created during the walk join after it; removals wait until it ends.
/// </summary>
public sealed class TweenManager
{
    private const int StartCapacity = 256;

    private readonly List<Tween> _tweens = new(StartCapacity);
    private readonly List<Tween> _joining = new(StartCapacity);
    private bool _updating;

    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live top-level tweens, those waiting to join included.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++) if (IsLive(_tweens[i])) count++;
            for (var i = 0; i < _joining.Count; i++) if (IsLive(_joining[i])) count++;
            return count;
        }
    }

    public int Kill(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Nothing leaves the lists here, so indexes stay valid during a walk; dead entries go at
        // the next Compact.
        return KillIn(_tweens, target, complete) + KillIn(_joining, target, complete);
    }

    public bool IsTweening(object target) => AnyPlaying(_tweens, target) || AnyPlaying(_joining, target);

    /// <summary>Whether any tween moves on at the next frame.</summary>
    public bool IsAnyPlaying => AnyPlaying(_tweens, null) || AnyPlaying(_joining, null);

    internal void Add(Tween tween)
    {
        if (_updating) _joining.Add(tween);
        else _tweens.Add(tween);
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        try
        {
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (IsLive(tween)) Step(tween, deltaTime, unscaledDeltaTime);
            }
        }
        finally
        {
            // Cleared in the finally block so that an exception leaving the loop cannot keep
            // sending later tweens to _joining.
            _updating = false;
            Compact();
        }
    }

    internal void KillAll()
    {
        // IsLive is not asked here, so a tween with a parent that is still listed is deactivated
        // too. Clearing during a walk ends it, because Update reads Count again on each pass.
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].Deactivate();
        for (var i = 0; i < _joining.Count; i++) _joining[i].Deactivate();
        _tweens.Clear();
        _joining.Clear();
    }

    private static void Step(Tween tween, float deltaTime, float unscaledDeltaTime)
    {
        // A tween never writes to a destroyed object.
        if (tween.Target is Component { IsDestroyed: true })
        {
            tween.Kill();
            return;
        }
        try
        {
            tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
        }
        catch (Exception e)
        {
            // The exception stops here, so the remaining tweens still get their step this frame.
            Log.Error($"Tween of {tween.Target ?? "no target"} failed and was killed: {e}");
            tween.Kill();
        }
    }

    /// <summary>
    /// A tween given a parent after it was added stops counting as live here and leaves the list at
    /// the next Compact.
    /// </summary>
    private static bool IsLive(Tween tween) => tween.IsActive && tween.Parent is null;

    private static int KillIn(List<Tween> tweens, object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!IsLive(tween) || !ReferenceEquals(tween.Target, target)) continue;
            // The index loop tolerates a list that grows during this call, where foreach would
            // throw.
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    // A null target stands for any target.
    private static bool AnyPlaying(List<Tween> tweens, object? target)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (IsLive(tween) && tween.IsPlaying && (target is null || ReferenceEquals(tween.Target, target))) return true;
        }
        return false;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            // Survivors slide forward in order: from [A, dead, C], C moves to index 1, kept ends
            // at 2 and RemoveRange cuts one entry.
            if (IsLive(tween)) _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        for (var i = 0; i < _joining.Count; i++)
        {
            // A newcomer killed or given a parent during the walk is dropped without ever being
            // stepped from here.
            if (IsLive(_joining[i])) _tweens.Add(_joining[i]);
        }
        _joining.Clear();
    }
}
