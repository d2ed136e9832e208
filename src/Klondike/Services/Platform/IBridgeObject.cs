namespace Klondike.Services.Platform;

/// <summary>A handle to an object of the device's runtime; released with <see cref="IDisposable.Dispose"/>.</summary>
public interface IBridgeObject : IDisposable
{
    IBridgeObject GetStatic(string field);

    IBridgeObject CallObject(string method, string argument);

    bool CallBool(string method);

    void Call(string method, long argument);
}
