using R3;

namespace Klondike.Helpers;

public static class CommandExtensions
{
    /// <summary>Runs the action at each execution while the command can execute; executions while it cannot are ignored.</summary>
    public static IDisposable SubscribeWhenEnabled<T>(this ReactiveCommand<T> command, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(action);
        return command.Subscribe((command, action), static (value, s) =>
        {
            if (s.command.CanExecute()) s.action(value);
        });
    }

    /// <summary>A command whose can-execute follows the condition, evaluated at once and at every change.</summary>
    public static ReactiveCommand<Unit> ToGuardedCommand(this Observable<bool> canExecute, bool initial) =>
        new(canExecute.DistinctUntilChanged(), initial);

    /// <summary>
    /// As <see cref="ToGuardedCommand(Observable{bool}, bool)"/>, with the watch on the condition registered with the
    /// owner, so disposing the owner ends it while the command itself stays usable (an execution then does nothing).
    /// </summary>
    public static ReactiveCommand<Unit> ToGuardedCommand(this Observable<bool> canExecute, bool initial, DisposableEntity owner)
    {
        ArgumentNullException.ThrowIfNull(canExecute);
        ArgumentNullException.ThrowIfNull(owner);
        var command = new ReactiveCommand<Unit>();
        command.ChangeCanExecute(initial);
        canExecute.DistinctUntilChanged().Subscribe(command, static (on, c) => c.ChangeCanExecute(on)).AddTo(owner);
        return command;
    }
}
