/*
 * Holds the per-behaviour flags that BehaviourRegistry reads and writes, and turns changes of
 * Enabled into registry calls. GameObject wakes the behaviour once it is active in an awake scene;
 * the registry then runs the hooks and logs what they throw. Coroutines are handed to the
 * runtime's routines with this behaviour as owner, which lets them be stopped together.
 */
using System.Collections;

namespace Klondike.Engine.Core;

/// <summary>A component with an enabled flag and the life cycle: wake, enable, start, update, late update, disable, destroy.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool Registered { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before waking, or while the object is inactive, only the flag is stored;
            // GameObject.WakeBehaviour reads it later and enables the behaviour then.
            if (!IsAttached || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) Runtime.Current.Behaviours.Enable(this);
            else Runtime.Current.Behaviours.Disable(this);
            Runtime.MarkVisualChange();
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal protected virtual void Awake() { }
    internal protected virtual void OnEnable() { }
    internal protected virtual void Start() { }
    internal protected virtual void Update() { }
    internal protected virtual void LateUpdate() { }
    internal protected virtual void OnDisable() { }
    internal protected virtual void OnDestroy() { }
    internal protected virtual void OnApplicationPause(bool paused) { }
    internal protected virtual void OnApplicationFocus(bool focused) { }
    internal protected virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) Runtime.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    internal protected override Component CloneFor(GameObject target)
    {
        var copy = (Behaviour)base.CloneFor(target);
        // MemberwiseClone copied the original's flags; left set, they would make the registry skip
        // the copy's Awake, OnEnable and Start.
        copy.Awoken = false;
        copy.Started = false;
        copy.Registered = false;
        return copy;
    }
}
