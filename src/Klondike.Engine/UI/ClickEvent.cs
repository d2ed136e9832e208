using Klondike.Engine.Logging;

namespace Klondike.Engine.UI;

/// <summary>Actions run in the order they were added; a failing action is logged and the rest still run.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = [];
    private readonly List<Action> _snapshot = [];

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_listeners);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            try
            {
                _snapshot[i]();
            }
            catch (Exception e)
            {
                Log.Error("Click action failed: " + e);
            }
        }
        _snapshot.Clear();
    }
}
