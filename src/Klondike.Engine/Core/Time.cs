namespace Klondike.Engine.Core;

/// <summary>Frame time in game time (scaled by <see cref="TimeScale"/>) and in real time.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Seconds of game time since the previous frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds of real time since the previous frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since start.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Real time in seconds since start.</summary>
    public static double RealTime { get; private set; }

    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealTime += realDelta;
        GameTime += DeltaTime;
    }

    // A host resting between frames: the clocks move on while the frame's deltas and count stay as they were.
    internal static void Rest(float realSeconds)
    {
        RealTime += realSeconds;
        GameTime += realSeconds * _timeScale;
    }

    /// <summary>Seconds of real time until game time has moved on by this much; infinity while time stands still.</summary>
    internal static double RealSecondsFor(double gameSeconds) =>
        gameSeconds <= 0d ? 0d : _timeScale > 0f ? gameSeconds / _timeScale : double.PositiveInfinity;

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0d;
        RealTime = 0d;
        FrameCount = 0;
    }
}
