using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// SDL opens the X input method as it brings the display up, and libX11 then parses the locale's whole compose table
/// (thousands of lines) on the main thread before the window can open. The game reads the mouse and a few keys, never
/// typed text, so unless the player names a compose file of their own it is given an empty one.
/// </summary>
internal static class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";
    private const string Empty = "/dev/null";

    /// <summary>Call first in Main: changing the process's environment is only safe while no other thread reads it.</summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        SetEnvironment(Variable, Empty, 0);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
