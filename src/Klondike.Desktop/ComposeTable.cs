namespace Klondike.Desktop;

/// <summary>
/// SDL opens the X input method as it brings the display up, and libX11 then parses the locale's whole compose table
/// (thousands of lines) on the main thread before the window can open. The game reads the mouse and a few keys, never
/// typed text, so unless the player names a compose file of their own it is given an empty one.
/// </summary>
internal static class ComposeTable
{
    public static void LeaveEmpty() => NativeEnvironment.SetDefault("XCOMPOSEFILE", "/dev/null");
}
