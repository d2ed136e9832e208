namespace Klondike.Engine.Container;

/// <summary>An object that a pool hands out with two arguments and takes back.</summary>
public interface IPoolable<in TParam1, in TParam2, in TPool>
{
    void OnSpawned(TParam1 p1, TParam2 p2, TPool pool);

    void OnDespawned();
}

/// <summary>An object that a pool hands out with three arguments and takes back.</summary>
public interface IPoolable<in TParam1, in TParam2, in TParam3, in TPool>
{
    void OnSpawned(TParam1 p1, TParam2 p2, TParam3 p3, TPool pool);

    void OnDespawned();
}
