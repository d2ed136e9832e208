using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// Tells whether the back buffer still holds the picture drawn into it before the last swap, by reading two of its
/// pixels straight from OpenGL. Only Mesa's software rasterisers are trusted to keep it at all: there a swap copies
/// the back buffer to the window and leaves it as it was, until the window's size changes. Mesa takes the window's
/// size for the back buffer at the first drawing after a swap, which during quick resizes can differ from the size
/// the game last heard of; a back buffer smaller than that never counts as holding the picture, so that nothing is
/// copied to the window from outside it.
/// </summary>
internal sealed class BackBufferProbe : IDisposable
{
    private const string GlLibrary = "libGL.so.1";
    private const uint RendererName = 0x1F01;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    // Reading a pixel outside the back buffer leaves the destination as it was: a mark put there first stays.
    private const uint Mark = 0x00000000;
    private const uint OtherMark = 0xFFFFFFFF;

    private static readonly string[] Software = ["llvmpipe", "softpipe", "swrast"];

    private readonly ReadPixels _readPixels;
    private readonly uint[] _pixel = new uint[1];
    private GCHandle _pinned;
    private uint _first;
    private uint _last;
    private int _width;
    private int _height;
    private bool _remembered;

    /// <param name="readPixels">glReadPixels, or a stand-in for it.</param>
    internal BackBufferProbe(ReadPixels readPixels)
    {
        _readPixels = readPixels;
        _pinned = GCHandle.Alloc(_pixel, GCHandleType.Pinned);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetString(uint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate void ReadPixels(int x, int y, int width, int height, uint format, uint type, nint pixels);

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
        _remembered && width == _width && height == _height
        && TryRead(0, 0, out var first) && first == _first && TryRead(width - 1, height - 1, out var last) && last == _last;

    /// <summary>Notes the bound back buffer's picture as it now stands, unless the buffer is smaller than the given size.</summary>
    public void Remember(int width, int height)
    {
        _width = width;
        _height = height;
        _remembered = TryRead(0, 0, out _first) && TryRead(width - 1, height - 1, out _last);
    }

    /// <summary>Something else was drawn into the back buffer.</summary>
    public void Forget() => _remembered = false;

    public void Dispose()
    {
        if (_pinned.IsAllocated) _pinned.Free();
    }

    // False when the pixel lies outside the back buffer; a pixel that happens to match the first mark is read again.
    private bool TryRead(int x, int y, out uint pixel)
    {
        pixel = Read(x, y, Mark);
        return pixel != Mark || Read(x, y, OtherMark) == Mark;
    }

    private uint Read(int x, int y, uint mark)
    {
        _pixel[0] = mark;
        _readPixels(x, y, 1, 1, Rgba, UnsignedByte, _pinned.AddrOfPinnedObject());
        return _pixel[0];
    }
}
