/*
 * Holds the current state of the game, starting at Home.
 */
using Klondike.Helpers;

namespace Klondike.Models;

public sealed class GameState : StateModel<Game.State>
{
    public GameState() : base(Game.State.Home)
    {
    }
}
