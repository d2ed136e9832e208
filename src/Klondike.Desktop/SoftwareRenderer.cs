using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// Settings for Mesa's software rasteriser, made before the GL context exists. By default it starts a thread per core
/// and wakes them all for every picture; a card table's pictures are small, and the waking costs more than the drawing.
/// </summary>
internal static class SoftwareRenderer
{
    /// <summary>Two threads still paint the whole window at 60 pictures a second.</summary>
    public const int Threads = 2;

    private const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Caps the rasteriser's threads unless the player set them; other drivers ignore the setting.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null) return;
        var threads = Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // Mesa reads the C library's environment, which Environment.SetEnvironmentVariable does not reach.
            SetEnv(ThreadsVariable, threads, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

#pragma warning disable SYSLIB1054 // one call at start-up
    [DllImport("libc", EntryPoint = "setenv", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore SYSLIB1054
}
