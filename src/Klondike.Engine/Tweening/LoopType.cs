namespace Klondike.Engine.Tweening;

/// <summary>How a looping tween starts its next loop: from the beginning again, or played backwards.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
