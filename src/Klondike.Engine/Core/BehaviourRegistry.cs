/*
 * Runs the life-cycle hooks of behaviours and keeps the list that the frame calls walk. Wake runs
 * Awake once, Enable lists the behaviour and queues its first Start, and StartPending must run
 * before Update or LateUpdate can reach it, since those skip behaviours not yet started. The loops
 * walk a buffer copied from the lists, so hooks may enable or disable behaviours meanwhile, and an
 * entry's flags are checked again just before its call.
 */
using Klondike.Engine.Logging;

namespace Klondike.Engine.Core;

/// <summary>The enabled behaviours, in the order they were enabled, and those still waiting for their start.</summary>
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour> _enabled = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _buffer = [];

    public int Count => _enabled.Count;

    public void Wake(Behaviour behaviour)
    {
        if (behaviour.Awoken) return;
        // Set before the call, so an Awake that leads back here does not run twice and one that
        // throws is not retried.
        behaviour.Awoken = true;
        Invoke(behaviour, static b => b.Awake());
    }

    public void Enable(Behaviour behaviour)
    {
        if (behaviour.Registered || behaviour.IsDestroyed) return;
        behaviour.Registered = true;
        _enabled.Add(behaviour);
        if (!behaviour.Started && !_pendingStart.Contains(behaviour)) _pendingStart.Add(behaviour);
        Invoke(behaviour, static b => b.OnEnable());
    }

    public void Disable(Behaviour behaviour)
    {
        if (!behaviour.Registered) return;
        behaviour.Registered = false;
        _enabled.Remove(behaviour);
        Invoke(behaviour, static b => b.OnDisable());
    }

    public void Forget(Behaviour behaviour)
    {
        _enabled.Remove(behaviour);
        _pendingStart.Remove(behaviour);
    }

    public void StartPending()
    {
        // A Start may enable further behaviours; looping until the queue is empty starts those in
        // the same call.
        while (_pendingStart.Count > 0)
        {
            _buffer.Clear();
            _buffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (var i = 0; i < _buffer.Count; i++)
            {
                var b = _buffer[i];
                // One disabled before its Start is dropped here; Enable queues it again, since
                // Started is still false.
                if (b.Started || !b.Registered || b.IsDestroyed) continue;
                b.Started = true;
                Invoke(b, static x => x.Start());
            }
        }
        _buffer.Clear();
    }

    public void Update() => ForEachStarted(static b => b.Update());

    public void LateUpdate() => ForEachStarted(static b => b.LateUpdate());

    public void Broadcast(Action<Behaviour> call)
    {
        _buffer.Clear();
        _buffer.AddRange(_enabled);
        for (var i = 0; i < _buffer.Count; i++)
        {
            var b = _buffer[i];
            if (b.Registered && !b.IsDestroyed) Invoke(b, call);
        }
        _buffer.Clear();
    }

    private void ForEachStarted(Action<Behaviour> call)
    {
        _buffer.Clear();
        _buffer.AddRange(_enabled);
        for (var i = 0; i < _buffer.Count; i++)
        {
            var b = _buffer[i];
            if (b.Started && b.Registered && !b.IsDestroyed) Invoke(b, call);
        }
        _buffer.Clear();
    }

    private static void Invoke(Behaviour behaviour, Action<Behaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            // Logging instead of rethrowing lets the loops go on to the next behaviour after a
            // hook fails.
            Log.Error($"{behaviour.GetType().Name} on '{(behaviour.IsAttached ? behaviour.Name : "?")}' failed: {e}");
        }
    }
}
