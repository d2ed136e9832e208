using System.Collections.Concurrent;
using Klondike.Engine.Logging;

namespace Klondike.Engine.Core;

/// <summary>Work posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Called on the posting thread after each post, so a host that rests can wake at once.</summary>
    public Action? Posted { get; set; }

    /// <summary>Whether work waits for the next frame.</summary>
    public bool HasPending => !_queue.IsEmpty;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
        Posted?.Invoke();
    }

    internal void RunPending()
    {
        // Only what was queued before this frame began; work posted while running waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("Posted work failed: " + e);
            }
        }
    }
}
