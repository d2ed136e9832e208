using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Klondike.Engine.Logging;

/// <summary>
/// A file that every write lands at the end of, whoever else appends to it: each <see cref="WriteLine"/> is one
/// write of the whole line to a file opened with O_APPEND, so lines of several processes never overwrite each other.
/// </summary>
internal sealed class AppendOnlyFile : IDisposable
{
    private const int Permissions = 0x1A4; // rw-r--r--

    private readonly SafeFileHandle? _handle;
    private readonly FileStream? _fallback;
    private byte[] _buffer = new byte[256];

    /// <summary>Opens or creates the file; throws <see cref="IOException"/> when it cannot.</summary>
    public AppendOnlyFile(string path)
    {
        var flags = OperatingSystem.IsLinux() ? LinuxFlags : OperatingSystem.IsMacOS() ? MacFlags : 0;
        if (flags == 0)
        {
            _fallback = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
            return;
        }

        var fd = Open(path, flags, Permissions);
        if (fd < 0) throw new IOException($"'{path}' could not be opened for appending (error {Marshal.GetLastPInvokeError()}).");
        _handle = new SafeFileHandle(fd, ownsHandle: true);
    }

    // O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC
    private static int LinuxFlags => 0x1 | 0x40 | 0x400 | 0x80000;

    private static int MacFlags => 0x1 | 0x200 | 0x8 | 0x1000000;

    public void WriteLine(string line)
    {
        var count = Encoding.UTF8.GetByteCount(line) + 1;
        if (_buffer.Length < count) _buffer = new byte[Math.Max(count, _buffer.Length * 2)];
        Encoding.UTF8.GetBytes(line, _buffer);
        _buffer[count - 1] = (byte)'\n';
        if (_fallback is not null)
        {
            _fallback.Write(_buffer, 0, count);
            _fallback.Flush();
            return;
        }

        var written = Write(_handle!.DangerousGetHandle().ToInt32(), _buffer, count);
        if (written != count) throw new IOException($"A log line could not be written whole (error {Marshal.GetLastPInvokeError()}).");
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _fallback?.Dispose();
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, byte[] buffer, nint count);
}
