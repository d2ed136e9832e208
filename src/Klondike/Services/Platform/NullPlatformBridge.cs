/*
 * Answers each class lookup with one shared, stateless object that returns itself from further
 * lookups, so a chain of bridge calls runs to its end.
 */
namespace Klondike.Services.Platform;

/// <summary>A device without a vibrator: every object exists and <c>hasVibrator</c> is false.</summary>
public sealed class NullPlatformBridge : IPlatformBridge
{
    public IBridgeObject FindClass(string className) => NullObject.Instance;

    private sealed class NullObject : IBridgeObject
    {
        public static readonly NullObject Instance = new();

        public IBridgeObject GetStatic(string field) => this;

        public IBridgeObject CallObject(string method, string argument) => this;

        public bool CallBool(string method) => false;

        public void Call(string method, long argument)
        {
        }

        /// <summary>
        /// Releases nothing, because the one instance serves every taker and must stay usable.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
