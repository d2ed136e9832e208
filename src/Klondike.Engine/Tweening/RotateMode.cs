namespace Klondike.Engine.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn to the end angles.</summary>
    Fast,

    /// <summary>Straight from the current angles to the end angles, without folding to the shortest turn.</summary>
    FastBeyond360,

    /// <summary>The end angles are added to the current rotation, about the object's own axes.</summary>
    LocalAxisAdd,
}
