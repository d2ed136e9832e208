namespace Klondike.Services.Platform;

/// <summary>The bridge to the device's own runtime: classes reached by name, each handle released by its taker.</summary>
public interface IPlatformBridge
{
    IBridgeObject FindClass(string className);
}
