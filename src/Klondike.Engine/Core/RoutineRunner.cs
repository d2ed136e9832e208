/*
 * Keeps the started routines in one list and steps each when its wait is over. Start runs a body
 * to its first yield, Step advances it and Schedule turns the yielded value into a wait that IsDue
 * later tests. The frame loop calls Resume twice a frame, once per phase, and RealSecondsUntilDue
 * tells a resting host how long it may sleep. Stopping, failing and finishing all just set IsDone;
 * Resume drops such routines at its end.
 */
using System.Collections;
using Klondike.Engine.Logging;

namespace Klondike.Engine.Core;

/// <summary>Resumes timed routines each frame: next frame (null), seconds of game or real time, end of frame, or another routine.</summary>
public sealed class RoutineRunner
{
    internal enum Wait { NextFrame, GameSeconds, RealSeconds, EndOfFrame, Routine }

    public enum Phase { Update, EndOfFrame }

    private readonly List<Routine> _routines = [];
    /// <summary>
    /// A snapshot for Resume to walk, since a stepped routine may start others and grow the main
    /// list.
    /// </summary>
    private readonly List<Routine> _buffer = [];

    public int Count => _routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        // Runs before the caller has the routine in hand, so it may already be done on return; a
        // failure in the body is logged, not thrown.
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        // Ends a wait on this routine too, as IsDue treats a stopped one as finished. A nested
        // routine it awaits is not stopped with it.
        routine.IsDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner)) _routines[i].IsDone = true;
        }
    }

    internal void Resume(Phase phase)
    {
        _buffer.Clear();
        _buffer.AddRange(_routines);
        var frame = Time.FrameCount;
        for (var i = 0; i < _buffer.Count; i++)
        {
            var r = _buffer[i];
            if (r.IsDone || !IsDue(r, phase, frame)) continue;
            Step(r);
        }
        _buffer.Clear();
        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>Seconds of real time until a routine resumes: zero for one that waits for a frame, infinity when none waits.</summary>
    internal double RealSecondsUntilDue()
    {
        var due = double.PositiveInfinity;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            var left = r.Wait switch
            {
                Wait.GameSeconds => Time.RealSecondsFor(r.WakeAt - Time.GameTime),
                Wait.RealSeconds => Math.Max(0d, r.WakeAt - Time.RealTime),
                // The awaited routine is in the list too and says when it is due.
                Wait.Routine when r.Awaited is { IsDone: false } => double.PositiveInfinity,
                _ => 0d,
            };
            // Nothing can be due sooner than now, so the scan ends here.
            if (left <= 0d) return 0d;
            if (left < due) due = left;
        }
        return due;
    }

    private static bool IsDue(Routine r, Phase phase, int frame)
    {
        // The phase test comes first so that no other kind of wait resumes after drawing.
        if (r.Wait == Wait.EndOfFrame) return phase == Phase.EndOfFrame && frame >= r.ResumeFrame;
        if (phase != Phase.Update) return false;
        return r.Wait switch
        {
            Wait.NextFrame => frame >= r.ResumeFrame,
            Wait.GameSeconds => Time.GameTime >= r.WakeAt,
            Wait.RealSeconds => Time.RealTime >= r.WakeAt,
            Wait.Routine => r.Awaited is null || r.Awaited.IsDone,
            _ => true,
        };
    }

    private void Step(Routine r)
    {
        // Checked before each step, so a routine ends without running further once its owner is
        // destroyed or detached; one with no owner skips the test.
        if (r.Owner is { } owner && (owner.IsDestroyed || !owner.IsAttached))
        {
            r.IsDone = true;
            return;
        }
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {r.Owner?.GetType().Name ?? "?"} failed: {e}");
            more = false;
        }
        if (!more)
        {
            r.IsDone = true;
            return;
        }
        Schedule(r, r.Body.Current);
    }

    private void Schedule(Routine r, object? yielded)
    {
        var frame = Time.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds w:
                r.Wait = Wait.GameSeconds;
                r.WakeAt = Time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = Wait.RealSeconds;
                r.WakeAt = Time.RealTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = Wait.EndOfFrame;
                // The current frame, not the next: a wait yielded during the update phase ends
                // after this frame's drawing. Yielded in the end phase, it waits for the next
                // frame's end, as Resume visits each routine once.
                r.ResumeFrame = frame;
                break;
            case Routine other:
                r.Wait = Wait.Routine;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                r.Wait = Wait.Routine;
                // Runs the nested body at once to its first wait. It sits after its parent in the
                // list, so the parent resumes in a later update pass.
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                r.Wait = Wait.NextFrame;
                // Keeps a routine started earlier in a frame from being stepped again by that
                // frame's Resume.
                r.ResumeFrame = frame + 1;
                break;
        }
    }
}
