namespace Klondike.Engine.Container;

/// <summary>A factory of the container taking two arguments; what it makes is decided by its binding.</summary>
public abstract class PlaceholderFactory<TParam1, TParam2, TValue>
{
    private Func<TParam1, TParam2, TValue>? _create;

    public virtual TValue Create(TParam1 p1, TParam2 p2) =>
        _create is null ? throw new InvalidOperationException($"{GetType().Name} has no binding.") : _create(p1, p2);

    internal void BackWith(Func<TParam1, TParam2, TValue> create) => _create = create;
}

/// <summary>A factory of the container taking three arguments; what it makes is decided by its binding.</summary>
public abstract class PlaceholderFactory<TParam1, TParam2, TParam3, TValue>
{
    private Func<TParam1, TParam2, TParam3, TValue>? _create;

    public virtual TValue Create(TParam1 p1, TParam2 p2, TParam3 p3) =>
        _create is null ? throw new InvalidOperationException($"{GetType().Name} has no binding.") : _create(p1, p2, p3);

    internal void BackWith(Func<TParam1, TParam2, TParam3, TValue> create) => _create = create;
}
