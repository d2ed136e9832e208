using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// The C library's environment, which native libraries read and <see cref="Environment.SetEnvironmentVariable(string, string)"/>
/// does not reach. Change it only first thing in Main, while no other thread reads it.
/// </summary>
internal static class NativeEnvironment
{
    /// <summary>Sets the variable unless the player already did (Linux only; elsewhere nothing happens).</summary>
    public static void SetDefault(string name, string value)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(name) is not null) return;
        try
        {
            SetEnv(name, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the libraries keep their defaults.
        }
    }

#pragma warning disable SYSLIB1054 // a few calls at start-up
    [DllImport("libc", EntryPoint = "setenv", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore SYSLIB1054
}
