using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Klondike.Desktop;

/// <summary>
/// Watches the events SDL pumps (on the game thread) for left-button presses and releases and records each,
/// with its window position, into a replay: polling the mouse once a frame misses the quick ones. It also notes
/// when the display server asks for parts of the window to be drawn again.
/// </summary>
internal static class SdlMouseEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const uint WindowEvent = 0x200;
    private const byte WindowExposed = 3;
    private const uint InitVideo = 0x20;

    // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), then the event's kind.
    private const int WindowEventOffset = 12;

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(nint userData, nint sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(nint filter, nint userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WasInit(uint flags);

    // SDL keeps only the function pointer: the delegate behind it lives as long as the process.
    private static readonly EventFilter Filter = OnEvent;
    private static volatile MouseButtonReplay? _target;
    private static volatile bool _exposed;
    private static bool _installed;

    /// <summary>The file MonoGame loads SDL from on this system.</summary>
    public static string LibraryName =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>Whether the window was exposed (what it showed may be lost) since the last call; only while watching.</summary>
    public static bool TakeExposed()
    {
        if (!_exposed) return false;
        _exposed = false;
        return true;
    }

    /// <summary>Sends every left-button event to the replay from now on; false, with the reason, when SDL cannot be watched.</summary>
    public static bool TryWatch(MouseButtonReplay replay, out string problem)
    {
        problem = "";
        if (_installed)
        {
            _target = replay;
            return true;
        }

        try
        {
            // The same file MonoGame opened, so this is its SDL, already running.
            if (!NativeLibrary.TryLoad(LibraryName, typeof(Game).Assembly, null, out var library))
            {
                problem = LibraryName + " could not be loaded";
                return false;
            }

            if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(library, "SDL_WasInit", out var wasInit))
            {
                problem = LibraryName + " has no SDL_AddEventWatch";
                return false;
            }

            if ((Marshal.GetDelegateForFunctionPointer<WasInit>(wasInit)(InitVideo) & InitVideo) == 0)
            {
                problem = "the SDL in " + LibraryName + " is not the one running the window";
                return false;
            }

            _target = replay;
            Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(Marshal.GetFunctionPointerForDelegate(Filter), 0);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static int OnEvent(nint userData, nint sdlEvent)
    {
        // No exception may unwind into SDL.
        try
        {
            var type = (uint)Marshal.ReadInt32(sdlEvent);
            if (type == WindowEvent && Marshal.ReadByte(sdlEvent, WindowEventOffset) == WindowExposed) _exposed = true;
            if (type is not (MouseButtonDown or MouseButtonUp) || Marshal.ReadByte(sdlEvent, ButtonOffset) != LeftButton) return 1;
            _target?.Record(Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset), type == MouseButtonDown);
        }
        catch (Exception)
        {
            // A lost event is no worse than the polling this stands in for.
        }

        return 1;
    }
}
