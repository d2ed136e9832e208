/*
 * Keeps a button and a command in step until the returned binding is disposed. The binding copies
 * the command's state to the button at once, then listens to the command for changes and to the
 * button for clicks. Disposing it detaches both listeners, so whoever binds must keep the result
 * and dispose it.
 */
using Klondike.Engine.UI;
using R3;

namespace Klondike.Presenters.UI;

public static class ButtonBindingExtensions
{
    /// <summary>The button is interactable exactly while the command can execute, and a click executes it.</summary>
    public static IDisposable BindTo(this ReactiveCommand<Unit> command, Button button)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(button);
        return new Binding(command, button);
    }

    private sealed class Binding : IDisposable
    {
        private readonly ReactiveCommand<Unit> _command;
        private readonly Button _button;
        private readonly EventHandler _onCanExecuteChanged;
        private readonly Action _onClick;
        private bool _disposed;

        public Binding(ReactiveCommand<Unit> command, Button button)
        {
            _command = command;
            _button = button;
            _onCanExecuteChanged = OnCanExecuteChanged;
            _onClick = OnClick;
            button.Interactable = command.CanExecute();
            // The delegate kept in the field is the one Dispose hands back for removal.
            command.CanExecuteChanged += _onCanExecuteChanged;
            button.OnClick.AddListener(_onClick);
        }

        public void Dispose()
        {
            // A second call returns here without touching the button or the command.
            if (_disposed) return;
            _disposed = true;
            _command.CanExecuteChanged -= _onCanExecuteChanged;
            _button.OnClick.RemoveListener(_onClick);
        }

        private void OnCanExecuteChanged(object? sender, EventArgs e) => _button.Interactable = _command.CanExecute();

        private void OnClick()
        {
            // Asked again at the click, so a press on a command that cannot execute does nothing.
            if (_command.CanExecute()) _command.Execute(Unit.Default);
        }
    }
}
