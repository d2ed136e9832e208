using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// Tells whether the back buffer still holds the picture drawn into it before the last swap, by reading two of its
/// pixels straight from OpenGL. Only Mesa's software rasterisers are trusted to keep it at all: there a swap copies
/// the back buffer to the window and leaves it as it was, until the window's size changes.
/// </summary>
internal sealed class BackBufferProbe : IDisposable
{
    private const string GlLibrary = "libGL.so.1";
    private const uint RendererName = 0x1F01;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private static readonly string[] Software = ["llvmpipe", "softpipe", "swrast"];

    private readonly ReadPixels _readPixels;
    private readonly uint[] _pixel = new uint[1];
    private GCHandle _pinned;
    private uint _first;
    private uint _last;
    private int _width;
    private int _height;
    private bool _remembered;

    private BackBufferProbe(ReadPixels readPixels)
    {
        _readPixels = readPixels;
        _pinned = GCHandle.Alloc(_pixel, GCHandleType.Pinned);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetString(uint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ReadPixels(int x, int y, int width, int height, uint format, uint type, nint pixels);

    /// <summary>A probe for the current OpenGL context when its renderer keeps the back buffer; else null. Call with the context current.</summary>
    public static BackBufferProbe? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad(GlLibrary, out var gl)
                || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString)
                || !NativeLibrary.TryGetExport(gl, "glReadPixels", out var readPixels)) return null;
            var name = Marshal.GetDelegateForFunctionPointer<GetString>(getString)(RendererName);
            var renderer = name == 0 ? "" : Marshal.PtrToStringAnsi(name) ?? "";
            if (!Software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase))) return null;
            return new BackBufferProbe(Marshal.GetDelegateForFunctionPointer<ReadPixels>(readPixels));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Whether the bound back buffer, of this size, still shows what <see cref="Remember"/> last saw.</summary>
    public bool StillHolds(int width, int height) =>
        _remembered && width == _width && height == _height && Read(0, 0) == _first && Read(width - 1, height - 1) == _last;

    /// <summary>Notes the bound back buffer's picture as it now stands.</summary>
    public void Remember(int width, int height)
    {
        _width = width;
        _height = height;
        _first = Read(0, 0);
        _last = Read(width - 1, height - 1);
        _remembered = true;
    }

    /// <summary>Something else was drawn into the back buffer.</summary>
    public void Forget() => _remembered = false;

    public void Dispose()
    {
        if (_pinned.IsAllocated) _pinned.Free();
    }

    private uint Read(int x, int y)
    {
        _readPixels(x, y, 1, 1, Rgba, UnsignedByte, _pinned.AddrOfPinnedObject());
        return _pixel[0];
    }
}
