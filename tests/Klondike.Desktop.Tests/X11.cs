using System.Runtime.InteropServices;

namespace Klondike.Desktop.Tests;

/// <summary>The two X requests xdotool lacks: asking a window to close as a window manager would, and dropping the input focus.</summary>
internal static class X11
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;

    public static void RequestClose(string windowId)
    {
        var display = Open();
        try
        {
            var window = (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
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
            _ = XSetInputFocus(display, IntPtr.Zero, RevertToParent, IntPtr.Zero);
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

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
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr Data0;
    }

#pragma warning disable SYSLIB1054, CA2101 // a handful of plain calls; names are ASCII
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(Library)]
    private static extern int XSendEvent(IntPtr display, IntPtr window, [MarshalAs(UnmanagedType.Bool)] bool propagate, IntPtr mask, ref ClientMessageEvent message);

    [DllImport(Library)]
    private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);

    [DllImport(Library)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);
#pragma warning restore SYSLIB1054, CA2101
}
