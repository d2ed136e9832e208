using Klondike.Engine.Core;
using Klondike.Models;
using R3;

namespace Klondike.Scene;

/// <summary>Until the home screen exists: on the first frame, continues the saved match or deals a new one.</summary>
public sealed class MatchStarter : Behaviour
{
    private readonly Game _game;

    public MatchStarter(Game game) => _game = game;

    protected override void Update()
    {
        Enabled = false;
        if (_game.ContinueCommand.CanExecute()) _game.ContinueCommand.Execute(Unit.Default);
        else _game.NewMatchCommand.Execute(Unit.Default);
    }
}
