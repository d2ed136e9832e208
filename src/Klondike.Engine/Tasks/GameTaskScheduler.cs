using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Engine.Tasks;

/// <summary>Resumes cooperative tasks that wait on game time or frames, on the main thread.</summary>
public sealed class GameTaskScheduler
{
    private const int StartCapacity = 64;

    // Game time is summed from single-precision frame times; a wait this close to its end is over.
    private const double Tolerance = 1e-6;

    private readonly List<Waiting> _waiting = new(StartCapacity);

    public int Count => _waiting.Count;

    internal void Schedule(Action continuation, double wakeAt, int resumeFrame)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        _waiting.Add(new Waiting(continuation, wakeAt, resumeFrame));
    }

    /// <summary>Runs every continuation that is due; those registered meanwhile wait for the next call.</summary>
    internal void Resume()
    {
        var due = _waiting.Count;
        var kept = 0;
        var frame = Time.FrameCount;
        var now = Time.GameTime + Tolerance;
        for (var i = 0; i < due; i++)
        {
            var w = _waiting[i];
            if (frame < w.ResumeFrame || now < w.WakeAt)
            {
                _waiting[kept++] = w;
                continue;
            }
            Run(w.Continuation);
        }
        for (var i = due; i < _waiting.Count; i++) _waiting[kept++] = _waiting[i];
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    /// <summary>Seconds of game time until a waiting task resumes: zero for one that waits for a frame, infinity when none waits.</summary>
    internal double GameSecondsUntilDue()
    {
        var due = double.PositiveInfinity;
        var now = Time.GameTime + Tolerance;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var left = _waiting[i].WakeAt - now;
            if (left <= 0d) return 0d;
            if (left < due) due = left;
        }
        return due;
    }

    internal void Clear() => _waiting.Clear();

    private static void Run(Action continuation)
    {
        try
        {
            continuation();
        }
        catch (Exception e)
        {
            Log.Error("A game task failed: " + e);
        }
    }

    private readonly record struct Waiting(Action Continuation, double WakeAt, int ResumeFrame);
}
