namespace Klondike.Services.Platform;

/// <summary>The bridge the game uses; the host sets its own at start-up.</summary>
public static class PlatformBridge
{
    private static IPlatformBridge _current = new NullPlatformBridge();

    public static IPlatformBridge Current
    {
        get => _current;
        set => _current = value ?? new NullPlatformBridge();
    }
}
