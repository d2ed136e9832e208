using System.Runtime.InteropServices;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The X requests xdotool lacks: asking a window to close as a window manager would, dropping the input focus,
/// reading, spoiling and exposing what a window shows, and a request the display server refuses.
/// </summary>
internal static class X11
{
    private const string Library = "libX11.so.6";
    /// <summary>
    /// These three values are fixed by the X headers and go to the server as they are; the two that
    /// equal 2 belong to different requests.
    /// </summary>
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;
    private const int ZPixmap = 2;

    // XImage on 64-bit Linux: width, height, xoffset, format, then the data pointer; bytes per line further on.
    private const int ImageData = 16;
    /// <summary>
    /// Four 4-byte integers fill bytes 0 to 15, so the data pointer starts at 16. It ends at 24,
    /// and five more integers put the bytes per line at 24 + 20 = 44.
    /// </summary>
    private const int ImageBytesPerLine = 44;

    /// <summary>
    /// Sends the client message a window manager sends when the user closes a window. The program
    /// receives it as an ordinary event and quits by its own code, so its saving and its exit code
    /// can be tested, which killing the process would not allow.
    /// </summary>
    public static void RequestClose(string windowId)
    {
        var display = Open();
        try
        {
            var window = Window(windowId);
            // The message type names the protocol family and the first data item names the request
            // within it. Format 32 tells the receiver to read the data as 32-bit items; the fields
            // not set here stay zero.
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With an empty event mask the server delivers the event to the client that created
            // the window, whatever events that client has selected.
            _ = XSendEvent(display, window, false, IntPtr.Zero, ref message);
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Gives the input focus to no window, so the one that had it loses it.</summary>
    public static void DropFocus()
    {
        var display = Open();
        try
        {
            // A zero focus window means none, in which case the revert argument has no effect; a
            // zero time means the server's current time.
            _ = XSetInputFocus(display, IntPtr.Zero, RevertToParent, IntPtr.Zero);
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>What the window shows, RGBA with rows from the top, as the display server holds it.</summary>
    public static byte[] WindowPixels(string windowId, int width, int height) => WindowPixels(windowId, 0, 0, width, height);

    /// <summary>What a rectangle of the window shows, RGBA with rows from the top, as the display server holds it.</summary>
    public static byte[] WindowPixels(string windowId, int left, int top, int width, int height)
    {
        var display = Open();
        try
        {
            var image = XGetImage(display, Window(windowId), left, top, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("The window could not be read.");
            try
            {
                var data = Marshal.ReadIntPtr(image, ImageData);
                var stride = Marshal.ReadInt32(image, ImageBytesPerLine);
                var rgba = new byte[width * height * 4];
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        // 24-bit colour in 32-bit little-endian pixels: blue, green, red, unused.
                        var pixel = Marshal.ReadInt32(data, y * stride + x * 4);
                        var at = (y * width + x) * 4;
                        rgba[at] = (byte)(pixel >> 16);
                        rgba[at + 1] = (byte)(pixel >> 8);
                        rgba[at + 2] = (byte)pixel;
                        rgba[at + 3] = 255;
                    }
                }

                return rgba;
            }
            finally
            {
                _ = XFree(Marshal.ReadIntPtr(image, ImageData));
                _ = XFree(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Paints a magenta rectangle straight into the window, behind the game's back.</summary>
    public static void Scribble(string windowId, int x, int y, int width, int height)
    {
        var display = Open();
        try
        {
            var window = Window(windowId);
            var gc = XCreateGC(display, window, 0, IntPtr.Zero);
            // Full red and blue with no green, in the same 24-bit layout that WindowPixels reads.
            _ = XSetForeground(display, gc, 0xFF00FF);
            _ = XFillRectangle(display, window, gc, x, y, (uint)width, (uint)height);
            _ = XFreeGC(display, gc);
            // Waits until the server has handled the requests, so the rectangle is in the window
            // when the method returns; a flush would only send them.
            _ = XSync(display, false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Asks for a picture of the screen from outside it, which the display server refuses, to this process's handler of refusals.</summary>
    public static void AskOutsideTheScreen()
    {
        var display = Open();
        try
        {
            var image = XGetImage(display, XDefaultRootWindow(display), -10, -10, 1, 1, ulong.MaxValue, ZPixmap);
            if (image != IntPtr.Zero)
            {
                _ = XFree(Marshal.ReadIntPtr(image, ImageData));
                _ = XFree(image);
            }

            _ = XSync(display, false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Tells the window that all of it must be drawn again, as uncovering it does.</summary>
    public static void Expose(string windowId)
    {
        var display = Open();
        try
        {
            // A zero width and height reach to the window's right and bottom edges, and the last
            // argument asks the server to send Expose events for the cleared area.
            _ = XClearArea(display, Window(windowId), 0, 0, 0, 0, true);
            _ = XSync(display, false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Text that isn't a whole number throws a FormatException here, before any request uses the
    /// handle.
    /// </summary>
    private static IntPtr Window(string windowId) => (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A null name makes Xlib take the display from the DISPLAY environment variable. The caller
    /// owns the connection and must close it.
    /// </summary>
    private static IntPtr Open()
    {
        var display = XOpenDisplay(null);
        return display == IntPtr.Zero ? throw new InvalidOperationException("Cannot open the X display.") : display;
    }

    // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        /// <summary>
        /// Bytes 8 to 31, skipped here, hold the serial number, the sent flag and the display
        /// pointer, which stay zero.
        /// </summary>
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr Data0;
    }

#pragma warning disable SYSLIB1054, CA2101 // a handful of plain calls; names are ASCII
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string? name);

    /// <summary>
    /// The C side's Bool is a 4-byte integer, hence the explicit marshalling of the flags in these
    /// declarations.
    /// </summary>
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(Library)]
    private static extern int XSendEvent(IntPtr display, IntPtr window, [MarshalAs(UnmanagedType.Bool)] bool propagate, IntPtr mask, ref ClientMessageEvent message);

    [DllImport(Library)]
    private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);

    [DllImport(Library)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Library)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    /// <summary>
    /// The plane mask is a C unsigned long, which has 64 bits on 64-bit Linux, hence ulong.
    /// </summary>
    [DllImport(Library)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(Library)]
    private static extern int XFree(IntPtr data);

    [DllImport(Library)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(Library)]
    private static extern IntPtr XCreateGC(IntPtr display, IntPtr drawable, ulong valueMask, IntPtr values);

    [DllImport(Library)]
    private static extern int XSetForeground(IntPtr display, IntPtr gc, ulong foreground);

    [DllImport(Library)]
    private static extern int XFillRectangle(IntPtr display, IntPtr drawable, IntPtr gc, int x, int y, uint width, uint height);

    [DllImport(Library)]
    private static extern int XFreeGC(IntPtr display, IntPtr gc);

    [DllImport(Library)]
    private static extern int XClearArea(IntPtr display, IntPtr window, int x, int y, uint width, uint height, [MarshalAs(UnmanagedType.Bool)] bool exposures);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);
#pragma warning restore SYSLIB1054, CA2101
}
