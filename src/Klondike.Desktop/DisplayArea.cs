using System.Runtime.InteropServices;
using Klondike.Engine.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Klondike.Desktop;

/// <summary>The part of the main display a window may use (without panels and task bars), in pixels.</summary>
internal static class DisplayArea
{
    private const string SdlLibrary = "libSDL2-2.0.so.0";

    /// <summary>The usable area from SDL, else the display mode; (0, 0) when neither can be read.</summary>
    public static (int Width, int Height) Usable()
    {
        try
        {
            if (SDL_GetDisplayUsableBounds(0, out var rect) == 0 && rect.W > 0 && rect.H > 0) return (rect.W, rect.H);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("The display's usable area is not known (" + e.Message + "); using its full size.");
        }

        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return (mode.Width, mode.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            return (0, 0);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    // SDL is already loaded by MonoGame; this only looks the function up in it.
#pragma warning disable SYSLIB1054 // one call at start-up
    [DllImport(SdlLibrary, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetDisplayUsableBounds(int displayIndex, out SdlRect rect);
#pragma warning restore SYSLIB1054
}
