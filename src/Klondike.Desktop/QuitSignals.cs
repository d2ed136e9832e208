using System.Runtime.InteropServices;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;

namespace Klondike.Desktop;

/// <summary>SIGTERM and SIGINT close the window as the player would, so the game saves before it ends.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    private QuitSignals(Action quit)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Handle(context, quit)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Handle(context, quit)),
        ];
    }

    /// <summary>Installs the handlers; <paramref name="quit"/> runs on the main thread at the next frame.</summary>
    public static QuitSignals Install(Action quit) => new(quit);

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private static void Handle(PosixSignalContext context, Action quit)
    {
        context.Cancel = true;
        Log.Info("Signal " + context.Signal + " received; the game quits.");
        Runtime.Current.Dispatcher.Post(quit);
    }
}
