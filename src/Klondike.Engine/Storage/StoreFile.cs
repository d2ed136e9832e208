using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Klondike.Engine.Storage;

/// <summary>
/// Looks at what lies at the store's path before anything opens it, and opens it for reading without ever blocking:
/// a FIFO without a writer, a device or a socket is told apart by its type and never opened.
/// </summary>
internal static class StoreFile
{
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        Other,
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxBufferSize = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int NoEntry = 2;
    private const int NotDirectory = 20;
    private const int TooManyLinks = 40;

    /// <summary>What the path leads to, following links, with its size in bytes and a few words for the log when it is not a regular file.</summary>
    public static Kind Inspect(string path, out long length, out string description)
    {
        length = 0;
        description = string.Empty;
        if (!OperatingSystem.IsLinux()) return InspectPortably(path, out length);

        var buffer = new byte[StatxBufferSize];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return InspectPortably(path, out length);
        }

        if (result != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error is NoEntry or NotDirectory) return Kind.Missing;
            if (error == TooManyLinks)
            {
                description = "links that lead round in a loop";
                return Kind.Other;
            }

            throw new IOException(Marshal.GetPInvokeErrorMessage(error));
        }

        var type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        length = BitConverter.ToInt64(buffer, SizeOffset);
        description = type switch
        {
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "an entry of another kind",
        };
        return type switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            _ => Kind.Other,
        };
    }

    /// <summary>Opens the file for reading; on Linux without blocking, whatever took the file's place since it was inspected.</summary>
    public static Stream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);

        var fd = Open(path, ReadFlags);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(error);
            throw error is 1 or 13 ? new UnauthorizedAccessException(message) : new IOException(message);
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>All the stream's bytes, or none when it holds more than <paramref name="limit"/>; <paramref name="expected"/> sizes the first buffer.</summary>
    public static byte[]? ReadAtMost(Stream stream, int limit, long expected)
    {
        var buffer = new byte[Math.Clamp(expected + 1, 256, limit + 1L)];
        var count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (count > limit) return null;
                Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
            }

            var read = stream.Read(buffer, count, buffer.Length - count);
            if (read == 0) break;
            count += read;
        }

        if (count > limit) return null;
        Array.Resize(ref buffer, count);
        return buffer;
    }

    /// <summary>Whether the path itself is a symbolic link, whatever it leads to.</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static Kind InspectPortably(string path, out long length)
    {
        length = 0;
        if (Directory.Exists(path)) return Kind.Directory;
        var file = new FileInfo(path);
        if (!file.Exists) return Kind.Missing;
        length = file.Length;
        return Kind.Regular;
    }

    // O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC
    private static int ReadFlags => 0x0 | 0x100 | 0x800 | 0x80000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
