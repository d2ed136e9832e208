using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>The C library's heap, where the GL driver and the native libraries keep what they allocate.</summary>
internal static class NativeHeap
{
    /// <summary>Hands the heap's free pages back to the system (glibc only; elsewhere nothing happens).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap keeps what it keeps.
        }
    }

#pragma warning disable SYSLIB1054 // one call after start-up
    [DllImport("libc", EntryPoint = "malloc_trim", CallingConvention = CallingConvention.Cdecl)]
    private static extern int MallocTrim(nuint pad);
#pragma warning restore SYSLIB1054
}
