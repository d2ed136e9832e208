namespace Klondike.Engine.Core;

/// <summary>A part of a scene object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public bool IsAttached => _gameObject is not null;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    /// <summary>Makes a copy for a cloned object; references to objects inside the cloned hierarchy are remapped afterwards.</summary>
    internal protected virtual Component CloneFor(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>Called on the copy once the whole hierarchy is cloned, to point references at the copies.</summary>
    internal protected virtual void OnCloned(CloneMap map)
    {
    }

    internal virtual void OnDestroyInternal()
    {
    }
}

/// <summary>Maps the objects and components of a cloned hierarchy to their copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object or component from the cloned hierarchy, or the original itself when it lies outside it.</summary>
    public T Remap<T>(T original) where T : class =>
        original is not null && _map.TryGetValue(original, out var copy) ? (T)copy : original!;
}
