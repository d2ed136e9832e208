namespace Klondike.Engine.Tasks;

/// <summary>A wait of a cooperative task: until a frame has begun and game time has reached a point.</summary>
public readonly struct GameTaskAwaitable
{
    private readonly double _wakeAt;
    private readonly int _resumeFrame;

    internal GameTaskAwaitable(double wakeAt, int resumeFrame)
    {
        _wakeAt = wakeAt;
        _resumeFrame = resumeFrame;
    }

    public GameTaskAwaiter GetAwaiter() => new(_wakeAt, _resumeFrame);
}
