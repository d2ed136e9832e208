/*
 * Holds commands so that the latest is undone first, and reports through CanUndo whether any
 * remain. The stack takes over what is added: a disposable command is disposed after its undo, or
 * without undo when Reset empties the stack.
 */
using Klondike.Commands;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Services;

/// <summary>The undo stack: unbounded, in memory only. A command that leaves it goes back to its pool.</summary>
public sealed class CommandService : ICommandService
{
    private readonly Stack<ICommand> _commands = new();
    private readonly ReactiveProperty<bool> _canUndo = new(false);

    public ReadOnlyReactiveProperty<bool> CanUndo => _canUndo;

    public void Add(ICommand? command)
    {
        if (command is null) return;
        _commands.Push(command);
        _canUndo.Value = true;
    }

    public void Reset()
    {
        while (_commands.TryPop(out var command)) (command as IDisposable)?.Dispose();
        _canUndo.Value = false;
    }

    public void Undo()
    {
        if (!_commands.TryPop(out var command)) return;
        command.Undo();
        (command as IDisposable)?.Dispose();
        // Read after the pop, so undoing the last command gives false.
        _canUndo.Value = _commands.Count > 0;
    }
}
