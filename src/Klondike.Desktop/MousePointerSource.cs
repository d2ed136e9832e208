using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Input;
using Klondike.Engine.Logging;
using Microsoft.Xna.Framework.Input;

namespace Klondike.Desktop;

/// <summary>
/// The mouse as the engine's one pointer: window pixels turned to engine coordinates (origin bottom left, y up).
/// The button comes from SDL's events, one transition a frame, so no click is lost between two polls;
/// the position is polled whenever no transition is waiting.
/// </summary>
internal sealed class MousePointerSource : IPointerSource
{
    private readonly MouseButtonReplay _replay = new();
    private bool _watchTried;
    private bool _watching;
    private PointerSample _last;
    private bool _stirred;

    /// <summary>Whether button events are watched; false until the first read, and when SDL could not be watched.</summary>
    public bool Watching => _watching;

    /// <summary>Whether a read since the last call found the pointer moved, pressed or released, or button changes still waiting; clears it.</summary>
    public bool TakeStirred()
    {
        var stirred = _stirred;
        _stirred = false;
        return stirred;
    }

    public PointerSample Read()
    {
        var sample = ReadNext();
        _stirred |= sample.Position != _last.Position || sample.Pressed != _last.Pressed || (_watching && _replay.Pending > 0);
        _last = sample;
        return sample;
    }

    private PointerSample ReadNext()
    {
        if (!_watchTried) Watch();
        var state = Mouse.GetState();
        var polledPressed = state.LeftButton == ButtonState.Pressed;
        if (!_watching) return ToEngine(state.X, state.Y, polledPressed, Screen.Height);
        var reading = _replay.Next(state.X, state.Y, polledPressed);
        return ToEngine(reading.X, reading.Y, reading.Pressed, Screen.Height);
    }

    internal static PointerSample ToEngine(int windowX, int windowY, bool pressed, int windowHeight) =>
        new() { Position = new Vector2(windowX, windowHeight - windowY), Pressed = pressed };

    // On the first read: by then the window and SDL are up, and this is the game thread.
    private void Watch()
    {
        _watchTried = true;
        _watching = SdlMouseEvents.TryWatch(_replay, out var problem);
        if (!_watching) Log.Warning("Mouse buttons cannot be watched (" + problem + "); polling them once a frame, which can miss quick clicks.");
    }
}
