using System.Runtime.InteropServices;
using Klondike.Engine.Rendering;

namespace Klondike.Desktop;

/// <summary>
/// Shows only the changed rectangles of the back buffer in the window (GLX_MESA_copy_sub_buffer), where a swap sends
/// the whole picture to the display server. Only where the back buffer keeps the picture, as on Mesa's software
/// rasterisers, is the rest of the window then still right.
/// </summary>
internal sealed class SubBufferPresenter
{
    private const string GlLibrary = "libGL.so.1";
    private const string X11Library = "libX11.so.6";
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly GetCurrent _display;
    private readonly GetCurrent _drawable;
    private readonly CopySubBuffer _copy;

    private SubBufferPresenter(GetCurrent display, GetCurrent drawable, CopySubBuffer copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetCurrent();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint QueryExtensions(nint display, int screen);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DefaultScreen(nint display);

    // x and y are the rectangle's lower left corner, as the engine's screen rectangles have it.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBuffer(nint display, nint drawable, int x, int y, int width, int height);

    /// <summary>A presenter for the current GLX context when its display offers the extension; else null. Call with the context current.</summary>
    public static SubBufferPresenter? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad(GlLibrary, out var gl) || !NativeLibrary.TryLoad(X11Library, out var x11)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)) return null;
            var display = Marshal.GetDelegateForFunctionPointer<GetCurrent>(getDisplay);
            var current = display();
            if (current == 0) return null;
            var screen = Marshal.GetDelegateForFunctionPointer<DefaultScreen>(defaultScreen)(current);
            var extensions = Marshal.PtrToStringAnsi(Marshal.GetDelegateForFunctionPointer<QueryExtensions>(query)(current, screen)) ?? "";
            if (!extensions.Split(' ').Contains(Extension)) return null;
            var copy = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(getProc)("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferPresenter(display, Marshal.GetDelegateForFunctionPointer<GetCurrent>(getDrawable), Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(copy));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Copies the rectangles of the back buffer to the window; false when there is no current window to copy to.</summary>
    public bool Show(IReadOnlyList<ScreenRect> rectangles)
    {
        var display = _display();
        var drawable = _drawable();
        if (display == 0 || drawable == 0) return false;
        for (var i = 0; i < rectangles.Count; i++)
        {
            var r = rectangles[i];
            if (!r.IsEmpty) _copy(display, drawable, r.X, r.Y, r.Width, r.Height);
        }

        return true;
    }
}
