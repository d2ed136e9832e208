namespace Klondike.Services.Platform;

/// <summary>The names both sides of the bridge agree on.</summary>
public static class BridgeNames
{
    public const string PlayerClass = "klondike.platform.Player";
    public const string CurrentActivity = "currentActivity";
    public const string GetSystemService = "getSystemService";
    public const string VibratorService = "vibrator";
    public const string HasVibrator = "hasVibrator";
    public const string Vibrate = "vibrate";
}
