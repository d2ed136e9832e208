using Klondike.Engine.Core;

namespace Klondike.Engine.Container;

/// <summary>
/// Objects made in advance and reused. When none is idle the pool grows by as many objects as it holds,
/// doubling its size. A pooled component's object is kept inactive while idle and activated when handed out.
/// </summary>
public class MemoryPool<TValue> : IMemoryPool<TValue> where TValue : class
{
    private readonly Func<TValue> _create;
    private readonly Action<TValue>? _onCreated;
    private readonly Stack<TValue> _inactive;
    private readonly HashSet<TValue> _active = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes the starting objects at once; <paramref name="onCreated"/> runs on every object the pool makes (e.g. to inject it).</summary>
    public MemoryPool(Func<TValue> create, int initialSize, Action<TValue>? onCreated = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        _create = create;
        _onCreated = onCreated;
        _inactive = new Stack<TValue>(initialSize);
        Grow(initialSize);
    }

    public int NumTotal { get; private set; }

    public int NumActive => _active.Count;

    public int NumInactive => _inactive.Count;

    /// <summary>Hands out an idle object, growing the pool first when none is idle.</summary>
    public TValue Spawn()
    {
        var item = TakeIdle();
        OnSpawned(item);
        return item;
    }

    /// <summary>Takes an object back; one that is idle already or not from this pool is ignored.</summary>
    public void Despawn(TValue item)
    {
        if (item is null || !_active.Remove(item)) return;
        OnDespawned(item);
        if (item is Component { IsAttached: true } component)
        {
            // A destroyed object leaves the pool for good.
            if (component.IsDestroyed)
            {
                NumTotal--;
                return;
            }
            component.GameObject.SetActive(false);
        }
        _inactive.Push(item);
    }

    void IMemoryPool.Despawn(object item)
    {
        if (item is TValue value) Despawn(value);
    }

    /// <summary>Runs after the object is taken out of the pool (and its object activated).</summary>
    protected virtual void OnSpawned(TValue item)
    {
    }

    /// <summary>Runs before the object goes back into the pool (and its object is deactivated).</summary>
    protected virtual void OnDespawned(TValue item)
    {
    }

    /// <summary>Takes an idle object out of the pool without running the hand-out hook.</summary>
    protected TValue TakeIdle()
    {
        TValue item;
        while (true)
        {
            if (_inactive.Count == 0) Grow(Math.Max(1, NumTotal));
            item = _inactive.Pop();
            if (item is not Component { IsDestroyed: true }) break;
            NumTotal--;
        }
        _active.Add(item);
        if (item is Component { IsAttached: true, IsDestroyed: false } component) component.GameObject.SetActive(true);
        return item;
    }

    private void Grow(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var item = _create() ?? throw new InvalidOperationException($"The pool of {typeof(TValue).Name} was given no object to hold.");
            if (item is Component { IsAttached: true } component) component.GameObject.SetActive(false);
            _onCreated?.Invoke(item);
            _inactive.Push(item);
            NumTotal++;
        }
    }
}
