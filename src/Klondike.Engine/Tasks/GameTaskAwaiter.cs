using System.Runtime.CompilerServices;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tasks;

/// <summary>Hands the awaiting task's continuation to the frame loop's task scheduler.</summary>
public readonly struct GameTaskAwaiter : ICriticalNotifyCompletion
{
    private readonly double _wakeAt;
    private readonly int _resumeFrame;

    internal GameTaskAwaiter(double wakeAt, int resumeFrame)
    {
        _wakeAt = wakeAt;
        _resumeFrame = resumeFrame;
    }

    /// <summary>Never: every wait lasts at least until the next frame.</summary>
    public bool IsCompleted => false;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => Runtime.Current.Tasks.Schedule(continuation, _wakeAt, _resumeFrame);

    public void UnsafeOnCompleted(Action continuation) => Runtime.Current.Tasks.Schedule(continuation, _wakeAt, _resumeFrame);
}
