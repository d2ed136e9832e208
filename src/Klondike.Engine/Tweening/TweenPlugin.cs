namespace Klondike.Engine.Tweening;

/// <summary>How a tweener computes its value of one type from its start, its end and the eased progress.</summary>
internal abstract class TweenPlugin<T>
{
    /// <summary>Adjusts the values once both are known (the shortest turn of a rotation, for one).</summary>
    public virtual void Prepare(ref T start, ref T end)
    {
    }

    public abstract T Add(T a, T b);

    /// <summary>The value at an eased progress; exactly the start at 0 and exactly the end at 1.</summary>
    public abstract T Evaluate(T start, T end, float eased);
}
