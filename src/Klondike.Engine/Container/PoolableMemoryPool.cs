namespace Klondike.Engine.Container;

/// <summary>A pool whose objects receive two arguments and the pool when handed out.</summary>
public sealed class PoolableMemoryPool<TParam1, TParam2, TValue> : MemoryPool<TValue>
    where TValue : class, IPoolable<TParam1, TParam2, IMemoryPool>
{
    public PoolableMemoryPool(Func<TValue> create, int initialSize, Action<TValue>? onCreated = null)
        : base(create, initialSize, onCreated)
    {
    }

    public TValue Spawn(TParam1 p1, TParam2 p2)
    {
        var item = TakeIdle();
        item.OnSpawned(p1, p2, this);
        return item;
    }

    protected override void OnDespawned(TValue item) => item.OnDespawned();
}

/// <summary>A pool whose objects receive three arguments and the pool when handed out.</summary>
public sealed class PoolableMemoryPool<TParam1, TParam2, TParam3, TValue> : MemoryPool<TValue>
    where TValue : class, IPoolable<TParam1, TParam2, TParam3, IMemoryPool>
{
    public PoolableMemoryPool(Func<TValue> create, int initialSize, Action<TValue>? onCreated = null)
        : base(create, initialSize, onCreated)
    {
    }

    public TValue Spawn(TParam1 p1, TParam2 p2, TParam3 p3)
    {
        var item = TakeIdle();
        item.OnSpawned(p1, p2, p3, this);
        return item;
    }

    protected override void OnDespawned(TValue item) => item.OnDespawned();
}
