namespace Klondike.Engine.Core;

/// <summary>The root objects of a scene. A scene is built with its life cycle held back and wakes, in hierarchy order, on <see cref="Wake"/>.</summary>
public class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<GameObject> _flushBuffer = [];

    internal Scene(Runtime runtime, bool awake = false)
    {
        Runtime = runtime;
        IsAwake = awake;
    }

    public Runtime Runtime { get; }

    public bool IsAwake { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Wakes every object built so far, then lets new objects wake as they come.</summary>
    public void Wake()
    {
        if (IsAwake) return;
        IsAwake = true;
        _flushBuffer.Clear();
        _flushBuffer.AddRange(_roots);
        foreach (var root in _flushBuffer)
        {
            if (!root.IsDestroyed) root.WakeTree();
        }
        _flushBuffer.Clear();
        Runtime.OnSceneWoke();
    }

    /// <summary>Finds an object by name among every object of the scene, in hierarchy order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (FindIn(root.Transform, name) is { } found) return found.GameObject;
        }
        return null;
    }

    /// <summary>Every component of a type in the scene, active objects only unless asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(includeInactive, list);
        return list;
    }

    internal void AddRoot(GameObject obj)
    {
        obj.Scene = this;
        SetSceneOfTree(obj.Transform, this);
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal int RootIndex(GameObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        Runtime.MarkVisualChange();
    }

    internal void QueueDestroy(GameObject obj) => _destroyQueue.Add(obj);

    internal void QueueDestroy(Component component) => _componentDestroyQueue.Add(component);

    internal void FlushDestroyed()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (!c.IsDestroyed && c.IsAttached) c.GameObject.DestroyComponentNow(c);
            }
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count == 0) return;
        _flushBuffer.Clear();
        _flushBuffer.AddRange(_destroyQueue);
        _destroyQueue.Clear();
        foreach (var obj in _flushBuffer) GameObject.DestroyImmediate(obj);
        _flushBuffer.Clear();
    }

    internal void Unload()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            GameObject.DestroyImmediate(_roots[i]);
        }
        _roots.Clear();
    }

    internal static void SetSceneOfTree(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        for (var i = 0; i < t.ChildCount; i++) SetSceneOfTree(t.GetChild(i), scene);
    }

    private static Transform? FindIn(Transform t, string name)
    {
        if (t.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FindIn(t.GetChild(i), name) is { } found) return found;
        }
        return null;
    }
}

/// <summary>Objects kept across scene loads; always awake.</summary>
public sealed class PersistentObjects : Scene
{
    internal PersistentObjects(Runtime runtime) : base(runtime, awake: true)
    {
    }

    internal void Keep(GameObject obj)
    {
        AddRoot(obj);
        // This scene is always awake: an object kept before its own scene woke wakes now.
        obj.WakeTree();
    }
}
