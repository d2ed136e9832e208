namespace Klondike.Engine.Tasks;

/// <summary>Resumes cooperative tasks that wait on game time or frames, on the main thread.</summary>
public sealed class GameTaskScheduler
{
    internal void Resume()
    {
    }

    internal void Clear()
    {
    }
}
