namespace Klondike.Commands;

/// <summary>An undoable change of the table.</summary>
public interface ICommand
{
    void Execute();

    void Undo();
}
