using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Engine.Tasks;

/// <summary>Waits for cooperative tasks, resumed by the frame loop on the main thread; no threads involved.</summary>
public static class GameTask
{
    /// <summary>Resumes once this many milliseconds of game time have passed, and never before the next frame.</summary>
    public static GameTaskAwaitable Delay(int milliseconds) =>
        new(Time.GameTime + Math.Max(0, milliseconds) / 1000d, Time.FrameCount + 1);

    /// <summary>Resumes in the next frame.</summary>
    public static GameTaskAwaitable NextFrame() => new(double.NegativeInfinity, Time.FrameCount + 1);

    /// <summary>Lets a task run on without being awaited; if it fails, its exception is logged.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogFailure(task);
            return;
        }
        task.ContinueWith(static t => LogFailure(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void LogFailure(Task task)
    {
        if (task.Exception is not { } failure) return;
        foreach (var e in failure.InnerExceptions) Log.Error("A game task failed: " + e);
    }
}
