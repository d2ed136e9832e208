namespace Klondike.Engine.Container;

/// <summary>A pool of reusable objects: how many it holds and a way to give one back.</summary>
public interface IMemoryPool
{
    int NumTotal { get; }
    int NumActive { get; }
    int NumInactive { get; }

    void Despawn(object item);
}

/// <summary>A pool that takes back objects of one type.</summary>
public interface IMemoryPool<in TValue> : IMemoryPool
{
    void Despawn(TValue item);
}
