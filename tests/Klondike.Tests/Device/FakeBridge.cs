/*
 * Replaces the device bridge with one that writes a single ordered log into Calls. FindClass,
 * GetStatic and CallObject log the call and then a "take" line for the handle they return;
 * disposing a handle adds a "release" line, so leaks and wrong release order show up in the list.
 */
using Klondike.Services.Platform;

namespace Klondike.Tests.Device;

/// <summary>A device bridge that records every member called and every object taken and released, and can fail at one member.</summary>
internal sealed class FakeBridge(bool hasVibrator = true, string? failAt = null) : IPlatformBridge
{
    public List<string> Calls { get; } = [];

    private bool HasVibrator { get; } = hasVibrator;

    public IBridgeObject FindClass(string className)
    {
        Step("FindClass", className);
        return Take(className);
    }

    private void Step(string member, object? argument)
    {
        Calls.Add(member + "(" + argument + ")");
        // Logged before it throws, so the failing call is still in the list, but no "take" follows
        // it. For handle calls the name compared is the method passed in.
        if (member == failAt) throw new InvalidOperationException(member + " is broken");
    }

    private Handle Take(string name)
    {
        Calls.Add("take " + name);
        return new Handle(this, name);
    }

    private sealed class Handle(FakeBridge bridge, string name) : IBridgeObject
    {
        public IBridgeObject GetStatic(string field)
        {
            bridge.Step("GetStatic", field);
            return bridge.Take(field);
        }

        public IBridgeObject CallObject(string method, string argument)
        {
            bridge.Step(method, argument);
            return bridge.Take(argument);
        }

        public bool CallBool(string method)
        {
            bridge.Step(method, null);
            return bridge.HasVibrator;
        }

        public void Call(string method, long argument) => bridge.Step(method, argument);

        public void Dispose() => bridge.Calls.Add("release " + name);
    }
}
