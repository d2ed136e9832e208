/*
 * Add feeds the stack that Undo consumes, while CanUndo reports availability to subscribers.
 */
using Klondike.Commands;
using R3;

namespace Klondike.Services.Interfaces;

/// <summary>The undo stack.</summary>
public interface ICommandService
{
    ReadOnlyReactiveProperty<bool> CanUndo { get; }

    void Add(ICommand? command);

    void Reset();

    void Undo();
}
