namespace Klondike.Engine.Core;

/// <summary>
/// A tick that only has work at points in game time, so the host may rest between them without frames:
/// it says when its next point is due and is told the game time that passed while the host rested.
/// </summary>
public interface ITimedTickable : ITickable
{
    /// <summary>Seconds of game time until a tick has work to do; infinity when none is coming.</summary>
    double GameSecondsUntilDue { get; }

    /// <summary>Game time passed without a frame.</summary>
    void Rest(float gameSeconds);
}
