namespace Klondike.Models;

/// <summary>The game controller.</summary>
public sealed partial class Game
{
    public enum State
    {
        Home = 0,
        Dealing = 1,
        Playing = 2,
        Paused = 3,
        Win = 4,
    }

    public enum Popup
    {
        None = 0,
        Match = 1,
        Options = 2,
        Leaderboard = 3,
        Statistics = 4,
        NoMoves = 5,
        AutoWin = 6,
    }
}
