using System.Globalization;
using System.Runtime.InteropServices;
using Klondike.Engine.Logging;

namespace Klondike.Desktop;

/// <summary>
/// Stands in for Xlib's handler of refused requests, which ends the process. A refusal leaves the connection to the
/// display server usable, so each kind is logged once, the window is painted whole again, and the game goes on.
/// SDL and the GL driver catch the refusals they expect with handlers of their own, set around the calls that may
/// cause them, so they never reach this one.
/// </summary>
internal static class XRequestErrors
{
    private const string X11Library = "libX11.so.6";
    private const int TextLength = 160;

    // XErrorEvent on 64-bit Linux: type, display, resource id, serial (8 bytes each), then error, request and minor codes.
    private const int ErrorCodeOffset = 32;
    private const int RequestCodeOffset = 33;
    private const int MinorCodeOffset = 34;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(nint display, nint errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint SetErrorHandler(nint handler);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetErrorText(nint display, int code, nint buffer, int length);

    // Xlib keeps only the function pointer: the delegate behind it lives as long as the process.
    private static readonly ErrorHandler Handler = OnError;
    private static readonly HashSet<int> Logged = [];
    private static readonly nint Text = Marshal.AllocHGlobal(TextLength);
    private static GetErrorText? _getErrorText;
    private static volatile bool _refused;
    private static bool _installed;

    /// <summary>Refusals handled so far.</summary>
    public static long Count { get; private set; }

    /// <summary>Handles the refusals of every X connection in the process from now on; false where there is no Xlib.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad(X11Library, out var x11)
                || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set)
                || !NativeLibrary.TryGetExport(x11, "XGetErrorText", out var text)) return false;
            _getErrorText = Marshal.GetDelegateForFunctionPointer<GetErrorText>(text);
            Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set)(Marshal.GetFunctionPointerForDelegate(Handler));
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>Whether a request was refused since the last call, so that what the window shows may be wrong.</summary>
    public static bool TakeRefused()
    {
        if (!_refused) return false;
        _refused = false;
        return true;
    }

    private static int OnError(nint display, nint errorEvent)
    {
        // No exception may unwind into Xlib, and no request may be made from here.
        try
        {
            Count++;
            _refused = true;
            var error = Marshal.ReadByte(errorEvent, ErrorCodeOffset);
            var request = Marshal.ReadByte(errorEvent, RequestCodeOffset);
            var minor = Marshal.ReadByte(errorEvent, MinorCodeOffset);
            if (!Logged.Add(error << 16 | request << 8 | minor)) return 0;
            Marshal.WriteByte(Text, 0);
            _getErrorText?.Invoke(display, error, Text, TextLength);
            var text = Marshal.PtrToStringAnsi(Text) is { Length: > 0 } name ? name : "error " + error.ToString(CultureInfo.InvariantCulture);
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The display server refused a request ({text}, request {request}.{minor}); the window is painted again and the game goes on. Later refusals of this kind are not logged."));
        }
        catch (Exception)
        {
            // The refusal is still handled: the game goes on.
        }

        return 0;
    }
}
