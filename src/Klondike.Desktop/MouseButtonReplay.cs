using Klondike.Engine.Logging;

namespace Klondike.Desktop;

/// <summary>
/// Left-button presses and releases as the window system reported them, handed out one a frame, so the
/// event system sees each of them however quickly they came. A fixed ring: recording and replaying allocate nothing.
/// </summary>
internal sealed class MouseButtonReplay
{
    public const int Capacity = 64;

    private readonly Transition[] _ring = new Transition[Capacity];
    private readonly Lock _lock = new();
    private int _head;
    private int _count;
    private bool _seen;
    private bool _latest;
    private bool _handedOut;
    private bool _dropping;

    /// <summary>Transitions recorded and not yet handed out.</summary>
    public int Pending
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    /// <summary>Notes a press or a release at its window position (pixels from the top left).</summary>
    public void Record(int windowX, int windowY, bool pressed)
    {
        lock (_lock)
        {
            _seen = true;
            _latest = pressed;
            if (_count == Capacity)
            {
                // The button's last state is still kept, so once the ring drains the pointer ends up right.
                if (!_dropping) Log.Warning($"More than {Capacity} mouse button events waited for the game; the newest are skipped.");
                _dropping = true;
                return;
            }

            _ring[(_head + _count) % Capacity] = new Transition(windowX, windowY, pressed);
            _count++;
        }
    }

    /// <summary>
    /// The pointer for this frame: the next recorded transition at its own position, else the polled position
    /// with the button as last reported (as polled until anything was reported).
    /// </summary>
    public MouseReading Next(int polledX, int polledY, bool polledPressed)
    {
        lock (_lock)
        {
            // A transition to the state already handed out would be no transition at all.
            while (_count > 0 && _ring[_head].Pressed == _handedOut) Dequeue();
            if (_count > 0)
            {
                var next = _ring[_head];
                Dequeue();
                _handedOut = next.Pressed;
                return new MouseReading(next.X, next.Y, next.Pressed);
            }

            _dropping = false;
            _handedOut = _seen ? _latest : polledPressed;
            return new MouseReading(polledX, polledY, _handedOut);
        }
    }

    private void Dequeue()
    {
        _head = (_head + 1) % Capacity;
        _count--;
    }

    private readonly record struct Transition(int X, int Y, bool Pressed);
}
