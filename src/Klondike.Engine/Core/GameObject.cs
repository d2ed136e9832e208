/*
 * Builds the scene tree and drives behaviours through their life as objects are made, switched,
 * cloned and destroyed. Whether an object is active depends on its own flag and those of its
 * ancestors; when SetActive changes the result in an awake scene, WakeTree or SleepTree carries
 * the change down to the behaviours through the runtime's registry. Instantiate copies the whole
 * tree, remaps references, places the copy and wakes it last. Destroy only queues with the scene,
 * while DestroyImmediate tears the tree down on the spot. The transform sits first in the
 * component list, and cloning relies on that.
 */
namespace Klondike.Engine.Core;

/// <summary>A scene object: a name, an active flag, a layer, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object at the root of the current scene; with <paramref name="ui"/> its transform is a rectangle.</summary>
    public GameObject(string name = "GameObject", bool ui = false, Transform? parent = null)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = parent?.GameObject.Scene ?? Runtime.Current.Scene;
        if (parent is null) Scene.AddRoot(this);
        else
        {
            Transform.SetParentForClone(parent);
            // A child starts on its parent's layer; later changes to the parent's layer are not
            // passed down.
            _layer = parent.GameObject._layer;
        }
    }

    /// <summary>
    /// Used for cloning: it neither registers a root nor sets a parent, so the copy stays out of
    /// the scene's roots until Instantiate places it.
    /// </summary>
    private GameObject(string name, Transform transform, Scene scene)
    {
        Name = name;
        Transform = transform;
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive ancestor is enough to make the object inactive, whatever its own flag
            // says.
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }
            return !IsDestroyed;
        }
    }

    /// <summary>Layer index: 0 "Default", 2 "Ignore Raycast", 5 "UI", 8 "Interactable".</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Runtime.MarkVisualChange();
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Must be read before the flag changes, because waking or sleeping depends on the
        // difference. Activating a child under an inactive parent gives false before and after, so
        // nothing wakes.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
        Runtime.MarkVisualChange();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (by the container, with its collaborators).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached) throw new InvalidOperationException("The component is already attached.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        // In an awake scene, Awake and OnEnable run before this method returns, so values the
        // caller sets afterwards come too late for them. Otherwise the component is only attached
        // and waits for WakeTree.
        if (component is Behaviour b && Scene.IsAwake && ActiveInHierarchy) WakeBehaviour(b);
        Runtime.MarkVisualChange();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search, unless inactive ones are
        // asked for.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>Fills the list with the components of this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        // Keeps a second call from queueing the same object again before the queue is worked off.
        obj.DestroyPending = true;
        obj.Scene.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform t)
        {
            // An object cannot exist without its transform, so destroying the transform destroys
            // the whole object.
            Destroy(t.GameObject);
            return;
        }
        component.GameObject.Scene.QueueDestroy(component);
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var wasActive = obj.ActiveInHierarchy;
        // Runs while the object is still linked to its parent, so OnDisable and OnDestroy can
        // still reach its ancestors.
        obj.TearDown(wasActive);
        if (obj.Transform.Parent is { } parent) parent.DetachChildForDestroy(obj.Transform);
        else obj.Scene.RemoveRoot(obj);
        Runtime.MarkVisualChange();
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        // The end hooks run before the component is flagged and removed, so GetComponent still
        // finds it from inside them.
        if (component is Behaviour b) EndBehaviour(b, ActiveInHierarchy);
        component.IsDestroyed = true;
        component.OnDestroyInternal();
        _components.Remove(component);
        Runtime.MarkVisualChange();
    }

    /// <summary>Keeps the object (a root) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Climbs to the topmost ancestor, so passing a child keeps the whole tree it belongs to.
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.Scene.RemoveRoot(root.GameObject);
        Runtime.Current.Persistent.Keep(root.GameObject);
    }

    public bool IsKeptAcrossLoads => Scene is PersistentObjects;

    /// <summary>Copies an object with its children and components under a parent; the copy wakes once it is whole.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var map = new CloneMap();
        var scene = parent?.GameObject.Scene ?? Runtime.Current.Scene;
        var copy = CloneTree(original, null, scene, map);
        // Waits for the whole tree to be copied, because a reference may point at a component
        // cloned later than its holder.
        foreach (var (_, c) in EnumerateComponents(copy)) c.OnCloned(map);

        var world = original.Transform.Position;
        if (parent is null) scene.AddRoot(copy);
        else copy.Transform.SetParentForClone(parent);
        // Only a plain transform gets the original's world position back; for a rectangle the
        // argument has no effect.
        if (worldPositionStays && copy.RectTransform is null) copy.Transform.Position = world;

        // Comes last so that Awake sees the copy placed under its parent, with its references
        // already remapped.
        if (scene.IsAwake && copy.ActiveInHierarchy) copy.WakeTree();
        Runtime.MarkVisualChange();
        return copy;
    }

    public override string ToString() => Name;

    internal void WakeTree()
    {
        if (!ActiveInHierarchy) return;
        // Wake every behaviour of this object, then its children, in hierarchy order.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b) WakeBehaviour(b);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.WakeTree();
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        // Nothing happens in a scene not yet awake, or when an ancestor's state leaves the result
        // unchanged.
        if (wasActive == now || !Scene.IsAwake) return;
        if (now) WakeTree();
        else SleepTree();
    }

    internal void TearDown(bool wasActive)
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            // Activity is passed down rather than looked up: under an active parent, a child whose
            // own flag is off gets false.
            child.TearDown(wasActive && child._activeSelf);
        }
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c is Behaviour b) EndBehaviour(b, wasActive);
            c.IsDestroyed = true;
            c.OnDestroyInternal();
        }
        IsDestroyed = true;
    }

    private void SleepTree()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            // A child switched off by its own flag is already asleep, and so is everything below
            // it.
            if (child._activeSelf) child.SleepTree();
        }
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && b.Registered)
            {
                Runtime.Current.Behaviours.Disable(b);
                // Deactivating the object also stops the behaviour's coroutines; the Enabled
                // setter makes no such call.
                Runtime.Current.Routines.StopAll(b);
            }
        }
    }

    private static void WakeBehaviour(Behaviour b)
    {
        var registry = Runtime.Current.Behaviours;
        registry.Wake(b);
        // Checked after Wake because Awake may have disabled the behaviour or deactivated its
        // object; OnEnable must not follow then.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) registry.Enable(b);
    }

    private static void EndBehaviour(Behaviour b, bool wasActive)
    {
        var registry = Runtime.Current.Behaviours;
        if (wasActive && b.Registered) registry.Disable(b);
        Runtime.Current.Routines.StopAll(b);
        registry.Forget(b);
        // A behaviour that never woke gets no OnDestroy, so the hook can count on Awake having
        // been called.
        if (b.Awoken)
        {
            try
            {
                b.OnDestroy();
            }
            catch (Exception e)
            {
                Logging.Log.Error($"{b.GetType().Name}.OnDestroy failed: {e}");
            }
        }
    }

    private static GameObject CloneTree(GameObject original, Transform? parent, Scene scene, CloneMap map)
    {
        // The transform is cloned first because the constructor needs it, so there is no target
        // object to pass yet.
        var transform = (Transform)original.Transform.CloneFor(null!);
        var copy = new GameObject(original.Name, transform, scene)
        {
            _activeSelf = original._activeSelf,
            _layer = original._layer,
        };
        map.Add(original, copy);
        map.Add(original.Transform, transform);
        if (parent is not null) transform.SetParentForClone(parent);
        // Starts at 1 because index 0 is the transform, which both constructors add first and
        // which is already copied.
        for (var i = 1; i < original._components.Count; i++)
        {
            var c = original._components[i];
            if (c.IsDestroyed) continue;
            var cc = c.CloneFor(copy);
            cc.Attach(copy);
            copy._components.Add(cc);
            map.Add(c, cc);
        }
        foreach (var child in original.Transform.Children)
        {
            CloneTree(child.GameObject, transform, scene, map);
        }
        return copy;
    }

    private static IEnumerable<(GameObject, Component)> EnumerateComponents(GameObject root)
    {
        foreach (var c in root._components) yield return (root, c);
        foreach (var child in root.Transform.Children)
        {
            foreach (var pair in EnumerateComponents(child.GameObject)) yield return pair;
        }
    }
}
