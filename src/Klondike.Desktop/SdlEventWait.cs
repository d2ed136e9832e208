using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Klondike.Desktop;

/// <summary>
/// Lets the game thread wait for SDL's next event, up to a time-out, instead of sleeping through it; any thread
/// can end the wait at once through <see cref="Wake"/>, which pushes an event of its own while the thread waits.
/// The events stay queued for MonoGame to pump.
/// </summary>
internal sealed class SdlEventWait
{
    private const uint InitVideo = 0x20;
    private const uint UserEvent = 0x8000;
    private const int EventSize = 56;

    // With a joystick open SDL waits by polling every millisecond; sleeping a frame at a time between polls is cheaper.
    private const int JoystickPollMilliseconds = 16;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeout(nint sdlEvent, int timeout);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(nint sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int NumJoysticks();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WasInit(uint flags);

    // Written once, pushed from any thread: SDL copies it.
    private readonly byte[] _wakeEvent = GC.AllocateArray<byte>(EventSize, pinned: true);
    private WaitEventTimeout? _wait;
    private PushEvent? _push;
    private NumJoysticks? _joysticks;
    private bool _loadTried;
    private int _waiting;
    private int _woken;

    public SdlEventWait() => BitConverter.TryWriteBytes(_wakeEvent, UserEvent);

    /// <summary>Whether SDL can be waited on; finds SDL on first use, on the game thread once the window is up.</summary>
    public bool CanWait
    {
        get
        {
            if (!_loadTried) Load();
            return _wait is not null;
        }
    }

    /// <summary>Ends the current wait at once, or the next one before it starts; safe from any thread.</summary>
    public void Wake()
    {
        // Once woken, a wait that starts later sees the flag itself; one pushed event is enough.
        if (Interlocked.Exchange(ref _woken, 1) == 1) return;
        if (Interlocked.CompareExchange(ref _waiting, 0, 0) == 1) _push?.Invoke(Marshal.UnsafeAddrOfPinnedArrayElement(_wakeEvent, 0));
    }

    /// <summary>Whether <see cref="Wake"/> was called since the last wait or take; clears it.</summary>
    public bool TakeWake() => Interlocked.Exchange(ref _woken, 0) == 1;

    /// <summary>Waits until an event arrives or the time is up; true when an event or a wake ended it.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var milliseconds = (int)Math.Ceiling(timeout.TotalMilliseconds);
        if (!CanWait || milliseconds <= 0) return TakeWake();
        Interlocked.Exchange(ref _waiting, 1);
        try
        {
            if (TakeWake()) return true;
            var arrived = _joysticks!() > 0 ? PollFor(milliseconds) : _wait!(0, milliseconds) == 1;
            return TakeWake() || arrived;
        }
        finally
        {
            Interlocked.Exchange(ref _waiting, 0);
        }
    }

    private bool PollFor(int milliseconds)
    {
        var end = Environment.TickCount64 + milliseconds;
        while (true)
        {
            if (_wait!(0, 0) == 1) return true;
            var left = end - Environment.TickCount64;
            if (left <= 0) return false;
            Thread.Sleep((int)Math.Min(left, JoystickPollMilliseconds));
            if (Volatile.Read(ref _woken) == 1) return true;
        }
    }

    private void Load()
    {
        _loadTried = true;
        try
        {
            // The same file MonoGame opened, so this is its SDL, already running.
            if (!NativeLibrary.TryLoad(SdlMouseEvents.LibraryName, typeof(Game).Assembly, null, out var library)) return;
            if (!NativeLibrary.TryGetExport(library, "SDL_WasInit", out var wasInit)
                || (Marshal.GetDelegateForFunctionPointer<WasInit>(wasInit)(InitVideo) & InitVideo) == 0) return;
            if (!NativeLibrary.TryGetExport(library, "SDL_WaitEventTimeout", out var wait)
                || !NativeLibrary.TryGetExport(library, "SDL_PushEvent", out var push)
                || !NativeLibrary.TryGetExport(library, "SDL_NumJoysticks", out var joysticks)) return;
            _joysticks = Marshal.GetDelegateForFunctionPointer<NumJoysticks>(joysticks);
            _push = Marshal.GetDelegateForFunctionPointer<PushEvent>(push);
            _wait = Marshal.GetDelegateForFunctionPointer<WaitEventTimeout>(wait);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            _wait = null;
        }
    }
}
